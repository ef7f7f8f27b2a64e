using System.Numerics;
using Kestrune.Desktop;
using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Tests;

/// <summary>Scenery solids that lie wholly in the fog: which are left out, and that leaving them out changes no pixel.</summary>
public class SceneryFogTests
{
    const int Width = 600, Height = 960;
    const float FogStart = 60f, FogEnd = 220f;
    static readonly Vector3 Eye = new(0f, 6f, 10f);
    /// <summary>A post: 0.3 × 2 × 0.3, its corners this far from its middle.</summary>
    static readonly Vector3 PostSize = new(0.3f, 2f, 0.3f);
    static readonly float PostRadius = PostSize.Length() / 2f;

    static SceneLook AddLook(Runtime runtime, string name, float fogEnd)
    {
        var look = runtime.CreateObject(name).AddComponent<SceneLook>();
        look.Sky = Rgba.Hex(0x3060C0); // far from the fog's colour: the sky must not show where the fog would
        look.FogStart = FogStart;
        look.FogEnd = fogEnd;
        return look;
    }

    /// <summary>A camera looking down −z over a long ground, rolled by <paramref name="roll"/> degrees, and a post not yet placed.</summary>
    static (Runtime Runtime, Camera Camera, GameObject Post) Scene(float roll)
    {
        var runtime = new Runtime(seed: 1);
        AddLook(runtime, "Look", FogEnd);
        var camera = runtime.CreateObject("Camera");
        camera.Transform.LocalPosition = Eye;
        camera.Transform.LocalEulerAngles = new Vector3(8f, 180f, roll);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Far = 400f;
        Solid(runtime, "Ground", new Vector3(0f, -0.1f, -200f), new Vector3(80f, 0.2f, 440f), Rgba.Hex(0x3A3D44));
        var post = Solid(runtime, "Post", Vector3.Zero, PostSize, Rgba.Hex(0xE8E8E8));
        post.SetActive(false);
        return (runtime, cam, post);
    }

    static GameObject Solid(Runtime runtime, string name, Vector3 position, Vector3 size, Rgba color)
    {
        var go = runtime.CreateObject(name);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = size;
        var mesh = go.AddComponent<MeshRenderer>();
        mesh.Shape = Shape.Box;
        mesh.Color = color;
        return go;
    }

    /// <summary>Puts the post's middle at height <paramref name="y"/> where its nearest corner is <paramref name="nearestDepth"/> ahead along the view.</summary>
    static void Place(GameObject post, Camera camera, float y, float nearestDepth)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.WorldRotation);
        // depth of a point (x, y, z) is dot(point − eye, forward); solve for z with x = 3
        float z = Eye.Z + (nearestDepth + PostRadius - 3f * forward.X - (y - Eye.Y) * forward.Y) / forward.Z;
        post.Transform.LocalPosition = new Vector3(3f, y, z);
        post.SetActive(true);
    }

    static uint[] Shot(Renderer renderer, Runtime runtime)
    {
        Raylib.BeginDrawing();
        renderer.DrawContents(runtime);
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return ImagePixels.Take(image, Width, Height);
    }

    static void InWindow(Action test)
    {
        using (new HiddenWindow(Width, Height, "scenery fog test")) { test(); }
    }

    [DisplayFact]
    public void A_solid_wholly_past_the_fogs_end_and_below_the_eye_of_a_level_view_is_left_out_and_nothing_else_is()
    {
        InWindow(() =>
        {
            // roll, middle height, nearest corner's view depth, left out
            var cases = new (float Roll, float Y, float Depth, bool LeftOut)[]
            {
                (0f, 1f, FogEnd + 0.05f, true),  // just past the fog's end: the fog's colour on the fog's colour
                (0f, 1f, FogEnd + 90f, true),
                (0f, 1f, FogEnd - 0.5f, false),  // its nearest corner still shows a trace of its colour
                (0f, 4.9f, FogEnd + 5f, true),   // top just under the eye
                (0f, 5.2f, FogEnd + 5f, false),  // top above the eye: the sky may be behind it
                (0f, 30f, FogEnd + 5f, false),
                (6f, 1f, FogEnd + 5f, false),    // rolled: the sky's rows are not the horizon's
            };
            foreach (var c in cases)
            {
                var (runtime, camera, post) = Scene(c.Roll);
                using var renderer = new Renderer();
                var empty = Shot(renderer, runtime);
                int emptyCount = renderer.LastDrawCount;
                Place(post, camera, c.Y, c.Depth);
                var with = Shot(renderer, runtime);
                string what = $"roll {c.Roll}, height {c.Y}, depth {c.Depth}";
                Assert.True(emptyCount + (c.LeftOut ? 0 : 1) == renderer.LastDrawCount, $"{what}: {emptyCount} then {renderer.LastDrawCount} solids");
                if (c.LeftOut) Assert.True(empty.SequenceEqual(with), $"{what}: the picture changed");
            }
        });
    }

    [DisplayFact]
    public void The_fogs_end_that_leaves_solids_out_is_the_one_of_the_look_the_frame_is_drawn_with()
    {
        InWindow(() =>
        {
            var (runtime, camera, post) = Scene(0f);
            var near = AddLook(runtime, "NearFog", 100f);
            near.Enabled = false;
            using var renderer = new Renderer();
            Place(post, camera, 1f, 150f);
            Shot(renderer, runtime);
            int drawn = renderer.LastDrawCount; // inside the first look's fog
            // another look takes over: the same frame already judges by its nearer fog
            var first = runtime.Find("Look")!.Require<SceneLook>();
            first.Enabled = false;
            near.Enabled = true;
            Shot(renderer, runtime);
            Assert.Equal(drawn - 1, renderer.LastDrawCount);
            // and back: the post shows again at once, not one frame late
            near.Enabled = false;
            first.Enabled = true;
            Shot(renderer, runtime);
            Assert.Equal(drawn, renderer.LastDrawCount);
        });
    }
}
