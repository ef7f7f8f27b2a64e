using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>One band of tilt readings: where the bike turns to, and how much sideways speed it adds.</summary>
readonly struct SteeringBand
{
    public SteeringBand(float low, float high, bool positive, Vector3 fast, Vector3 slow, float increment)
    {
        Low = low;
        High = high;
        Positive = positive;
        FastTarget = Rotation.FromEuler(fast);
        SlowTarget = Rotation.FromEuler(slow);
        Increment = increment;
    }

    public float Low { get; }
    public float High { get; }
    /// <summary>Positive bands hold low &lt; a ≤ high; negative ones low ≤ a &lt; high (the end nearer 0 is open).</summary>
    public bool Positive { get; }
    /// <summary>Target above the start speed: a deeper roll.</summary>
    public Quaternion FastTarget { get; }
    /// <summary>Target at the start speed or below.</summary>
    public Quaternion SlowTarget { get; }
    public float Increment { get; }

    public bool Contains(float a) => Positive ? a > Low && a <= High : a >= Low && a < High;
}

/// <summary>The eight tilt bands of the bike. Heading 180 is straight on; ±5 degrees either side; z is the roll.</summary>
static class SteeringBands
{
    public static readonly Quaternion Upright = Rotation.FromEuler(0f, 180f, 0f);

    static readonly SteeringBand[] Bands =
    {
        new(0.1f, 0.2f, true, new(0f, 180f, -10f), new(0f, 180f, 0f), 8f),
        new(0.2f, 0.4f, true, new(0f, -175f, -20f), new(0f, -175f, -5f), 13f),
        new(0.4f, 0.7f, true, new(0f, -175f, -25f), new(0f, -175f, -10f), 20f),
        new(0.7f, 1.0f, true, new(0f, -175f, -30f), new(0f, -175f, -15f), 23f),
        new(-0.2f, -0.1f, false, new(0f, 180f, 10f), new(0f, 180f, 0f), 8f),
        new(-0.4f, -0.2f, false, new(0f, 175f, 20f), new(0f, 175f, 5f), 13f),
        new(-0.7f, -0.4f, false, new(0f, 175f, 25f), new(0f, 175f, 10f), 20f),
        new(-1.0f, -0.7f, false, new(0f, 175f, 30f), new(0f, 175f, 15f), 23f),
    };

    /// <summary>The band holding <paramref name="a"/>; none past ±1.</summary>
    public static bool TryFind(float a, out SteeringBand band)
    {
        foreach (var b in Bands)
        {
            if (b.Contains(a))
            {
                band = b;
                return true;
            }
        }
        band = default;
        return false;
    }
}
