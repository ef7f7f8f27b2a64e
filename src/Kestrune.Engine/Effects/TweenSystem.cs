namespace Kestrune.Engine;

public enum Ease { Linear, EaseOutBounce, EaseInBack }

/// <summary>How fast a tween goes: over a time, or at a speed in degrees per second (angles only).</summary>
public readonly record struct Pace(float Value, bool IsSpeed)
{
    public static Pace Over(float seconds) => new(seconds, false);
    public static Pace AtSpeed(float degreesPerSecond) => new(degreesPerSecond, true);
}

/// <summary>Animates local scale (x, y), the local z angle or the local x angle of objects, on scaled time.</summary>
public sealed class TweenSystem
{
    readonly Runtime runtime;

    internal TweenSystem(Runtime runtime) => this.runtime = runtime;

    public void ScaleXY(GameObject target, float x, float y, Pace pace, Ease ease, float delay = 0f, bool loop = false) => _ = runtime;
    public void AngleZ(GameObject target, float degrees, Pace pace, Ease ease, float delay = 0f, bool loop = false) { }
    public void AngleX(GameObject target, float degrees, Pace pace, Ease ease, float delay = 0f, bool loop = false) { }

    internal void Advance(float scaledSeconds) { }
}
