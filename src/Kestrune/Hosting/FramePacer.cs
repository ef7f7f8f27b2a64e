using System.Diagnostics;

namespace Kestrune.Desktop.Hosting;

/// <summary>
/// Our own frame pacing (vsync is off so the frame rate is the player's choice). A sleep wakes a little
/// late, by how much depends on the machine and its load, so the pacer keeps how late its recent sleeps
/// woke, sleeps in one go until that much before the frame's turn and spins only the rest: a fraction of a
/// millisecond a frame where sleeps wake on time instead of the last 2 ms of old, and never more than
/// that on a busy machine. At 0 frames per second (no cap) it does not wait at all and only measures.
/// </summary>
public sealed class FramePacer
{
    const float UncappedFirstFrame = 1f / 60f;
    readonly long periodTicks;
    readonly SleepLateness lateness = new();
    long deadline;
    long lastStart;
    long spunTicks;
    bool started;

    public FramePacer(int framesPerSecond)
    {
        if (framesPerSecond < 0) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        periodTicks = framesPerSecond == 0 ? 0 : Stopwatch.Frequency / framesPerSecond;
    }

    /// <summary>All the time spent spinning so far (the pacer's CPU cost beyond its sleeps).</summary>
    public TimeSpan Spun => Stopwatch.GetElapsedTime(0, spunTicks);

    /// <summary>Waits for the next frame's turn and returns the real seconds since the previous frame began.</summary>
    public float WaitForNextFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (!started)
        {
            started = true;
            lastStart = deadline = now;
            return periodTicks > 0 ? periodTicks / (float)Stopwatch.Frequency : UncappedFirstFrame;
        }
        if (periodTicks == 0)
        {
            float elapsed = (now - lastStart) / (float)Stopwatch.Frequency;
            lastStart = now;
            return elapsed;
        }
        deadline += periodTicks;
        // far behind (a stall, a breakpoint): start counting afresh rather than racing to catch up
        if (now - deadline > periodTicks) deadline = now;
        now = WaitUntil(deadline, now);
        float seconds = (now - lastStart) / (float)Stopwatch.Frequency;
        lastStart = now;
        return seconds;
    }

    long WaitUntil(long target, long now)
    {
        // sleep while even a sleep as late as the recent ones still wakes before the turn
        while (target - now - lateness.Margin >= PreciseSleep.ShortestTicks)
        {
            long asked = PreciseSleep.For(target - now - lateness.Margin);
            long woke = Stopwatch.GetTimestamp();
            lateness.Add(woke - now - asked);
            now = woke;
        }
        long spinFrom = now;
        while (now < target)
        {
            Thread.SpinWait(8);
            now = Stopwatch.GetTimestamp();
        }
        spunTicks += now - spinFrom;
        return now;
    }
}
