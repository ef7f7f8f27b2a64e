using System.Numerics;
using Kestrune.Desktop;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;
using Kestrune.Game;
using Raylib_cs;
using Xunit.Abstractions;

namespace Kestrune.Tests;

/// <summary>Real traffic cars drawn in a window: what the fog hides, and what changes as a car drives away.</summary>
public class TrafficDrawTests(ITestOutputHelper output)
{
    const int Width = 600, Height = 960;
    const float FieldOfView = 60f, FogStart = 60f, FogEnd = 220f;
    static readonly Vector3 Eye = new(0f, 6f, 10f);

    /// <summary>A camera looking down −z over a grey ground, and one car of each kind not yet placed.</summary>
    static (Runtime Runtime, GameObject[] Cars) Scene() => Scene(Eye, 8f, FieldOfView, FogStart, FogEnd);

    /// <summary>The ride's own view: its camera's height, pitch, field of view and fog.</summary>
    static (Runtime Runtime, GameObject[] Cars) RideScene() =>
        Scene(new Vector3(0f, GameSceneBuilder.CameraOffset.Y, 10f), GameSceneBuilder.CameraPitch, GameSceneBuilder.CameraFieldOfView, 55f, 200f);

    static (Runtime Runtime, GameObject[] Cars) Scene(Vector3 eye, float pitch, float fieldOfView, float fogStart, float fogEnd)
    {
        var runtime = new Runtime(seed: 1);
        var look = runtime.CreateObject("Look").AddComponent<SceneLook>();
        look.FogStart = fogStart;
        look.FogEnd = fogEnd;
        var camera = runtime.CreateObject("Camera");
        camera.Transform.LocalPosition = eye;
        camera.Transform.LocalEulerAngles = new Vector3(pitch, 180f, 0f);
        camera.AddComponent<Camera>().FieldOfView = fieldOfView;
        var ground = runtime.CreateObject("Ground");
        ground.Transform.LocalPosition = new Vector3(0f, -0.1f, -150f);
        ground.Transform.LocalScale = new Vector3(60f, 0.2f, 340f);
        var mesh = ground.AddComponent<MeshRenderer>();
        mesh.Shape = Shape.Box;
        mesh.Color = Rgba.Hex(0x3A3D44);
        var cars = CarModels.Singles().Select(t => t(runtime)).ToArray();
        foreach (var car in cars) car.SetActive(false);
        return (runtime, cars);
    }

    static void Place(GameObject car, float x, float y, float z)
    {
        car.SetActive(true);
        car.Transform.LocalPosition = new Vector3(x, y, z);
    }

