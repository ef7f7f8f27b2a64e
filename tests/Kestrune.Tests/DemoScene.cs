/*
 * Builds a fixed scene that puts many of the renderer's features in one picture: solid shapes,
 * fog, a light, particles and a canvas with text, icons, buttons and an input field. Build creates
 * it all in the given runtime and returns the camera. Solid and AddButton make the repeated
 * objects, and Solid hands its object back so that Build can turn it or add a component. Positions
 * and colours come from constants and the loop index, so the same arguments give the same layout.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Tests;

/// <summary>A small road scene for looking at the renderer: a slab of road, boxes as cars, a lamp, a camera, a title.</summary>
static class DemoScene
{
    public const string Title = "KESTRUNE";

    /// <summary>Builds the scene; <paramref name="extraBoxes"/> more boxes line the road for load tests.</summary>
    public static Camera Build(Runtime runtime, int extraBoxes = 0)
    {
        var look = runtime.CreateObject("Look").AddComponent<SceneLook>();
        look.FogStart = 60f;
        look.FogEnd = 220f;

        // The rig holds the position and its child the rotation, so the camera stands at (0, 4,
        // 10) and can be moved without changing its tilt.
        var rig = runtime.CreateObject("Rig");
        rig.Transform.LocalPosition = new Vector3(0f, 4f, 10f);
        var cameraObject = runtime.CreateObject("Camera", rig);
        // looking down the road towards −z, tipped down a little
        cameraObject.Transform.LocalEulerAngles = new Vector3(12f, 180f, 0f);
        var camera = cameraObject.AddComponent<Camera>();

        // For a unit box centred on its origin the road's top lies at -0.1 + 0.1 = 0 and the
        // verge's at -0.2, so the two surfaces do not share a plane and flicker. The road ends at
        // z = -220, which is 230 from the camera and past FogEnd.
        Solid(runtime, "Road", Shape.Box, new Vector3(0f, -0.1f, -100f), new Vector3(12f, 0.2f, 240f), Rgba.Hex(0x3A3D44));
        Solid(runtime, "Verge", Shape.Box, new Vector3(0f, -0.3f, -100f), new Vector3(80f, 0.2f, 240f), Rgba.Hex(0x4F8A3C));
        Solid(runtime, "CarLeft", Shape.Box, new Vector3(3.5f, 0.8f, -20f), new Vector3(2f, 1.4f, 4f), Rgba.Hex(0xD03030));
        Solid(runtime, "CarRight", Shape.Box, new Vector3(-3.5f, 0.8f, -35f), new Vector3(2f, 1.4f, 4f), Rgba.Hex(0x3060D0));
        // Turned a quarter about z, the cylinder's axis lies across the road, so its 0.4 height
        // becomes the wheel's width. Its centre at 0.5 puts the 1-wide rim on the road.
        Solid(runtime, "Wheel", Shape.Cylinder, new Vector3(0f, 0.5f, -8f), new Vector3(1f, 0.4f, 1f), Rgba.Hex(0x202020))
            .Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Solid(runtime, "Ball", Shape.Sphere, new Vector3(-1.5f, 1f, -12f), Vector3.One * 1.5f, Rgba.Hex(0xE0C040));
        Solid(runtime, "Cone", Shape.Cone, new Vector3(1.8f, 0.6f, -10f), new Vector3(0.8f, 1.2f, 0.8f), Rgba.Hex(0xFF7A00));
        Solid(runtime, "Ramp", Shape.Wedge, new Vector3(0f, 0.5f, -26f), new Vector3(3f, 1f, 3f), Rgba.Hex(0xA0A0A8));
        // CarLeft's near face is at z = -20 + 2 = -18, so a 0.4 ball centred at -17.9 sticks out
        // of it towards the camera.
        var lamp = Solid(runtime, "Lamp", Shape.Sphere, new Vector3(3.5f, 1.6f, -17.9f), Vector3.One * 0.4f, Rgba.Hex(0x402000));
        lamp.AddComponent<LightSource>().On = true;

        var exhaust = runtime.CreateObject("Exhaust");
        exhaust.Transform.LocalPosition = new Vector3(-0.6f, 0.8f, 2f);
        exhaust.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f); // blows back towards the camera
        var fire = exhaust.AddComponent<ParticleEmitter>();
        fire.StartSize = 0.35f;

        // The lowest bit of i picks the side and i >> 1 numbers the pair. Pairs stand 2.5 apart
        // and z wraps after 92 of them (92 × 2.5 = 230), when the whole-number division moves x
        // out by 3. Box 185 is pair 92 on the negative side: z = -6, x = -11.
        for (int i = 0; i < extraBoxes; i++)
        {
            float side = (i & 1) == 0 ? 1f : -1f;
            float z = -6f - 2.5f * (i >> 1) % 230f;
            float x = side * (8f + 3f * ((i >> 1) / 92));
            var shape = (Shape)(i % 5);
            // The offset varies the colour from post to post without a random source: i = 1 adds
            // 37 and gives 0x8088B5.
            Solid(runtime, "Post", shape, new Vector3(x, 1f, z), new Vector3(1f, 2f, 1f), Rgba.Hex(0x808890u + (uint)(i * 37 % 200)));
        }

        var canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var title = runtime.CreateObject("Title", canvas);
        // Canvas y runs downwards, so this anchor is the top centre and the offset 110 goes down
        // from it. The badge's anchor (0, 1) is the bottom left, which is why its y offset is
        // negative.
        title.AddComponent(UiRect.At(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(640f, 120f)));
        var text = title.AddComponent<Text>();
        text.Content = Title;
        text.FontSize = 96f;
        text.Outline = true;
        var badge = runtime.CreateObject("Badge", canvas);
        badge.AddComponent(UiRect.At(new Vector2(0f, 1f), new Vector2(100f, -100f), new Vector2(120f, 120f)));
        var icon = badge.AddComponent<Image>();
        icon.Shape = ImageShape.Icon;
        icon.Icon = "trophy";
        icon.Color = Rgba.Hex(0xFFD040);
        AddButton(runtime, canvas, "Play", new Vector2(0f, 380f), "play");
        AddButton(runtime, canvas, "Sound", new Vector2(-200f, 380f), "speaker-off");
        AddButton(runtime, canvas, "Share", new Vector2(200f, 380f), "share");
        var field = runtime.CreateObject("Name", canvas);
        field.AddComponent(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(0f, 240f), new Vector2(420f, 80f)));
        // Mixes accented Latin, Greek and an emoji that takes two chars in a .NET string, so text
        // drawing meets more than ASCII.
        field.AddComponent<InputField>().Text = "Ünïcode 🏍 Ωmega";
        return camera;
    }

    /// <summary>
    /// The icon is a child object because the button's own object already carries the Image for its
    /// back; being a child, it moves with the button.
    /// </summary>
    static void AddButton(Runtime runtime, GameObject canvas, string name, Vector2 at, string iconName)
    {
        var go = runtime.CreateObject(name, canvas);
        go.AddComponent(UiRect.At(new Vector2(0.5f, 0.5f), at, new Vector2(150f, 150f)));
        var back = go.AddComponent<Image>();
        back.Shape = ImageShape.RoundedRectangle;
        back.Color = Rgba.Hex(0x2C6BE0, 230);
        go.AddComponent<Button>();
        var glyph = runtime.CreateObject("Icon", go);
        glyph.AddComponent(UiRect.Stretch(30f));
        var icon = glyph.AddComponent<Image>();
        icon.Shape = ImageShape.Icon;
        icon.Icon = iconName;
    }

    /// <summary>
    /// The object has no parent, so the local position given is also its place in the world.
    /// </summary>
    static GameObject Solid(Runtime runtime, string name, Shape shape, Vector3 position, Vector3 scale, Rgba color)
    {
        var go = runtime.CreateObject(name);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Color = color;
        return go;
    }
}
