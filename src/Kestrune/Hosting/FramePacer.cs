using System.Diagnostics;

namespace Kestrune.Desktop.Hosting;

/// <summary>
/// Our own frame pacing (vsync is off so the frame rate is the player's choice): sleeps most of
/// the wait and spins the last stretch, since a sleep can overshoot by a millisecond. At 0 frames
/// per second (no cap) it does not wait at all and only measures.
/// </summary>
public sealed class FramePacer
{
    static readonly long SpinTicks = Stopwatch.Frequency / 500; // the last 2 ms
    const float UncappedFirstFrame = 1f / 60f;
    readonly long periodTicks;
    long deadline;
    long lastStart;
    bool started;

    public FramePacer(int framesPerSecond)
    {
        if (framesPerSecond < 0) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        periodTicks = framesPerSecond == 0 ? 0 : Stopwatch.Frequency / framesPerSecond;
    }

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
        while (deadline - now > SpinTicks)
        {
            Thread.Sleep(1);
            now = Stopwatch.GetTimestamp();
        }
        while (now < deadline) now = Stopwatch.GetTimestamp();
        float seconds = (now - lastStart) / (float)Stopwatch.Frequency;
        lastStart = now;
        return seconds;
    }
}
