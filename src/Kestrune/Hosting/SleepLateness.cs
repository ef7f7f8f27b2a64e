using System.Diagnostics;

namespace Kestrune.Desktop.Hosting;

/// <summary>
/// How late the pacer's recent sleeps woke, as the third latest of the last 240 (4 s at 60 fps): about
/// the 99th percentile. A sleep that wakes after the frame's turn makes that frame late, so the pacer
/// stops sleeping this long before the turn; the two latest wakes are left out, since spinning for every
/// rare stall of a busy machine would burn the spin in every frame for it, and a spinning thread is put
/// off by such a stall just the same.
/// </summary>
sealed class SleepLateness
{
    const int Kept = 240;
    // the margin before the first sleeps, and its bounds: never more spinning than the 2 ms of old
    static readonly long FirstMargin = Stopwatch.Frequency / 1000;
    static readonly long Guard = Stopwatch.Frequency / 20_000;
    static readonly long MostMargin = Stopwatch.Frequency / 500;

    readonly long[] recent = new long[Kept];
    int count, next;

    /// <summary>How long before a deadline to stop sleeping.</summary>
    public long Margin { get; private set; } = FirstMargin;

    public void Add(long ticksLate)
    {
        recent[next] = Math.Max(0, ticksLate);
        next = (next + 1) % Kept;
        if (count < Kept) count++;
        if (count < 3) return;
        // the three latest in one pass: first >= second >= third
        long first = 0, second = 0, third = 0;
        for (int i = 0; i < count; i++)
        {
            long v = recent[i];
            if (v > first) (first, second, third) = (v, first, second);
            else if (v > second) (second, third) = (v, second);
            else if (v > third) third = v;
        }
        Margin = Math.Min(third + Guard, MostMargin);
    }
}
