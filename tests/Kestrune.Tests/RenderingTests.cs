using System.Numerics;
using Kestrune.Desktop;
using Kestrune.Desktop.Hosting;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Tests;

public class RenderingTests
{
    [Theory]
    [InlineData(600, 960, 0, 0, 600, 960)]     // exactly the view
    [InlineData(1280, 1024, 320, 0, 640, 1024)] // wide: bars left and right
    [InlineData(600, 2000, 0, 520, 600, 960)]  // tall: bars above and below
    [InlineData(601, 960, 0, 0, 600, 960)]     // an odd pixel goes to the right bar
    [InlineData(100, 100, 19, 0, 62, 100)]     // 62.5 rounds to the even 62
    [InlineData(0, 960, 0, 0, 0, 0)]           // minimised
    public void Letterbox_keeps_the_portrait_view_centred(int windowW, int windowH, int x, int y, int w, int h)
    {
        var view = Letterbox.Fit(windowW, windowH);
        Assert.Equal(new Rectangle(x, y, w, h), view);
    }

    [Theory]
    [InlineData(320f, 0f, 0f, 0f)]          // top-left corner of the view
    [InlineData(640f, 512f, 360f, 576f)]    // centre
    [InlineData(959f, 1023f, 718.875f, 1150.875f)]
    public void Window_pixels_inside_the_view_map_onto_the_canvas(float px, float py, float cx, float cy)
    {
        var view = Letterbox.Fit(1280, 1024);
        Assert.Equal(new Vector2(cx, cy), Letterbox.WindowToCanvas(view, new Vector2(px, py)));
    }

    [Theory]
    [InlineData(319.5f, 500f)] // on the left bar
    [InlineData(960f, 500f)]   // first pixel of the right bar
    [InlineData(500f, -1f)]
    [InlineData(500f, 1024f)]
    public void Window_pixels_on_the_bars_are_not_on_the_canvas(float px, float py)
    {
        var view = Letterbox.Fit(1280, 1024);
        Assert.Null(Letterbox.WindowToCanvas(view, new Vector2(px, py)));
    }

