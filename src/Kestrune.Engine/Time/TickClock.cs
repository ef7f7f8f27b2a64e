namespace Kestrune.Engine;

/// <summary>
/// Turns rendered frames into the game's fixed 60 Hz ticks, so the game plays the same at any
/// frame rate. The ticks run just ahead of the clock: after a frame, the last tick's state is at or
/// slightly past the frame's moment, and <see cref="Blend"/> says where that moment lies between
/// the last two ticks (1 at the last tick itself, as at 60 or 30 fps; less at 144 fps).
/// </summary>
public sealed class TickClock
{
    public const int TicksPerSecond = 60;
    public const float TickSeconds = 1f / TicksPerSecond;
    /// <summary>A stall is caught up by at most this many ticks (the longest frame counted, 1/3 s); the rest is dropped.</summary>
    public const int MaxTicksPerFrame = 20;

    /// <summary>
    /// A tick that would end within this much of the frame's moment is not run early: without it
    /// the frame pacer's microsecond jitter around a tick's end would flip the blend between 0 and 1.
    /// </summary>
    const double Tolerance = 0.1 / TicksPerSecond;

    // real-clock runs: seconds of the clock not yet covered by ticks, in (Tolerance − tick, Tolerance]
    double uncovered;
    // fixed-step runs count exactly, in units of 1 / (60 × fps) seconds
    long fixedUncovered;

    /// <summary>Where the frame's moment lies between the previous tick (0) and the last (1).</summary>
    public float Blend { get; private set; } = 1f;

    /// <summary>Ticks run since start.</summary>
    public long Ticks { get; private set; }

    /// <summary>A frame of <paramref name="realSeconds"/> on the real clock: how many ticks to run now.</summary>
    public int Advance(double realSeconds)
    {
        if (double.IsNaN(realSeconds) || realSeconds < 0) realSeconds = 0;
        uncovered += Math.Min(realSeconds, GameTime.MaxFrameDuration);
        int ticks = 0;
        while (uncovered > Tolerance)
        {
            uncovered -= TickSeconds;
            ticks++;
        }
        if (ticks > MaxTicksPerFrame)
        {
            ticks = MaxTicksPerFrame;
            uncovered = 0;
        }
        Blend = (float)Math.Clamp(1.0 + uncovered * TicksPerSecond, 0.0, 1.0);
        Ticks += ticks;
        return ticks;
    }

    /// <summary>
    /// A frame of exactly 1/<paramref name="framesPerSecond"/> s (a fixed step): how many ticks to run now.
    /// Counted in whole numbers, so 144 frames always make 60 ticks.
    /// </summary>
    public int AdvanceFixed(int framesPerSecond)
    {
        if (framesPerSecond <= 0) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        long tick = framesPerSecond;
        fixedUncovered += TicksPerSecond;
        int ticks = 0;
        // the same tolerance as the real clock, a tenth of a tick: 10 × uncovered > tick
        while (10 * fixedUncovered > tick)
        {
            fixedUncovered -= tick;
            ticks++;
        }
        Blend = Math.Clamp(1f + fixedUncovered / (float)tick, 0f, 1f);
        Ticks += ticks;
        return ticks;
    }
}
