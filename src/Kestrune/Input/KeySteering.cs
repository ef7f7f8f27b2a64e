namespace Kestrune.Desktop.Input;

/// <summary>The side keys' stand-in for tilting the phone: a held key leans the reading to a moderate tilt, Shift to a harder one.</summary>
public sealed class KeySteering
{
    public KeySteering(SteeringFeel? feel = null) => Feel = feel ?? SteeringFeel.Default;

    public SteeringFeel Feel { get; set; }

    /// <summary>The reading the keys give now, in g; right is positive.</summary>
    public float Reading { get; private set; }

    /// <summary>The lean the keys ask for: the right side tilts positive, both sides together cancel.</summary>
    public float Target(bool left, bool right, bool hard)
    {
        float tilt = hard ? Feel.HardKeyTilt : Feel.KeyTilt;
        return (right ? tilt : 0f) - (left ? tilt : 0f);
    }

    /// <summary>One frame of <paramref name="seconds"/> with these keys held.</summary>
    public float Update(bool left, bool right, bool hard, float seconds) =>
        Reading = TiltRamp.Step(Reading, Target(left, right, hard), Feel.KeyRisePerSecond, Feel.KeyFallPerSecond, seconds);

    /// <summary>Back to level at once (the window lost the focus).</summary>
    public void Reset() => Reading = 0f;
}
