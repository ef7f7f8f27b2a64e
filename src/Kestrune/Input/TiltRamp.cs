namespace Kestrune.Desktop.Input;

/// <summary>
/// Leans a tilt reading towards a target at a limited rate. A script's <c>tilt</c> line leans ±0.8 g
/// in a quarter of a second; the side keys lean at the rates of their <see cref="SteeringFeel"/>.
/// </summary>
public static class TiltRamp
{
    /// <summary>A scripted tilt moves this fast (g a second) towards its value and back to level.</summary>
    public const float RatePerSecond = 0.8f / 0.25f;

    /// <summary>The next reading: <paramref name="current"/> moved towards <paramref name="target"/> by at most one frame's worth at the script's rate, never past it.</summary>
    public static float Step(float current, float target, float seconds) =>
        Step(current, target, RatePerSecond, RatePerSecond, seconds);

    /// <summary>
    /// The next reading, moving away from level at <paramref name="rise"/> and back towards it at
    /// <paramref name="fall"/> (g a second); a swing across level falls to 0 first, then rises.
    /// </summary>
    public static float Step(float current, float target, float rise, float fall, float seconds)
    {
        if (!(seconds > 0f)) return current;
        float left = seconds;
        // towards level first: the part of the swing that brings the reading back to 0 or towards the target nearer 0
        if (current != 0f && (target == 0f || MathF.Sign(target) != MathF.Sign(current) || MathF.Abs(target) < MathF.Abs(current)))
        {
            float stop = MathF.Sign(target) == MathF.Sign(current) ? target : 0f;
            float need = MathF.Abs(current - stop) / fall;
            if (need >= left) return current - MathF.Sign(current) * fall * left;
            current = stop;
            left -= need;
        }
        if (current == target) return target;
        float step = rise * left;
        return current < target ? MathF.Min(current + step, target) : MathF.Max(current - step, target);
    }
}