    static uint[] Shot(Renderer renderer, Runtime runtime)
    {
        Raylib.BeginDrawing();
        renderer.DrawContents(runtime);
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        var pixels = new uint[image.Width * image.Height];
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                pixels[y * image.Width + x] = (uint)(c.R << 16 | c.G << 8 | c.B);
            }
        Raylib.UnloadImage(image);
        return pixels;
    }

    static void InWindow(Action test)
    {
        using (new HiddenWindow(Width, Height, "traffic test")) { test(); }
    }

    [DisplayFact]
    public void A_car_wholly_in_the_fog_and_below_the_eye_is_not_drawn_and_drawing_cars_allocates_nothing()
    {
        InWindow(() =>
        {
            var (runtime, cars) = Scene();
            using var renderer = new Renderer();
            var empty = Shot(renderer, runtime);
            int emptyTriangles = renderer.LastTriangleCount;
            // nose 2.5 past the fog's end along the view: every corner is the fog's colour
            Place(cars[2], 0f, 0f, Eye.Z - FogEnd - 8f);
            var fogged = Shot(renderer, runtime);
            Assert.True(emptyTriangles == renderer.LastTriangleCount, $"{emptyTriangles} then {renderer.LastTriangleCount} triangles, {renderer.LastDrawCount} solids");
            Assert.Equal(empty, fogged);
            // just inside the fog's end it is drawn
            cars[2].Transform.LocalPosition = new Vector3(0f, 0f, Eye.Z - FogEnd + 10f);
            Shot(renderer, runtime);
            Assert.True(renderer.LastTriangleCount > emptyTriangles + 20);
            // above the eye it stands against the sky, which is not the fog's colour: drawn
            cars[2].Transform.LocalPosition = new Vector3(0f, 30f, Eye.Z - FogEnd - 30f);
            var high = Shot(renderer, runtime);
            Assert.True(renderer.LastTriangleCount > emptyTriangles + 20);
            Assert.NotEqual(empty, high);

            // all five, near and far, one in the fog: once warm, drawing them allocates nothing
            for (int k = 0; k < cars.Length; k++) Place(cars[k], 4f * (k % 3 - 1), 0f, -15f - 55f * k);
            for (int i = 0; i < 60; i++) renderer.DrawFrame(runtime);
            long before = GC.GetAllocatedBytesForCurrentThread(), placingBefore = FrameWorker.AllocatedBytes;
            for (int i = 0; i < 30; i++)
            {
                cars[0].Transform.LocalPosition += new Vector3(0f, 0f, -3f); // drives away through the levels
                renderer.DrawFrame(runtime);
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated < 30 * 8, $"{allocated} bytes allocated in 30 frames");
            // the cars are placed on a worker: its share counts too
            Assert.Equal(0, FrameWorker.AllocatedBytes - placingBefore);
        });
    }

    [DisplayFact]
    public void Cars_lit_as_they_are_placed_look_as_when_the_program_lights_them()
    {
        InWindow(() =>
        {
            var (runtime, cars) = Scene();
            // near, far and in the fog; one turned, so its faces meet the sun at other angles
            for (int k = 0; k < cars.Length; k++) Place(cars[k], 4f * (k % 3 - 1), 0f, -8f - 40f * k);
            cars[1].Transform.LocalEulerAngles = new Vector3(0f, 35f, 0f);
            uint[] Draw(bool onGpu)
            {
                MergedModels.LightOnGpu = onGpu;
                try
                {
                    using var renderer = new Renderer();
                    return Shot(renderer, runtime);
                }
                finally { MergedModels.LightOnGpu = false; }
            }
            var cpu = Draw(onGpu: false);
            var gpu = Draw(onGpu: true);
            int worst = 0, differ = 0;
            for (int i = 0; i < cpu.Length; i++)
            {
                if (cpu[i] == gpu[i]) continue;
                differ++;
                for (int shift = 0; shift < 24; shift += 8)
                    worst = Math.Max(worst, Math.Abs((int)(cpu[i] >> shift & 0xFF) - (int)(gpu[i] >> shift & 0xFF)));
            }
            output.WriteLine($"{differ} pixels differ, by at most {worst} of 255");
            Assert.True(cpu.Distinct().Count() > 100, "the cars look flat");
            // the same arithmetic in another place may round a channel one step the other way, now and then
            // (a light 1 % off turns thousands of pixels)
            Assert.InRange(worst, 0, 1);
            Assert.InRange(differ, 0, 200);
        });
    }

    [DisplayTheory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(45)]
    public void A_cars_lamps_placed_with_it_look_as_when_drawn_on_their_own_on_and_off(int farFrom)
    {
        InWindow(() =>
        {
            bool far = farFrom > 0;
            var (runtime, cars) = far ? RideScene() : Scene();
            if (far)
            {
                // the ride's view, cars from farFrom on, 12 units apart: a far lamp is a pixel or two, and still shows its blink
                for (int k = 0; k < cars.Length; k++) Place(cars[k], 4f * (k % 3 - 1), 0f, -farFrom - 12f * k);
            }
            else
            {
                // near, where every side of a lamp shows, and one turned to show its front lamps; half the lamps lit
                for (int k = 0; k < cars.Length; k++) Place(cars[k], 4f * (k % 3 - 1), 0f, -2f - 7f * k);
                cars[3].Transform.LocalEulerAngles = new Vector3(0f, 150f, 0f);
            }
            int lamps = 0;
            void Light(GameObject go)
            {
                if (go.GetComponent<LightSource>() is { } light) light.On = lamps++ % 2 == 0;
                for (int i = 0; i < go.ChildCount; i++) Light(go.GetChild(i));
            }
            foreach (var car in cars) Light(car);
            Assert.True(lamps >= 20, $"{lamps} lamps");
            uint[] Draw(bool withModels, out int solids)
            {
                SceneDrawer.LampsWithModels = withModels;
                try
                {
                    using var renderer = new Renderer();
                    var shot = Shot(renderer, runtime);
                    solids = renderer.LastDrawCount;
                    return shot;
                }
                finally { SceneDrawer.LampsWithModels = true; }
            }
            var merged = Draw(withModels: true, out int mergedSolids);
            var apart = Draw(withModels: false, out int apartSolids);
            // far off, lamps past the fog's end or under a pixel are left out either way
            if (!far) Assert.True(apartSolids >= mergedSolids + lamps - 2, $"{apartSolids} solids drawn apart, {mergedSolids} with the cars");
            int worst = 0, differ = 0;
            for (int i = 0; i < merged.Length; i++)
            {
                if (merged[i] == apart[i]) continue;
                differ++;
                for (int shift = 0; shift < 24; shift += 8)
                    worst = Math.Max(worst, Math.Abs((int)(merged[i] >> shift & 0xFF) - (int)(apart[i] >> shift & 0xFF)));
            }
            output.WriteLine($"{differ} pixels differ, by at most {worst} of 255");
            // lit on the CPU with the program's arithmetic: a channel may round one step the other way
            Assert.InRange(worst, 0, 1);
            Assert.InRange(differ, 0, 50);
        });
    }

    [DisplayFact]
    public void Leaving_out_what_lies_behind_a_cars_body_changes_no_pixel()
    {
        InWindow(() =>
        {
            var (runtime, cars) = Scene();
            using var renderer = new Renderer();
            // beside the eye, near and far, one turned across the road, one seen from the front
            for (int k = 0; k < cars.Length; k++) Place(cars[k], 4f * (k % 3 - 1), 0f, 6f - 22f * k);
            cars[1].Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
            cars[3].Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            foreach (var eye in new[] { Eye, new Vector3(-3f, 1.2f, 12f), new Vector3(7f, 14f, -30f) })
            {
                runtime.MainCamera!.Transform.LocalPosition = eye;
                var left = Shot(renderer, runtime);
                int leftTriangles = renderer.LastTriangleCount;
                MergedModels.KeepHiddenFaces = true;
                try
                {
                    var kept = Shot(renderer, runtime);
                    output.WriteLine($"eye {eye}: {renderer.LastTriangleCount} triangles, {leftTriangles} with the hidden ones left out");
                    Assert.True(leftTriangles < renderer.LastTriangleCount - 40, $"{leftTriangles} of {renderer.LastTriangleCount} triangles");
                    Assert.Equal(kept, left);
                }
                finally { MergedModels.KeepHiddenFaces = false; }
            }
        });
    }

    [DisplayFact]
    public void Cars_that_take_more_than_one_mesh_look_the_same_as_in_one()
    {
        InWindow(() =>
        {
            var (runtime, cars) = Scene();
            using var renderer = new Renderer();
            for (int k = 0; k < cars.Length; k++) Place(cars[k], 4f * (k % 3 - 1), 0f, -8f - 9f * k);
            var oneMesh = Shot(renderer, runtime);
            int oneMeshDraws = renderer.LastDrawCount;
            // room for the largest car alone: the five take several meshes, each counting its corners from its first
            var models = new ModelMeshes();
            int largest = cars.Select(car => models.For(car.GetChild(0).Require<ModelRenderer>().Parts).Meshes[0][EyeRegion.Index(0, 0, 0)])
                .Max(mesh => Math.Max(mesh.CornerCount, mesh.TriangleCount));
            int limit = MergedModels.CornersPerMesh;
            MergedModels.CornersPerMesh = largest;
            try
            {
                var split = Shot(renderer, runtime);
                Assert.True(renderer.LastDrawCount > oneMeshDraws, $"{renderer.LastDrawCount} solids queued, {oneMeshDraws} in one mesh");
                Assert.Equal(oneMesh, split);
            }
            finally { MergedModels.CornersPerMesh = limit; }
        });
    }

    [DisplayFact]
    public void Cars_driving_away_change_only_pixels_on_their_edges_where_they_switch_to_less_detail()
    {
        InWindow(() =>
        {
            var (runtime, cars) = Scene();
            using var renderer = new Renderer();
            float pixelsPerSlope = DetailLevel.PixelsPerSlope(Height, FieldOfView * MathF.PI / 180f);
            var models = new ModelMeshes();
            int worst = 0;
            for (int k = 0; k < cars.Length; k++)
            {
                var car = cars[k];
                var entry = models.For(car.GetChild(0).Require<ModelRenderer>().Parts);
                // where the car changes: each detail level, and each thin face it loses (model units = world units here)
                var switches = entry.LevelErrors.Skip(1).Select(e => e * pixelsPerSlope / DetailLevel.AllowedPixels)
                    .Concat(entry.Meshes[0][EyeRegion.Index(0, 0, 0)].Thinness.Where(float.IsFinite).Where(t => t > 0f).Distinct()
                        .Select(t => t * pixelsPerSlope / DetailLevel.ThinFacePixels))
                    .Select(d => d + entry.Radius).Where(d => d < 200f).Distinct().Order().ToList();
                foreach (float at in switches)
                {
                    // the car's centre that far from the eye, off to the left lane, driving away (0.4 mm across the switch)
                    float x = 4f;
                    var centreOffset = Vector3.Transform(entry.Centre, car.GetChild(0).Transform.LocalToWorld) - car.Transform.Position;
                    float Z(float distance) => Eye.Z - centreOffset.Z - MathF.Sqrt(MathF.Max(0f, distance * distance - (x + centreOffset.X) * (x + centreOffset.X) - (Eye.Y - centreOffset.Y) * (Eye.Y - centreOffset.Y)));
                    Place(car, x, 0f, Z(at - 0.0002f));
                    var before = Shot(renderer, runtime);
                    car.Transform.LocalPosition = new Vector3(x, 0f, Z(at + 0.0002f));
                    var after = Shot(renderer, runtime);
                    // the same step again without a switch: what moving 0.4 mm alone changes
                    car.Transform.LocalPosition = new Vector3(x, 0f, Z(at + 0.0006f));
                    var moved = Shot(renderer, runtime);
                    int alone = before.Length - after.Zip(moved).Count(p => p.First == p.Second);
                    int changed = 0, inside = 0;
                    for (int y = 1; y < Height - 1; y++)
                        for (int px = 1; px < Width - 1; px++)
                        {
                            int i = y * Width + px;
                            if (before[i] == after[i]) continue;
                            changed++;
                            // a pixel that differs from none of its neighbours lies inside a face: a change there is no sliver
                            bool edge = false;
                            for (int dy = -1; dy <= 1 && !edge; dy++)
                                for (int dx = -1; dx <= 1 && !edge; dx++)
                                    edge = before[i + dy * Width + dx] != before[i] || after[i + dy * Width + dx] != after[i];
                            if (!edge) inside++;
                        }
                    output.WriteLine($"{car.Name} at {at:F1}: {changed} pixels change across the switch, {inside} inside a face; {alone} for the same step without one");
                    Assert.Equal(0, inside);
                    worst = Math.Max(worst, changed - alone);
                    car.SetActive(false);
                }
            }
            Assert.InRange(worst, 0, 15);
        });
    }

    [DisplayFact]
    public void Cars_driving_away_change_at_most_a_pixels_worth_wherever_a_face_goes()
    {
        InWindow(() =>
        {
            var (runtime, cars) = RideScene();
            using var renderer = new Renderer();
            var eye = new Vector3(0f, GameSceneBuilder.CameraOffset.Y, 10f);
            int Triangles(GameObject car, float z)
            {
                car.Transform.LocalPosition = new Vector3(car.Transform.LocalPosition.X, 0f, z);
                Raylib.BeginDrawing();
                renderer.DrawContents(runtime);
                Raylib.EndDrawing();
                return renderer.LastTriangleCount;
            }
            // how much a picture differs from another: each pixel by its most changed channel, a whole pixel of contrast 1
            static double Worth(uint[] a, uint[] b)
            {
                double sum = 0;
                for (int i = 0; i < a.Length; i++)
                {
                    if (a[i] == b[i]) continue;
                    int most = 0;
                    for (int shift = 0; shift < 24; shift += 8) most = Math.Max(most, Math.Abs((int)(a[i] >> shift & 0xFF) - (int)(b[i] >> shift & 0xFF)));
                    sum += most / 255.0;
                }
                return sum;
            }
            double worstTiny = 0, worst = 0;
            int switches = 0, tinySwitches = 0;
            for (int k = 0; k < cars.Length; k++)
            {
                var car = cars[k];
                // in the rider's lane, a lane off and two off to either side, where its sides show most
                Place(car, new[] { -8f, 0f, 8f, 4f, -4f }[k], 0f, eye.Z - 30f);
                const float Step = 0.5f;
                int last = Triangles(car, eye.Z - 30f);
                for (float ahead = 30f + Step; ahead < 200f; ahead += Step)
                {
                    int now = Triangles(car, eye.Z - ahead);
                    if (now == last) continue;
                    // the switch to 0.4 mm
                    float near = ahead - Step, far = ahead;
                    while (far - near > 0.0004f)
                    {
                        float middle = 0.5f * (near + far);
                        if (Triangles(car, eye.Z - middle) == last) near = middle; else far = middle;
                    }
                    last = now;
                    Triangles(car, eye.Z - near);
                    var before = Shot(renderer, runtime);
                    Triangles(car, eye.Z - far);
                    var after = Shot(renderer, runtime);
                    // the same step again without a switch: what moving alone changes
                    Triangles(car, eye.Z - far - (far - near));
                    var moved = Shot(renderer, runtime);
                    double change = Worth(before, after), alone = Worth(after, moved);
                    switches++;
                    MergedModels.KeepTinyFaces = true;
                    bool tiny = Triangles(car, eye.Z - near) == Triangles(car, eye.Z - far);
                    MergedModels.KeepTinyFaces = false;
                    if (change - alone > 0.25) output.WriteLine($"{car.Name} at {near:F2} ahead: a switch {(tiny ? "(tiny faces) " : "")}changes {change:F2} pixels' worth, the same step alone {alone:F2}");
                    worst = Math.Max(worst, change - alone);
                    if (!tiny) continue;
                    tinySwitches++;
                    worstTiny = Math.Max(worstTiny, change - alone);
                }
                car.SetActive(false);
            }
            output.WriteLine($"{switches} switches, the worst {worst:F2} pixels' worth beyond the step alone; {tinySwitches} where tiny faces go, the worst {worstTiny:F2}");
            Assert.True(tinySwitches > 10, $"only {tinySwitches} switches where tiny faces go");
            // a tiny face is under a pixel's worth; the detail levels and thin faces move edges by up to half a
            // pixel along a whole side of a car and stay within a few
            Assert.InRange(worstTiny, 0, 1.0);
            Assert.InRange(worst, 0, 4.0);
        });
    }
}
