namespace Kestrune.Engine;

public enum Ease { Linear, EaseOutBounce, EaseInBack }

/// <summary>Easing curves from 0..1 to 0..1; both ends are exact, whatever the curve's arithmetic gives there.</summary>
public static class Easing
{
    // the usual back overshoot: about 10 % below the start before it swings to the end
    const float BackOvershoot = 1.70158f;
    const float BounceStrength = 7.5625f;
    const float BounceSpan = 2.75f;

    public static float Apply(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        return ease switch
        {
            Ease.EaseOutBounce => OutBounce(t),
            Ease.EaseInBack => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t,
            _ => t,
        };
    }

    // four arcs of falling height, the last touching 1 at t = 1
    static float OutBounce(float t)
    {
        if (t < 1f / BounceSpan) return BounceStrength * t * t;
        if (t < 2f / BounceSpan) { t -= 1.5f / BounceSpan; return BounceStrength * t * t + 0.75f; }
        if (t < 2.5f / BounceSpan) { t -= 2.25f / BounceSpan; return BounceStrength * t * t + 0.9375f; }
        t -= 2.625f / BounceSpan;
        return BounceStrength * t * t + 0.984375f;
    }
}
