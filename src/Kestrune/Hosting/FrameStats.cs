/*
 * Keeps running totals and one maximum instead of a list of samples, so memory use stays constant
 * however long the run. The game loop calls RecordQuietFrame, when the frame qualifies, before
 * RecordFrame counts that same frame, and Write turns the totals into averages at the end.
 * Recording and writing must share one thread, because the allocation baseline is read from a
 * per-thread counter.
 */
using System.Diagnostics;
using System.Globalization;

namespace Kestrune.Desktop.Hosting;

/// <summary>The figures --stats prints at exit; recording a frame allocates nothing.</summary>
public sealed class FrameStats
{
    /// <summary>Allocations are counted after this many frames, once scenes, caches and the JIT have settled.</summary>
    public const int WarmUpFrames = 300;

    /// <summary>
    /// Wall time runs from construction, so build this just before the loop starts.
    /// </summary>
    readonly long startTicks = Stopwatch.GetTimestamp();
    long updateTicksTotal;
    long worstUpdateTicks;
    long allocatedAtWarmUp;
    long quietFrames, quietFramesAllocating, quietBytes;

    public int Frames { get; private set; }

    /// <summary>A frame after warm-up that made and destroyed no object, and what it allocated.</summary>
    public void RecordQuietFrame(long allocatedBytes)
    {
        // Frames does not yet include the current frame, so the first one counted here is number
        // 301.
        if (Frames < WarmUpFrames) return;
        quietFrames++;
        quietBytes += allocatedBytes;
        if (allocatedBytes > 0) quietFramesAllocating++;
    }

    public void RecordFrame(long updateTicks)
    {
        Frames++;
        updateTicksTotal += updateTicks;
        if (updateTicks > worstUpdateTicks) worstUpdateTicks = updateTicks;
        // Equality takes the baseline once, at the end of frame 300; at 500 frames Write divides
        // by 200.
        if (Frames == WarmUpFrames) allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>One line per figure.</summary>
    public void Write(TextWriter output, int liveObjects, int sceneLoads)
    {
        var c = CultureInfo.InvariantCulture;
        double wall = Stopwatch.GetElapsedTime(startTicks).TotalSeconds;
        double mean = Frames == 0 ? 0 : Milliseconds(updateTicksTotal) / Frames;
        output.WriteLine(string.Create(c, $"frames: {Frames}"));
        output.WriteLine(string.Create(c, $"wall seconds: {wall:F3}"));
        output.WriteLine(string.Create(c, $"mean update ms: {mean:F4}"));
        output.WriteLine(string.Create(c, $"worst update ms: {Milliseconds(worstUpdateTicks):F4}"));
        if (Frames > WarmUpFrames)
        {
            // Covers everything this thread allocated since the baseline, drawing and non-quiet
            // frames included.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmUp;
            output.WriteLine(string.Create(c, $"allocated bytes per frame: {bytes / (double)(Frames - WarmUpFrames):F1}"));
        }
        else output.WriteLine(string.Create(c, $"allocated bytes per frame: n/a (needs more than {WarmUpFrames} frames)"));
        output.WriteLine(string.Create(c, $"quiet frames (no object made or destroyed): {quietFrames}, of which allocating: {quietFramesAllocating}, bytes per quiet frame: {(quietFrames == 0 ? 0 : quietBytes / (double)quietFrames):F1}"));
        output.WriteLine(string.Create(c, $"scene loads: {sceneLoads}"));
        output.WriteLine(string.Create(c, $"live objects: {liveObjects}"));
    }

    /// <summary>
    /// Takes Stopwatch ticks, not TimeSpan ticks; multiplying by 1000.0 first keeps the fraction.
    /// </summary>
    static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
