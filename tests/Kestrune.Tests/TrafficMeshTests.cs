using System.Numerics;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;
using Kestrune.Game;

namespace Kestrune.Tests;

/// <summary>The traffic's merged meshes: round caps cut into fewer triangles, faces left out by the eye and by thinness.</summary>
public class TrafficMeshTests
{
    [Theory]
    [InlineData(Shape.Cylinder, 0, 12)]
    [InlineData(Shape.Cylinder, 2, 4)]
    [InlineData(Shape.Cone, 1, 6)]
    public void A_round_cap_is_one_polygon_with_the_same_rim_and_area(Shape shape, int level, int segments)
    {
        var fan = ShapeGeometry.Build(shape, level);
        var polygon = ModelGeometry.UnitShape(shape, level);
        int caps = shape == Shape.Cylinder ? 2 : 1;
        Assert.Equal(fan.VertexCount / 3 - 2 * caps, polygon.VertexCount / 3);
        foreach (float y in shape == Shape.Cylinder ? new[] { -0.5f, 0.5f } : new[] { -0.5f })
        {
            var (fanArea, fanRim) = Cap(fan, y);
            var (area, rim) = Cap(polygon, y);
            Assert.Equal(fanArea, area, 4);
            Assert.Equal(segments, rim.Count);
            Assert.Subset(fanRim, rim);
            Assert.DoesNotContain(new Vector3(0f, y, 0f), rim); // no corner in the middle any more
        }
        // every triangle still faces out (the cone's apex side leans, its centre lies a quarter down)
        var inside = new Vector3(0f, shape == Shape.Cone ? -0.25f : 0f, 0f);
        for (int v = 0; v < polygon.VertexCount; v += 3)
        {
            Vector3 a = polygon.Positions[v], b = polygon.Positions[v + 1], c = polygon.Positions[v + 2];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - inside) > 0f, $"triangle {v / 3} faces in");
        }

        static (float Area, HashSet<Vector3> Rim) Cap(TriangleList t, float y)
        {
            float area = 0f;
            var rim = new HashSet<Vector3>();
            for (int v = 0; v < t.VertexCount; v += 3)
            {
                Vector3 a = t.Positions[v], b = t.Positions[v + 1], c = t.Positions[v + 2];
                if (a.Y != y || b.Y != y || c.Y != y) continue;
                area += 0.5f * Vector3.Cross(b - a, c - a).Length();
                foreach (var p in new[] { a, b, c }) if (p.X != 0f || p.Z != 0f) rim.Add(p);
            }
            return (area, rim);
        }
    }

    static ModelPart Part(string name, Shape shape, Vector3 at, Vector3 size, Vector3? euler = null)
    {
        var turn = euler is { } e ? Matrix4x4.CreateFromYawPitchRoll(e.Y * MathF.PI / 180f, e.X * MathF.PI / 180f, e.Z * MathF.PI / 180f) : Matrix4x4.Identity;
        return new(name, shape, Matrix4x4.CreateScale(size) * turn * Matrix4x4.CreateTranslation(at), new Rgba(200, 30, 30, 255), false);
    }

    // box faces: 2 × axis + 1 on the + side
    const int Left = 0, Right = 1, Bottom = 2, Top = 3, Back = 4, Front = 5;

    [Fact]
    public void Only_the_part_of_a_face_that_shows_counts_towards_its_thinness()
    {
        var parts = new[]
        {
            Part("Body", Shape.Box, new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 4f)),
            // 4 cm deep, 1 cm of it in the body's front: its sides show a 3 cm sliver, its front is a real face
            Part("Lamp", Shape.Box, new Vector3(0.5f, 0.5f, 2.01f), new Vector3(0.4f, 0.14f, 0.04f)),
            // 1 cm tall, lying on the body's top
            Part("Stripe", Shape.Box, new Vector3(0f, 1.005f, 0f), new Vector3(0.3f, 0.01f, 1.4f)),
            // a tyre along x and its hub, a centimetre wider on each side
            Part("Tyre", Shape.Cylinder, new Vector3(1.2f, 0.33f, 1.2f), new Vector3(0.66f, 0.26f, 0.66f), new Vector3(0f, 0f, 90f)),
            Part("Hub", Shape.Cylinder, new Vector3(1.2f, 0.33f, 1.2f), new Vector3(0.36f, 0.28f, 0.36f), new Vector3(0f, 0f, 90f)),
            // a thin slab floating clear of everything: nothing of the model lies behind it
            Part("Rack", Shape.Box, new Vector3(0f, 1.5f, 0f), new Vector3(1f, 0.05f, 1f)),
        };
        var thin = ThinFaces.For(parts);
        Assert.Equal(0.04f, thin[1][Left], 3);   // the showing 3 cm lie in the outer half of 4: twice 2 cm
        Assert.Equal(0.04f, thin[1][Top], 3);
        Assert.Equal(0f, thin[1][Back]);          // wholly in the body
        Assert.Equal(float.PositiveInfinity, thin[1][Front]); // nothing of the model touches it
        Assert.Equal(0.01f, thin[2][Left], 3);
        Assert.Equal(0.3f, thin[2][Bottom], 3);  // on the body, as wide as the stripe: never thin within sight
        Assert.Equal(float.PositiveInfinity, thin[2][Top]); // nothing of the model lies behind it
        Assert.Equal(0.022f, thin[4][ThinFaces.Side], 3); // the hub's rim: 1 cm each side, from the rim edge
        Assert.Equal(float.PositiveInfinity, thin[3][ThinFaces.Side]); // nothing holds the tyre's tread
        Assert.All(thin[5], t => Assert.Equal(float.PositiveInfinity, t));
        Assert.True(thin[0][Top] >= 2f, $"the body's top shows whole: {thin[0][Top]}");
    }

    [Fact]
    public void Cars_merged_one_after_another_through_one_set_of_working_lists_come_out_as_each_merged_alone()
    {
        var runtime = new Runtime(seed: 1);
        var kinds = CarModels.Singles().Select(t => t(runtime).GetChild(0).Require<ModelRenderer>().Parts).ToArray();
        Assert.True(kinds.Length >= 3);
        // all in one frame's walk (bigger and smaller ones in turn), then each on a renderer of its own
        var together = new ModelMeshes();
        var entries = kinds.Select(together.For).ToArray();
        together.ReleaseScratch();
        for (int k = 0; k < kinds.Length; k++)
        {
            var alone = new ModelMeshes().For(kinds[k]);
            Assert.Equal(alone.LevelErrors, entries[k].LevelErrors);
            Assert.Equal(alone.Min, entries[k].Min);
            Assert.Equal(alone.Max, entries[k].Max);
            for (int level = 0; level < alone.Meshes.Length; level++)
                for (int region = 0; region < EyeRegion.Count; region++)
                {
                    ModelMesh a = alone.Meshes[level][region], b = entries[k].Meshes[level][region];
                    Assert.Equal(a.Mesh.Positions, b.Mesh.Positions);
                    Assert.Equal(a.Mesh.Normals, b.Mesh.Normals);
                    Assert.Equal(a.Mesh.Tints, b.Mesh.Tints);
                    Assert.Equal(a.Indices, b.Indices);
                    Assert.Equal(a.Planes, b.Planes);
                    Assert.Equal(a.Thinness, b.Thinness);
                    Assert.Equal(a.FaceAreas, b.FaceAreas);
                    Assert.Equal(a.FaceLengths, b.FaceLengths);
                }
        }
    }

    [Fact]
    public void A_car_seen_from_anywhere_draws_every_face_turned_to_the_eye_and_thin_faces_only_where_allowed()
    {
        var runtime = new Runtime(seed: 1);
        var models = new ModelMeshes();
        var random = new Random(3);
        foreach (var template in CarModels.Singles())
        {
            var parts = template(runtime).GetChild(0).Require<ModelRenderer>().Parts;
            var entry = models.For(parts);
            for (int n = 0; n < 60; n++)
            {
                var eye = new Vector3(Next(-30f, 30f), Next(0.5f, 12f), Next(-80f, 80f));
                float reach = Vector3.Distance(eye, entry.Centre) + entry.Radius;
                int level = n % ShapeGeometry.DetailLevels;
                var mesh = entry.Meshes[level][EyeRegion.Of(eye, entry.Min, entry.Max)];
                var whole = entry.Meshes[level][EyeRegion.Index(0, 0, 0)];
                float allowed = n % 2 == 0 ? 0f : 0.03f;
                int shown = 0;
                for (int t = 0; t < mesh.TriangleCount; t++)
                {
                    if (!mesh.Shows(t, eye, reach, allowed)) continue;
                    shown++;
                    Assert.True(mesh.Thinness[t] > allowed);
                }
                // every triangle of the whole mesh that faces the eye and is not too thin is shown from the region's mesh
                int facing = 0, nearlyFacing = 0;
                for (int t = 0; t < whole.TriangleCount; t++)
                {
                    Vector3 a = whole.Mesh.Positions[whole.Indices[3 * t]], b = whole.Mesh.Positions[whole.Indices[3 * t + 1]], c = whole.Mesh.Positions[whole.Indices[3 * t + 2]];
                    var face = Vector3.Cross(b - a, c - a);
                    float side = Vector3.Dot(face / face.Length(), eye - a);
                    if (whole.Thinness[t] <= allowed) continue;
                    if (side > 1e-5f * reach) facing++;
                    if (side > -ModelMesh.CullMargin * reach) nearlyFacing++; // edge-on to a thousandth: kept for the driver to cull
                }
                Assert.True(shown >= facing && shown <= nearlyFacing, $"eye {eye} level {level}: {shown} shown, {facing} facing, {nearlyFacing} nearly"); // the margin keeps a few edge-on ones
            }
        }

        float Next(float from, float to) => from + (to - from) * (float)random.NextDouble();
    }

    [Theory]
    [InlineData(600, 960)]     // the phone frame
    [InlineData(1920, 1080)]   // full screen, landscape: the same height of view, much wider
    [InlineData(3840, 2160)]   // the largest screens: the same faces are four times the pixels
    public void A_face_the_tiny_face_limits_leave_out_covers_under_their_share_of_a_pixel_anywhere_in_the_view(int width, int height)
    {
        const float FieldOfView = 80f * MathF.PI / 180f;
        float pixelsPerSlope = DetailLevel.PixelsPerSlope(height, FieldOfView);
        float tanX = MathF.Tan(FieldOfView / 2f) * width / height, tanY = MathF.Tan(FieldOfView / 2f);
        var random = new Random(5);
        int left = 0;
        for (int n = 0; n < 20000; n++)
        {
            // a rectangle a few centimetres to a metre across, anywhere in the view, turned any way; the eye at 0 looking down +z
            float depth = Next(5f, 200f);
            var centre = new Vector3(Next(-tanX, tanX) * depth, Next(-tanY, tanY) * depth, depth);
            var normal = Vector3.Normalize(new Vector3(Next(-1f, 1f), Next(-1f, 1f), Next(-1f, 1f)));
            if (Vector3.Dot(normal, -centre) < 0f) normal = -normal;
            var u = Vector3.Normalize(Vector3.Cross(normal, MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
            var v = Vector3.Cross(normal, u);
            float a = MathF.Exp(Next(MathF.Log(0.01f), 0f)), b = MathF.Exp(Next(MathF.Log(0.01f), 0f));
            var corners = new[] { centre - a / 2 * u - b / 2 * v, centre + a / 2 * u - b / 2 * v, centre + a / 2 * u + b / 2 * v, centre - a / 2 * u + b / 2 * v };
            float fog = n % 3 == 0 ? 0f : Next(0f, 0.9f);
            // as the renderer judges a model: its nearest point, and the least cosine off the axis any of it may have
            float half = 0.5f * MathF.Sqrt(a * a + b * b);
            float nearest = centre.Length() - half;
            float offAxis = corners.Min(c => c.Z) / (centre.Length() + half);
            float limit = DetailLevel.TinyFaceLimit(nearest, offAxis, fog, pixelsPerSlope, out float length);
            float eyeAbove = Vector3.Dot(normal, -centre);
            if (a * b * eyeAbove > limit || 2f * half > length) continue;
            left++;
            // in doubles, from the first corner: the pixels lie hundreds from the view's middle
            var screen = corners.Select(c => (X: pixelsPerSlope * ((double)c.X / c.Z - (double)corners[0].X / corners[0].Z), Y: pixelsPerSlope * ((double)c.Y / c.Z - (double)corners[0].Y / corners[0].Z))).ToArray();
            double area = 0, longest = 0;
            for (int i = 0; i < 4; i++)
            {
                area += 0.5 * (screen[i].X * screen[(i + 1) % 4].Y - screen[(i + 1) % 4].X * screen[i].Y);
                for (int j = 0; j < 4; j++) longest = Math.Max(longest, Math.Sqrt(Math.Pow(screen[i].X - screen[j].X, 2) + Math.Pow(screen[i].Y - screen[j].Y, 2)));
            }
            Assert.True(Math.Abs(area) <= DetailLevel.TinyFacePixels / (1f - fog) * 1.001, $"face {a} × {b} at {centre}: {Math.Abs(area)} pixels");
            Assert.True(longest <= DetailLevel.TinyFaceLength / (1f - fog) * 1.001, $"face {a} × {b} at {centre}: {longest} pixels long");
        }
        Assert.True(left > 1000, $"only {left} faces left out");

        float Next(float from, float to) => from + (to - from) * (float)random.NextDouble();
    }

    [Fact]
    public void Nothing_is_left_out_as_tiny_beside_or_behind_the_eye_and_everything_is_in_the_whole_fog()
    {
        Assert.Equal(0f, DetailLevel.TinyFaceLimit(0f, 0.9f, 0f, 500f, out float length));
        Assert.Equal(0f, length);
        Assert.Equal(0f, DetailLevel.TinyFaceLimit(50f, -0.1f, 0f, 500f, out length));
        Assert.Equal(0f, length);
        Assert.Equal(float.PositiveInfinity, DetailLevel.TinyFaceLimit(150f, 0.9f, 1.2f, 500f, out length));
        Assert.Equal(float.PositiveInfinity, length);
        // with no limit a face of any size shows; edge-on ones still go to the driver as before
        var mesh = new ModelMesh(IndexedMesh.From(ModelGeometry.MergeTriangles(new[] { Part("Box", Shape.Box, Vector3.Zero, Vector3.One) }, 0)));
        var eye = new Vector3(0.2f, 30f, -40f);
        for (int t = 0; t < mesh.TriangleCount; t++) Assert.Equal(mesh.Shows(t, eye, 60f, 0f), mesh.Shows(t, eye, 60f, 0f, 0f, 0f));
    }

    [Fact]
    public void Each_triangle_knows_the_area_and_length_of_its_parts_face()
    {
        var parts = new[]
        {
            Part("Body", Shape.Box, new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 4f)),
            Part("Tyre", Shape.Cylinder, new Vector3(1.2f, 0.33f, 1.2f), new Vector3(0.66f, 0.26f, 0.66f), new Vector3(0f, 0f, 90f)),
        };
        var areas = new List<float>();
        var lengths = new List<float>();
        var triangles = ModelGeometry.MergeTriangles(parts, new[] { 0, 2 }, null, null, areas, lengths);
        Assert.Equal(triangles.VertexCount / 3, areas.Count);
        Assert.Equal(areas.Count, lengths.Count);
        for (int t = 0; t < areas.Count; t++)
        {
            var n = triangles.Normals[3 * t];
            var at = triangles.Positions[3 * t];
            if (at.X <= 1f + 1e-4f && MathF.Abs(at.Z) <= 2f + 1e-4f && at.Y >= -1e-4f && at.Y <= 1f + 1e-4f && MathF.Abs(at.X) >= 1f - 1e-4f && n.X > 0.99f && at.X < 1.05f)
            {
                // the body's +x side, 4 × 1
                Assert.Equal(4f, areas[t], 3);
                Assert.Equal(MathF.Sqrt(17f), lengths[t], 3);
            }
        }
        // the tyre at its coarsest is a square prism: each cap a square of diagonal 0.66, each tread a 0.26 wide strip
        var capAreas = Enumerable.Range(0, areas.Count).Where(t => MathF.Abs(triangles.Normals[3 * t].X) > 0.99f && triangles.Positions[3 * t].X > 1.05f).Select(t => MathF.Round(areas[t], 4)).Distinct().ToList();
        Assert.Single(capAreas);
        Assert.Equal(0.66f * 0.66f / 2f, capAreas[0], 3);
    }

    [Theory]
    // a unit box round the origin; the eye 10 in front of it on z
    [InlineData(0f, 0f, -0.6f, true)]        // straight behind it
    [InlineData(0.4f, 0.4f, -0.45f, true)]   // inside it, near its far face
    [InlineData(0f, 0f, 0.46f, true)]        // inside it, 3 cm past its near face
    [InlineData(0f, 0f, 0.49f, false)]       // only a centimetre inside its near face: the depth test's to judge
    [InlineData(0f, 0f, 0.6f, false)]        // in front of it
    [InlineData(0.52f, 0f, -0.6f, true)]     // wider than the box, still in its shadow (the shadow widens away from the eye)
    [InlineData(0.57f, 0f, -0.6f, false)]    // just out of it
    [InlineData(0.6f, 0f, 0.4f, false)]      // beside it, level with it
    [InlineData(1.5f, 0f, -5f, false)]       // out of its shadow
    public void A_point_is_hidden_behind_a_box_only_well_inside_the_boxs_shadow(float x, float y, float z, bool hidden)
    {
        var eye = new Vector3(0f, 0f, 10f);
        Assert.Equal(hidden, MergedModels.HiddenBehind(eye, new Vector3(x, y, z), new Vector3(-0.49f), new Vector3(0.49f), 0.02f));
    }

    [Fact]
    public void Nothing_is_hidden_from_an_eye_inside_the_box_and_a_car_hides_behind_its_body()
    {
        Assert.False(MergedModels.HiddenBehind(Vector3.Zero, new Vector3(0f, 0f, 3f), new Vector3(-1f), new Vector3(1f), 0.02f));
        var runtime = new Runtime(seed: 1);
        var models = new ModelMeshes();
        foreach (var template in CarModels.Singles())
        {
            var parts = template(runtime).GetChild(0).Require<ModelRenderer>().Parts;
            var entry = models.For(parts);
            var body = parts.Single(p => p.Name == "Body").Local;
            Assert.Equal(Vector3.Transform(new Vector3(-0.5f), body), entry.HiderMin);
            Assert.Equal(Vector3.Transform(new Vector3(0.5f), body), entry.HiderMax);
        }
        // a turned box hides nothing: the box round it is larger than it
        var turned = models.For(new[] { Part("Box", Shape.Box, Vector3.Zero, Vector3.One, new Vector3(0f, 30f, 0f)) });
        Assert.True(turned.HiderMin.X > turned.HiderMax.X);
    }
}
