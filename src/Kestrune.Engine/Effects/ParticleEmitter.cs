namespace Kestrune.Engine;

/// <summary>Emits small glowing particles (exhaust fire). A start size of 0 emits nothing.</summary>
public sealed class ParticleEmitter : Component
{
    public float StartSize { get; set; }
    public Rgba StartColor { get; set; } = Rgba.Hex(0xFFB030);
    public Rgba EndColor { get; set; } = Rgba.Hex(0xFF3010, 0);
    /// <summary>Particles per second.</summary>
    public float Rate { get; set; } = 60f;
    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 0.25f;
    /// <summary>Speed along the object's own −z axis (backwards out of an exhaust), units per second.</summary>
    public float Speed { get; set; } = 6f;
}
