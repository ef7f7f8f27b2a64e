using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Sky, fog and light of a scene; the renderer uses the first live one.</summary>
public sealed class SceneLook : Component
{
    public Rgba Sky { get; set; } = Rgba.Hex(0x8FB8DE);
    public Rgba Fog { get; set; } = Rgba.Hex(0xB8CCE0);
    public float FogStart { get; set; } = 120f;
    public float FogEnd { get; set; } = 320f;
    public Rgba Ambient { get; set; } = Rgba.Hex(0x606878);
    public Rgba Sun { get; set; } = Rgba.Hex(0xFFF4E0);
    /// <summary>Direction the sunlight travels, in world space.</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
}
