namespace Kestrune.Engine;

/// <summary>The one shared random generator. Integer draws are uniform over [a, b); real draws over the closed [a, b].</summary>
public sealed class GameRandom
{
    const int RealSteps = 1 << 24;
    System.Random rng;

    public GameRandom(int seed)
    {
        rng = new System.Random(seed);
        Seed = seed;
    }

    /// <summary>The seed the generator was last started from.</summary>
    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        rng = new System.Random(seed);
        Seed = seed;
    }

    /// <summary>Draws made since start: what a ride's onlooker (a ghost) must never add to.</summary>
    public long Draws { get; private set; }

    /// <summary>a, a+1, …, b−1; returns a when b ≤ a.</summary>
    public int Range(int a, int b)
    {
        if (b <= a) return a;
        Draws++;
        return rng.Next(a, b);
    }

    /// <summary>Uniform over [a, b], both ends included.</summary>
    public float Range(float a, float b)
    {
        Draws++;
        float t = rng.Next(0, RealSteps + 1) / (float)RealSteps;
        float v = a + (b - a) * t;
        return t == 1f ? b : v;
    }

    public float Value => Range(0f, 1f);
}
