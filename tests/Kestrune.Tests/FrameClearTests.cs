using System.Numerics;
using Kestrune.Desktop;
using Kestrune.Desktop.Hosting;
using Kestrune.Engine;
using Raylib_cs;
using Xunit;

namespace Kestrune.Tests;

/// <summary>Each frame starts from a clean depth buffer, whether the view fills the window or sits between bars.</summary>
public class FrameClearTests
{
    [DisplayTheory]
    [InlineData(600, 960)] // the view fills the window: the scene clears it
    [InlineData(800, 960)] // bars beside the view: the bars' clear does it
    public void A_solid_gone_from_the_scene_leaves_no_trace_in_the_next_frame(int width, int height)
    {
        using (new HiddenWindow(width, height, "clear test"))
        {
            var runtime = new Runtime();
            runtime.CreateObject("Look").AddComponent<SceneLook>();
            var cameraObject = runtime.CreateObject("Camera");
            cameraObject.Transform.LocalPosition = new Vector3(0f, 4f, 10f);
            cameraObject.Transform.LocalEulerAngles = new Vector3(12f, 180f, 0f);
            cameraObject.AddComponent<Camera>();
            Solid(runtime, new Vector3(0f, -0.1f, -100f), new Vector3(40f, 0.2f, 240f), Rgba.Hex(0x3A3D44));
            // a wall right in front of the camera: its depth is nearer than anything behind it
            var wall = Solid(runtime, new Vector3(0f, 3f, 5f), new Vector3(20f, 20f, 0.2f), Rgba.Hex(0xD03030));
            new FrameStepper(runtime).Frames(1);
            using var renderer = new Renderer();
            renderer.DrawFrame(runtime);
            wall.SetActive(false);
            new FrameStepper(runtime).Frames(1);

            Raylib.BeginDrawing();
            renderer.DrawContents(runtime);
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                // low in the view the road shows again; a stale depth would leave the fog colour there
                var view = renderer.Viewport;
                var road = Raylib.GetImageColor(image, (int)(view.X + view.Width / 2), (int)(view.Y + view.Height * 0.9f));
                Assert.True(road.R < 100 && road.G < 100 && road.B < 110, $"road {road}");
                var sky = Raylib.GetImageColor(image, (int)(view.X + view.Width / 2), (int)(view.Y + 20));
                Assert.True(sky.B > sky.R && sky.B > 150, $"sky {sky}");
            }
            finally { Raylib.UnloadImage(image); }
        }
    }

    static GameObject Solid(Runtime runtime, Vector3 position, Vector3 scale, Rgba color)
    {
        var go = runtime.CreateObject("Solid");
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Shape = Shape.Box;
        renderer.Color = color;
        return go;
    }
}

/// <summary>A theory that opens a real window: skipped, saying why, when there is no display to open it on.</summary>
sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (DisplayProbe.Problem() is string problem)
            Skip = $"needs a display for a raylib window ({problem}); run under xvfb-run";
    }
}
