using System.Diagnostics;
using System.Globalization;
using Kestrune.Desktop;
using Kestrune.Desktop.Hosting;
using Raylib_cs;

namespace Kestrune.Bench;

/// <summary>
/// Where a frame's time goes, the empty window against the 40-car ride in rounds in one window: wall
/// time, CPU time of the whole process and of the main thread alone (the rest is mostly the GL
/// driver's rasteriser threads), and the main thread's wall time before and inside EndDrawing.
/// </summary>
static class FrameSplit
{
    const int Rounds = 3;

    public static void Run(int frames, bool paced)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(WindowBench.Width, WindowBench.Height, "Kestrune bench");
        if (!Raylib.IsWindowReady()) { Console.WriteLine("split: no display"); return; }
        var ride = new RideInView();
        var renderer = new Renderer();
        Console.WriteLine(paced ? $"paced to 60 fps, {frames} frames a block, ms per frame:" : $"flat out, {frames} frames a block, ms per frame:");
        for (int round = 0; round < Rounds; round++)
        {
            Measure("empty", frames, paced, () => { Raylib.BeginDrawing(); Raylib.ClearBackground(Color.DarkGray); }, null);
            Measure("ride", frames, paced, () => { ride.Run(1f / 60); Raylib.BeginDrawing(); renderer.DrawContents(ride.Runtime); }, ride.Finish);
        }
        renderer.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>CPU time of the calling thread so far (Linux; 0 elsewhere).</summary>
    internal static double ThreadCpuMs()
    {
        const string stat = "/proc/thread-self/schedstat";
        if (!File.Exists(stat)) return 0;
        return long.Parse(File.ReadAllText(stat).Split(' ')[0], CultureInfo.InvariantCulture) / 1e6;
    }

    static void Measure(string name, int frames, bool paced, Action draw, Action? after)
    {
        var pacer = paced ? new FramePacer(60) : null;
        var cpu = Environment.CpuUsage.TotalTime;
        double main = ThreadCpuMs();
        var wall = Stopwatch.StartNew();
        long drawTicks = 0, endTicks = 0;
        for (int i = 0; i < frames; i++)
        {
            pacer?.WaitForNextFrame();
            long t0 = Stopwatch.GetTimestamp();
            draw();
            long t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            after?.Invoke();
            drawTicks += t1 - t0;
            endTicks += t2 - t1;
        }
        double w = wall.Elapsed.TotalMilliseconds / frames;
        double c = (Environment.CpuUsage.TotalTime - cpu).TotalMilliseconds / frames;
        double m = (ThreadCpuMs() - main) / frames;
        double tick = 1000.0 / Stopwatch.Frequency / frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name,-5} wall {w,5:F2}  cpu {c,5:F2} (main thread {m,5:F2}, other threads {c - m,5:F2})  main thread: before EndDrawing {drawTicks * tick,5:F2}, in it {endTicks * tick,5:F2}"));
    }
}
