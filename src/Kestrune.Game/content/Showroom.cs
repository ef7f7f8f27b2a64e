using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Game.Parts;

namespace Kestrune.Game;

/// <summary>The front end's backdrop: the highway at dusk, seen from beside a turntable that bikes stand on.</summary>
public static class Showroom
{
    /// <summary>Builds the look, the road, the camera and the turntable; returns the turntable's top, where the bikes go.</summary>
    public static GameObject Build(Runtime runtime)
    {
        var look = runtime.CreateObject("SceneLook").AddComponent<SceneLook>();
        // dusk: a warm low sky and a short haze, so the bike stands out against the road
        look.Sky = Rgba.Hex(0x3C4C7C);
        look.Fog = Rgba.Hex(0xE39A6E);
        look.FogStart = 20f;
        look.FogEnd = 150f;
        look.Ambient = Rgba.Hex(0x5A5270);
        look.Sun = Rgba.Hex(0xFFC89A);
        look.SunDirection = Vector3.Normalize(new Vector3(-0.5f, -0.45f, -0.75f));
        Highway.Build(runtime);

        var camera = Root(runtime, "MainCamera", new Vector3(0f, 2.5f, 5.2f), new Vector3(14f, 180f, 0f));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.Far = Highway.ViewDistance;

        // the road stretches away behind the turntable
        var stand = Root(runtime, "Turntable", new Vector3(0f, 0f, -1.4f));
        Part(stand, "Plinth", Shape.Cylinder, new Vector3(0f, 0.07f, 0f), new Vector3(3.2f, 0.1f, 3.2f), Rgba.Hex(0x2A2E38));
        // the glowing ring sits lower than the plinth's top so the two faces never share a plane
        Part(stand, "Ring", Shape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(3.4f, 0.04f, 3.4f), Rgba.Hex(0xFFB21E), unlit: true);
        return Group(stand, "Spinner", new Vector3(0f, 0.12f, 0f), new Vector3(0f, 210f, 0f));
    }
}
