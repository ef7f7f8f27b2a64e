namespace Kestrune.Desktop.Input;

/// <summary>
/// How the desktop's stand-ins for tilting the phone feel: the side keys, the stick and the mouse.
/// Every number lives here, so they can be offered as settings.
/// </summary>
/// <remarks>
/// The ride moves the bike sideways by roughly a × (10 + 1.2 × the band's increment) units a second
/// at a reading a; a held key's 0.3 g is about 7.7 units a second, so a 4-unit lane takes about half a
/// second and the wall, 5.85 units from the middle lane's centre, over 0.8 s.
/// </remarks>
public sealed record SteeringFeel
{
    public static readonly SteeringFeel Default = new();

    /// <summary>
    /// The feel scaled by the player's sensitivities: the keys lean further (and as quickly, so the
    /// time to full lean stays), the pointer asks for more tilt per unit of road. Readings stay within 1 g.
    /// </summary>
    public static SteeringFeel Scaled(float keys, float mouse) => Default with
    {
        KeyTilt = MathF.Min(1f, Default.KeyTilt * keys),
        HardKeyTilt = MathF.Min(1f, Default.HardKeyTilt * keys),
        KeyRisePerSecond = Default.KeyRisePerSecond * keys,
        KeyFallPerSecond = Default.KeyFallPerSecond * keys,
        PointerTiltPerUnit = Default.PointerTiltPerUnit * mouse,
        PointerMaxTilt = MathF.Min(1f, Default.PointerMaxTilt * mouse),
    };

    /// <summary>The reading a held side key leans to: enough to change lanes, gentle enough to stop in one.</summary>
    public float KeyTilt { get; init; } = 0.3f;

    /// <summary>The reading with Shift held as well: about 20 units a second, for a quick dodge.</summary>
    public float HardKeyTilt { get; init; } = 0.6f;

    /// <summary>How fast (g a second) a held key leans the reading away from level: <see cref="KeyTilt"/> in a tenth of a second.</summary>
    public float KeyRisePerSecond { get; init; } = 3f;

    /// <summary>How fast the reading comes back towards level when the key is let go or the other side is pressed.</summary>
    public float KeyFallPerSecond { get; init; } = 6f;

    /// <summary>A resting stick reads a little off centre; below this it is ignored, and above it the rest of its travel maps onto 0..1.</summary>
    public float StickDeadZone { get; init; } = 0.15f;

    /// <summary>Mouse steering: tilt per unit of road between the bike and the pointer, so the bike settles under the pointer.</summary>
    public float PointerTiltPerUnit { get; init; } = 0.25f;

    /// <summary>Mouse steering never leans further than this, however far away the pointer is.</summary>
    public float PointerMaxTilt { get; init; } = 0.7f;
}