    [Fact]
    public void The_mirror_turns_engine_z_into_raylib_minus_z()
    {
        Assert.Equal(new Vector3(1f, 2f, -3f), RaylibSpace.ToRaylib(new Vector3(1f, 2f, 3f)));

        // an object's world matrix in raylib's frame carries its points the same way
        var world = Matrix4x4.CreateFromQuaternion(Rotation.FromEuler(0f, 90f, 0f)) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        var model = RaylibSpace.ToRaylibWorld(world);
        var local = new Vector3(0f, 0f, 1f); // its own forward: yaw 90 turns it to engine +x
        var engine = Vector3.Transform(local, world);
        var raylib = Vector3.Transform(local, model);
        Assert.Equal(RaylibSpace.ToRaylib(engine), raylib);
        Assert.True(RaylibSpace.MirrorsWinding(world));
        Assert.False(RaylibSpace.MirrorsWinding(Matrix4x4.CreateScale(1f, 1f, -1f) * world));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 1f, true)]
    [InlineData(0f, 0f, 0f, -10f, 1f, false)]    // behind the camera
    [InlineData(180f, 0f, 0f, -10f, 1f, true)]   // turned round, it sees it
    [InlineData(0f, 0f, 0f, 700f, 1f, false)]    // past the far plane
    [InlineData(0f, 0f, 0f, 600.5f, 2f, true)]   // centre past it, but big enough to reach back in
    [InlineData(0f, 4f, 0f, 10f, 1f, true)]      // the side edge runs at x 3.61 there: a corner pokes in
    [InlineData(0f, 5f, 0f, 10f, 1f, false)]
    [InlineData(0f, 0f, 6.5f, 10f, 1f, true)]    // the top edge runs at y 5.77
    [InlineData(0f, 0f, 7f, 10f, 1f, false)]
    public void Solids_outside_the_view_are_skipped(float yaw, float x, float y, float z, float size, bool shows)
    {
        var volume = new ViewVolume(Vector3.Zero, Rotation.FromEuler(0f, yaw, 0f), 60f, 0.625f, 0.3f, 600f);
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(x, y, z);
        Assert.Equal(shows, volume.MayShow(world));
    }

    [Theory]
    [InlineData(Shape.Box, 0)]
    [InlineData(Shape.Cylinder, 0)]
    [InlineData(Shape.Sphere, 0)]
    [InlineData(Shape.Cone, 0)]
    [InlineData(Shape.Wedge, 0)]
    [InlineData(Shape.Cylinder, 1)]
    [InlineData(Shape.Sphere, 1)]
    [InlineData(Shape.Cone, 2)]
    [InlineData(Shape.Sphere, 2)]
    public void Shapes_are_unit_sized_and_face_outwards(Shape shape, int level)
    {
        var mesh = ShapeGeometry.Build(shape, level);
        Assert.True(mesh.VertexCount > 0 && mesh.VertexCount % 3 == 0);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var centre = Vector3.Zero;
        foreach (var p in mesh.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); centre += p; }
        if (level == 0)
        {
            Assert.Equal(new Vector3(-0.5f), min, new Vector3Tolerance());
            Assert.Equal(new Vector3(0.5f), max, new Vector3Tolerance());
        }
        else
        {
            // fewer corners: they still lie on the full shape's surface, so it only shrinks a little
            Assert.True(max.X >= 0.43f && max.Y == 0.5f, $"{max}");
            Assert.True(Vector3.Max(max, -min).Length() <= MathF.Sqrt(0.75f) + 1e-4f);
        }
        centre /= mesh.VertexCount;
        for (int i = 0; i < mesh.VertexCount; i += 3)
        {
            var a = mesh.Positions[i];
            var face = Vector3.Cross(mesh.Positions[i + 1] - a, mesh.Positions[i + 2] - a);
            // counter-clockwise seen from outside: the winding's normal leaves the solid
            Assert.True(Vector3.Dot(face, (a + mesh.Positions[i + 1] + mesh.Positions[i + 2]) / 3f - centre) > 0f, $"{shape} triangle {i / 3} faces in");
            Assert.True(Vector3.Dot(face, mesh.Normals[i]) > 0f, $"{shape} triangle {i / 3} normal disagrees with its winding");
        }
    }

    [Fact]
    public void The_cone_tip_is_at_plus_half_and_the_wedge_slopes_down_towards_plus_z()
    {
        var cone = ShapeGeometry.Build(Shape.Cone);
        Assert.Contains(new Vector3(0f, 0.5f, 0f), cone.Positions);
        var wedge = ShapeGeometry.Build(Shape.Wedge);
        foreach (var p in wedge.Positions)
            if (p.Z > 0f) Assert.Equal(-0.5f, p.Y); // the front edge is on the floor
        Assert.Contains(new Vector3(0.5f, 0.5f, -0.5f), wedge.Positions);
    }

    [Fact]
    public void Simpler_levels_have_fewer_triangles_and_stray_further()
    {
        for (int level = 1; level < ShapeGeometry.DetailLevels; level++)
        {
            Assert.True(ShapeGeometry.LevelError(level) > ShapeGeometry.LevelError(level - 1));
            foreach (var shape in new[] { Shape.Cylinder, Shape.Sphere, Shape.Cone })
                Assert.True(ShapeGeometry.Build(shape, level).VertexCount < ShapeGeometry.Build(shape, level - 1).VertexCount, $"{shape} level {level}");
        }
        Assert.Equal(0f, ShapeGeometry.LevelError(0));
        // six sides instead of twelve: the flat between two corners comes in a tenth of the radius
        Assert.Equal(0.0999f, ShapeGeometry.LevelError(1), 4);
        Assert.Equal(ShapeGeometry.Build(Shape.Box).VertexCount, ShapeGeometry.Build(Shape.Box, 2).VertexCount);
    }

    [Theory]
    [InlineData(3f, 10f, 0f, 76f)]   // the ride's camera
    [InlineData(3f, 10f, 25f, 76f)]  // rolled: the horizon tilts
    [InlineData(1.2f, 2f, -8f, 60f)]
    [InlineData(12f, 40f, 0f, 40f)]  // high and steep: the whole view is near
    [InlineData(3f, -5f, 0f, 76f)]   // looking up
    public void Fog_free_rows_see_nothing_as_far_as_the_fog(float height, float pitch, float roll, float fov)
    {
        const float lowest = -0.2f, fogStart = 55f;
        const int rows = 960, columns = 600;
        var turn = Quaternion.CreateFromYawPitchRoll(0f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, turn), right = Vector3.Transform(Vector3.UnitX, turn), up = Vector3.Transform(Vector3.UnitY, turn);
        float tanY = MathF.Tan(fov * MathF.PI / 360f), tanX = tanY * columns / rows;
        int count = FogFreeRows.Count(height, forward, right, up, tanX, tanY, lowest, fogStart, rows);
        // the view depth at which each pixel's ray comes down to the lowest height; +∞ for one that never does
        float DepthAtLowest(int row, int column)
        {
            var ray = forward + tanX * (2f * (column + 0.5f) / columns - 1f) * right + tanY * (2f * (row + 0.5f) / rows - 1f) * up;
            return ray.Y < 0f ? (height - lowest) / -ray.Y : float.PositiveInfinity;
        }
        float farthestIn = 0f, farthestJustOver = 0f;
        for (int c = 0; c < columns; c++)
        {
            for (int r = 0; r < count; r++) farthestIn = MathF.Max(farthestIn, DepthAtLowest(r, c));
            if (count + 3 < rows) farthestJustOver = MathF.Max(farthestJustOver, DepthAtLowest(count + 3, c));
        }
        Assert.True(farthestIn < fogStart, $"{count} rows reach {farthestIn}");
        if (pitch > 0f && count + 3 < rows) Assert.True(farthestJustOver > fogStart - 3f, $"{count} rows: stops short at {farthestJustOver}"); // not needlessly few
        if (pitch == 40f) Assert.Equal(rows, count);
        if (pitch < 0f) Assert.True(count < rows / 2);
    }

    [Fact]
    public void A_dome_is_the_upper_half_of_the_sphere_triangle_for_triangle()
    {
        // drawn alike where it shows: every triangle is one of the sphere's, and the sphere keeps none above its middle that the dome lacks
        for (int level = 0; level < ShapeGeometry.DetailLevels; level++)
        {
            var sphere = Triangles(ShapeGeometry.Build(Shape.Sphere, level));
            var dome = Triangles(ShapeGeometry.Build(Shape.Dome, level));
            Assert.Subset(sphere, dome);
            Assert.True(dome.Count < sphere.Count, $"level {level}: {dome.Count} of {sphere.Count}");
            foreach (var t in sphere)
                if (t.Split(';').Take(3).All(p => float.Parse(p.Split(',')[1], System.Globalization.CultureInfo.InvariantCulture) > 0f)) Assert.Contains(t, dome);
        }
        Assert.True(ShapeGeometry.IsRound(Shape.Dome)); // far away it takes the sphere's simpler levels
    }

    [Fact]
    public void A_slab_is_the_box_triangle_for_triangle_but_its_bottom_and_its_minus_x_side()
    {
        var box = ShapeGeometry.Build(Shape.Box);
        var slab = ShapeGeometry.Build(Shape.Slab);
        var kept = Enumerable.Range(0, box.VertexCount / 3)
            .Where(i => Vector3.Dot(box.Normals[3 * i], -Vector3.UnitX) < 0.5f && Vector3.Dot(box.Normals[3 * i], -Vector3.UnitY) < 0.5f).ToList();
        Assert.Equal(8, kept.Count);
        Assert.Equal(kept.Select(i => TriangleKey(box, i)).ToHashSet(), Triangles(slab));
        Assert.False(ShapeGeometry.IsRound(Shape.Slab));
    }

    static HashSet<string> Triangles(TriangleList list) => Enumerable.Range(0, list.VertexCount / 3).Select(i => TriangleKey(list, i)).ToHashSet();

    static string TriangleKey(TriangleList list, int triangle)
    {
        int i = 3 * triangle;
        string P(Vector3 v) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{v.X:R},{v.Y:R},{v.Z:R}");
        return $"{P(list.Positions[i])};{P(list.Positions[i + 1])};{P(list.Positions[i + 2])};{P(list.Normals[i])};{P(list.Normals[i + 1])};{P(list.Normals[i + 2])}";
    }

    [Theory]
    [InlineData(Shape.Box, true)]
    [InlineData(Shape.Wedge, true)]
    [InlineData(Shape.Cylinder, false)]
    [InlineData(Shape.Sphere, false)]
    [InlineData(Shape.Cone, false)]
    [InlineData(Shape.Dome, false)]
    public void Only_meshes_lit_alike_across_each_triangle_take_one_corners_colour(Shape shape, bool faceted)
    {
        // a faceted mesh is drawn with the colour of one corner per triangle: a round side would show its facets
        for (int level = 0; level < ShapeGeometry.DetailLevels; level++)
            Assert.Equal(faceted, IndexedMesh.From(ShapeGeometry.Build(shape, level)).IsFaceted);
        Assert.True(IndexedMesh.From(ShapeGeometry.Disc()).IsFaceted);
        // boxes of two colours stay faceted; a corner with a normal of its own breaks it
        var boxes = ModelGeometry.Merge(new[] { new ModelPart("a", Shape.Box, Matrix4x4.CreateScale(2f, 1f, 4f), Rgba.Hex(0xC03030), false),
            new ModelPart("b", Shape.Box, Matrix4x4.CreateTranslation(0f, 1f, 0f), Rgba.Hex(0x3030C0), true) }, 0);
        Assert.True(boxes.IsFaceted);
        Assert.False(OneTriangle(Vector3.UnitX).IsFaceted);
        Assert.True(OneTriangle(Vector3.UnitZ).IsFaceted);

        static IndexedMesh OneTriangle(Vector3 thirdNormal)
        {
            var t = new TriangleList();
            t.AddOriented(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitZ, thirdNormal, TriangleList.Untinted);
            return IndexedMesh.From(t);
        }
    }

    [Theory]
    [InlineData(Shape.Box, 8)]
    [InlineData(Shape.Wedge, 6)]
    [InlineData(Shape.Slab, 8)]
    public void A_shape_with_shared_corners_is_the_same_surface_and_each_triangle_is_lit_by_its_last_corner(Shape shape, int corners)
    {
        var full = ShapeGeometry.Build(shape);
        var shared = ShapeGeometry.SharedCorners(shape);
        Assert.Equal(corners, IndexedMesh.From(shared).Positions.Length);
        Assert.Equal(full.VertexCount, shared.VertexCount);
        // the program takes a triangle's colour from its last corner: that corner must carry the triangle's own normal
        for (int i = 0; i < shared.VertexCount; i += 3)
        {
            var facing = Vector3.Normalize(Vector3.Cross(shared.Positions[i + 1] - shared.Positions[i], shared.Positions[i + 2] - shared.Positions[i]));
            Assert.True(Vector3.Distance(facing, shared.Normals[i + 2]) < 1e-5f, $"triangle {i / 3} faces {facing}, lit as {shared.Normals[i + 2]}");
        }
        // the same faces, outward, each covered once: the area facing each way and the corners it spans agree
        Assert.Equal(AreaByFacing(full), AreaByFacing(shared));

        static string AreaByFacing(TriangleList t)
        {
            var areas = new SortedDictionary<string, float>();
            for (int i = 0; i < t.VertexCount; i += 3)
            {
                var cross = Vector3.Cross(t.Positions[i + 1] - t.Positions[i], t.Positions[i + 2] - t.Positions[i]);
                var n = Vector3.Normalize(cross) + Vector3.Zero; // + 0 turns −0 into 0
                string key = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{n.X:F3},{n.Y:F3},{n.Z:F3}");
                areas[key] = areas.GetValueOrDefault(key) + cross.Length() / 2f;
            }
            return string.Join(" ", areas.Select(a => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{a.Key}:{a.Value:F4}")));
        }
    }

    // 600 × 960 at the ride's 76 degrees: 614.4 pixels per unit of slope
    static readonly float RidePixels = DetailLevel.PixelsPerSlope(960f, 76f * MathF.PI / 180f);

    [Theory]
    [InlineData(0.1f, 122f, false)] // 0.2 across at 122: 1.007 pixels
    [InlineData(0.1f, 124f, true)]  // 0.99 pixels
    [InlineData(1f, 600f, false)]
    [InlineData(0f, 1f, true)]
    public void Solids_under_a_pixel_are_left_out(float radius, float distance, bool subPixel)
    {
        Assert.Equal(614.37f, RidePixels, 2);
        Assert.Equal(subPixel, DetailLevel.IsSubPixel(radius, distance, RidePixels));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(40f, 0)]   // a wheel of radius 0.33 at level 1 strays 0.033: half a pixel at 40.5
    [InlineData(41f, 1)]
    [InlineData(104f, 1)]
    [InlineData(106f, 2)]  // level 2 strays 0.0854: half a pixel at 104.9
    [InlineData(1000f, 2)]
    public void A_level_is_used_only_where_its_difference_is_under_half_a_pixel(float distance, int level)
    {
        var errors = new float[ShapeGeometry.DetailLevels];
        for (int k = 0; k < errors.Length; k++) errors[k] = 0.33f * ShapeGeometry.LevelError(k);
        Assert.Equal(level, DetailLevel.Choose(errors, 1f, distance, RidePixels));
        // twice the size needs twice the distance
        Assert.Equal(level, DetailLevel.Choose(errors, 2f, 2f * distance, RidePixels));
    }

    static ModelPart Part(string name, Shape shape, Vector3 at, Vector3 size, Rgba color, bool unlit = false) =>
        new(name, shape, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at), color, unlit);

    [Fact]
    public void A_merged_model_keeps_each_parts_colour_and_light_and_drops_what_lies_inside_another_part()
    {
        var red = new Rgba(255, 0, 0, 255);
        var lamp = new Rgba(255, 240, 200, 255);
        var parts = new[]
        {
            Part("Body", Shape.Box, Vector3.Zero, new Vector3(2f, 1f, 4f), red),
            // half in the body: its bottom face and the lower halves of its sides are hidden
            Part("Cabin", Shape.Box, new Vector3(0f, 0.5f, 0f), new Vector3(1.6f, 1f, 2f), red),
            // wholly inside: nothing of it can be seen
            Part("Engine", Shape.Box, new Vector3(0f, 0f, 1f), new Vector3(0.5f, 0.5f, 0.5f), new Rgba(0, 0, 255, 255)),
            Part("Lamp", Shape.Box, new Vector3(0f, 0f, -2.01f), new Vector3(0.4f, 0.2f, 0.04f), lamp, unlit: true),
            Part("Glass", Shape.Box, new Vector3(0f, 1f, 0f), new Vector3(1f, 0.2f, 1f), new Rgba(40, 60, 80, 128)),
        };
        var mesh = ModelGeometry.Merge(parts, 0);
        var tints = mesh.Tints.Distinct().ToList();
        Assert.Contains(new Vector4(1f, 0f, 0f, 0f), tints);
        Assert.Contains(new Vector4(1f, 240f / 255f, 200f / 255f, 1f), tints); // the lamp ignores the light
        Assert.DoesNotContain(tints, t => t.Z == 1f && t.X == 0f);             // the engine is gone
        Assert.DoesNotContain(tints, t => t.X == 40f / 255f);                  // see-through glass is drawn on its own
        Assert.False(ModelGeometry.IsMerged(parts[4]));
        // the body whole; the cabin and the lamp each lose the face that lies in the body (the cabin's
        // sides straddle the body's top, so each of their triangles has a corner outside and stays)
        Assert.Equal(12 + 10 + 10, mesh.TriangleCount);
        AssertOutward(mesh, Vector3.Zero);
    }

    [Fact]
    public void A_mirrored_part_still_faces_outwards_in_the_merged_model()
    {
        var part = new ModelPart("Mirrored", Shape.Wedge, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(3f, 0f, 0f), new Rgba(9, 9, 9, 255), false);
        var mesh = ModelGeometry.Merge(new[] { part }, 0);
        Assert.Equal(8, mesh.TriangleCount);
        AssertOutward(mesh, new Vector3(3f, -1f / 6f, -1f / 6f));
    }

    [Theory]
    [InlineData(1, 1, -1, 6)]  // beside, above and behind: three faces can show
    [InlineData(0, 1, -1, 8)]  // behind and above, level with it across: either side may show too
    [InlineData(0, 0, 0, 12)]  // inside the box on every axis: nothing is left out
    public void A_mesh_for_an_eye_region_leaves_out_only_faces_no_eye_there_can_see(int sideX, int sideY, int sideZ, int triangles)
    {
        var box = ShapeGeometry.Build(Shape.Box);
        var region = new EyeRegion(sideX, sideY, sideZ, new Vector3(-0.5f), new Vector3(0.5f));
        var kept = region.Keep(box);
        Assert.Equal(triangles, kept.VertexCount / 3);
        Assert.Equal(EyeRegion.Index(sideX, sideY, sideZ), EyeRegion.Of(new Vector3(sideX, sideY, sideZ) * 3f, new Vector3(-0.5f), new Vector3(0.5f)));
        // from eyes all over the region, every triangle left out faces away
        var random = new Random(7);
        for (int n = 0; n < 200; n++)
        {
            var eye = new Vector3(Coordinate(sideX), Coordinate(sideY), Coordinate(sideZ));
            for (int v = 0; v < box.VertexCount; v += 3)
            {
                Vector3 a = box.Positions[v], b = box.Positions[v + 1], c = box.Positions[v + 2];
                bool facesEye = Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) > 0f;
                bool keptIt = Enumerable.Range(0, kept.VertexCount / 3).Any(k => kept.Positions[3 * k] == a && kept.Positions[3 * k + 1] == b && kept.Positions[3 * k + 2] == c);
                Assert.True(keptIt || !facesEye, $"eye {eye}: a triangle it sees was left out");
            }
        }

        float Coordinate(int side) => side switch
        {
            > 0 => 0.5f + (float)random.NextDouble() * 50f,
            < 0 => -0.5f - (float)random.NextDouble() * 50f,
            _ => (float)random.NextDouble() - 0.5f,
        };
    }

    static void AssertOutward(IndexedMesh mesh, Vector3 inside)
    {
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[i]], b = mesh.Positions[mesh.Indices[i + 1]], c = mesh.Positions[mesh.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[i]]) > 0f, $"triangle {i / 3}: normal against its winding");
            if (inside != Vector3.Zero) Assert.True(Vector3.Dot(face, (a + b + c) / 3f - inside) > 0f, $"triangle {i / 3} faces in");
        }
    }

    sealed class Vector3Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }

    [DisplayFact]
    public void The_demo_scene_draws_road_sky_cars_and_title_in_the_view()
    {
        using (new HiddenWindow(800, 960, "render test"))
        {
            var runtime = new Runtime();
            DemoScene.Build(runtime);
            new FrameStepper(runtime).Frames(2);
            using var renderer = new Renderer();
            for (int i = 0; i < 5; i++) renderer.DrawFrame(runtime);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++) renderer.DrawFrame(runtime);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Raylib.BeginDrawing();
            renderer.DrawContents(runtime);
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                Assert.Equal(new Rectangle(100, 0, 600, 960), renderer.Viewport);
                Assert.Equal(9, renderer.LastDrawCount);
                Assert.True(allocated < 30 * 8, $"{allocated} bytes allocated in 30 frames"); // nothing per frame once warm
                var bar = Raylib.GetImageColor(image, 40, 480);
                Assert.True(bar.R < 30 && bar.G < 30 && bar.B < 30, $"bar {bar}");
                var sky = Raylib.GetImageColor(image, 400, 250);
                Assert.True(sky.B > sky.R && sky.B > 150, $"sky {sky}");
                var road = Raylib.GetImageColor(image, 400, 940);
                Assert.True(Math.Abs(road.R - road.B) < 30 && road.R < 120, $"road {road}");
                Assert.True(CountColours(image, 100, 700) > 200, "the view looks flat");
                Assert.True(CountBright(image, new Rectangle(100, 40, 600, 100)) > 500, "no title");
            }
            finally { Raylib.UnloadImage(image); }
        }
    }

    [DisplayFact]
    public void Faceted_solids_look_the_same_with_one_corners_colour_as_with_interpolated_colours()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(600, 960, "render test");
        Assert.True(Raylib.IsWindowReady());
        try
        {
            var runtime = new Runtime();
            DemoScene.Build(runtime, extraBoxes: 40);
            new FrameStepper(runtime).Frames(2);
            using var renderer = new Renderer();
            // the font takes in the title's characters on the first frame
            for (int i = 0; i < 3; i++) renderer.DrawFrame(runtime);
            var faceted = Capture(renderer, runtime, smooth: false);
            var smooth = Capture(renderer, runtime, smooth: true);
            try
            {
                int differ = 0, colours = 0;
                var seen = new HashSet<int>();
                for (int y = 0; y < faceted.Height; y++)
                    for (int x = 0; x < faceted.Width; x++)
                    {
                        var a = Raylib.GetImageColor(faceted, x, y);
                        var b = Raylib.GetImageColor(smooth, x, y);
                        // the same sums in another order may round a channel one step the other way
                        if (Math.Abs(a.R - b.R) > 1 || Math.Abs(a.G - b.G) > 1 || Math.Abs(a.B - b.B) > 1) differ++;
                        if (seen.Add(a.R << 16 | a.G << 8 | a.B)) colours++;
                    }
                Assert.True(colours > 200, "the view looks flat"); // lit faces and fog, not one colour
                Assert.Equal(0, differ);
            }
            finally
            {
                Raylib.UnloadImage(faceted);
                Raylib.UnloadImage(smooth);
            }
        }
        finally
        {
            InstancedMeshes.SmoothEverywhere = false;
            Raylib.CloseWindow();
        }

        static Raylib_cs.Image Capture(Renderer renderer, Runtime runtime, bool smooth)
        {
            InstancedMeshes.SmoothEverywhere = smooth;
            Raylib.BeginDrawing();
            renderer.DrawContents(runtime);
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            return image;
        }
    }

    [DisplayFact]
    public void Windows_opened_and_closed_one_after_another_each_open()
    {
        // a bare X server resets when its last client leaves and drops whoever connects meanwhile;
        // raylib then carries on without a window and crashes the process
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        for (int i = 0; i < 20; i++)
        {
            Assert.Null(DisplayProbe.Problem());
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(160, 120, "window after window");
            Assert.True(Raylib.IsWindowReady(), $"window {i} did not open");
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Blue);
            Raylib.EndDrawing();
            Raylib.CloseWindow();
        }
    }

    [DisplayFact]
    public void The_font_holds_the_games_own_characters_and_takes_in_others_once_they_are_shown()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 200, "font test");
        try
        {
            using var text = new TextPainter();
            if (text.FontPath is null) return; // no TrueType font on this machine: raylib's own stands in
            int start = text.GlyphCount;
            Assert.InRange(start, 95, 128); // printable ASCII and a few signs, not whole alphabets
            var box = new Rectangle(0, 0, 320, 60);
            void Frame(string s)
            {
                Raylib.BeginDrawing();
                text.Prepare();
                text.Draw(s, box, 30f, TextAlign.Center, Color.White, outline: true);
                Raylib.EndDrawing();
            }
            const string name = "Jürgen Ωμέγα";
            Frame(name);
            Frame(name);
            int grown = text.GlyphCount;
            Assert.InRange(grown, start + 6, start + 8); // ü Ω μ έ γ α, however the accents are stored
            Frame(name);
            Assert.Equal(grown, text.GlyphCount);
            Frame("Jürgen Ωμέγα \U0010FFFD");
            Frame("Jürgen Ωμέγα \U0010FFFD"); // taken in at the start of this frame
            int tried = text.GlyphCount;
            for (int i = 0; i < 5; i++) Frame("Jürgen Ωμέγα \U0010FFFD");
            Assert.Equal(tried, text.GlyphCount); // one the font may lack is asked for once, not every frame
            // warm: the quick tier's methods are compiled again after thirty calls
            for (int i = 0; i < 60; i++) Frame(name);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++) Frame(name);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated < 30 * 8, $"{allocated} bytes allocated in 30 frames");
        }
        finally { Raylib.CloseWindow(); }
    }

    static int CountColours(Raylib_cs.Image image, int x0, int x1)
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < image.Height; y += 3)
            for (int x = x0; x < x1; x += 3)
            {
                var c = Raylib.GetImageColor(image, x, y);
                seen.Add(c.R << 16 | c.G << 8 | c.B);
            }
        return seen.Count;
    }

    static int CountBright(Raylib_cs.Image image, Rectangle area)
    {
        int n = 0;
        for (int y = (int)area.Y; y < area.Y + area.Height; y++)
            for (int x = (int)area.X; x < area.X + area.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R > 235 && c.G > 235 && c.B > 235) n++;
            }
        return n;
    }
}

/// <summary>A test that opens a real window: skipped, saying why, when there is no display to open it on.</summary>
sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        // ask the X server itself: a DISPLAY naming no server makes raylib crash the test host
        if (DisplayProbe.Problem() is string problem)
            Skip = $"needs a display for a raylib window ({problem}); run under xvfb-run";
    }
}

