namespace Kestrune.Desktop.Input;

/// <summary>
/// The keyboard's stand-in for tilting the phone: holding a side key leans the reading towards
/// ±0.8 g in a quarter of a second, and letting go brings it back to level just as fast.
/// </summary>
public static class TiltRamp
{
    /// <summary>The reading a held key leans towards: a firm tilt that still leaves the stick room to go further.</summary>
    public const float KeyTilt = 0.8f;
    /// <summary>How long a held key takes to reach <see cref="KeyTilt"/> from level.</summary>
    public const float RampSeconds = 0.25f;
    public const float RatePerSecond = KeyTilt / RampSeconds;

    /// <summary>The next reading: <paramref name="current"/> moved towards <paramref name="target"/> by at most one frame's worth, never past it.</summary>
    public static float Step(float current, float target, float seconds)
    {
        if (!(seconds > 0f)) return current;
        float step = RatePerSecond * seconds;
        if (current < target) return MathF.Min(current + step, target);
        if (current > target) return MathF.Max(current - step, target);
        return target;
    }

    /// <summary>−0.8, 0 or +0.8 from the side keys; the right side tilts positive, both together cancel.</summary>
    public static float KeyTarget(bool left, bool right) => (right ? KeyTilt : 0f) - (left ? KeyTilt : 0f);
}
