using System.Diagnostics;
using System.Globalization;
using Kestrune.Desktop;
using Kestrune.Desktop.Hosting;
using Raylib_cs;

namespace Kestrune.Bench;

/// <summary>
/// How well and how cheaply the game's frame pacer holds 60 fps: the interval between frame starts
/// (mean, standard deviation, 99th percentile, max, frames more than 2 ms late) and the CPU time a
/// frame of the main thread and of the whole process, for the empty window and the 40-car ride; first
/// how late a sleep of 1 ms wakes on this machine now.
/// </summary>
static class PacingBench
{
    const int Fps = 60;

    public static void Run(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(WindowBench.Width, WindowBench.Height, "Kestrune bench");
        if (!Raylib.IsWindowReady()) { Console.WriteLine("pacing: no display"); return; }
        var ride = new RideInView();
        var renderer = new Renderer();
        var intervals = new double[frames];
        SleepLateness("Thread.Sleep(1)", () => { Thread.Sleep(1); return Stopwatch.Frequency / 1000; });
        SleepLateness("precise sleep of 1 ms", () => PreciseSleep.For(Stopwatch.Frequency / 1000));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"paced to {Fps} fps, {frames} frames each, interval between frame starts in ms:"));
        Measure("empty", intervals, () => { Raylib.BeginDrawing(); Raylib.ClearBackground(Color.DarkGray); Raylib.EndDrawing(); });
        Measure("ride", intervals, () => { ride.Run(1f / Fps); renderer.DrawFrame(ride.Runtime); ride.Finish(); });
        renderer.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>How late a sleep wakes on this machine now, over 300 sleeps.</summary>
    static void SleepLateness(string name, Func<long> sleep)
    {
        var late = new double[300];
        for (int i = 0; i < late.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            long asked = sleep();
            late[i] = (Stopwatch.GetTimestamp() - t0 - asked) * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(late);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name} wakes late by: median {late[late.Length / 2]:F3} ms, p99 {late[late.Length * 99 / 100]:F3}, max {late[^1]:F3}"));
    }

    static void Measure(string name, double[] intervals, Action frame)
    {
        var pacer = new FramePacer(Fps);
        for (int i = 0; i < Fps; i++) { pacer.WaitForNextFrame(); frame(); } // warm up
        var cpu = Environment.CpuUsage.TotalTime;
        double main = FrameSplit.ThreadCpuMs();
        long last = Stopwatch.GetTimestamp();
        for (int i = 0; i < intervals.Length; i++)
        {
            pacer.WaitForNextFrame();
            long now = Stopwatch.GetTimestamp();
            intervals[i] = (now - last) * 1000.0 / Stopwatch.Frequency;
            last = now;
            frame();
        }
        double c = (Environment.CpuUsage.TotalTime - cpu).TotalMilliseconds / intervals.Length;
        double m = (FrameSplit.ThreadCpuMs() - main) / intervals.Length;
        double mean = intervals.Average();
        double sd = Math.Sqrt(intervals.Sum(x => (x - mean) * (x - mean)) / intervals.Length);
        double period = 1000.0 / Fps;
        int late = intervals.Count(x => x > period + 2);
        var sorted = intervals.Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name,-5} mean {mean,6:F3}  sd {sd,5:F3}  min {sorted[0],6:F3}  p1 {sorted[sorted.Length / 100],6:F3}  p99 {sorted[sorted.Length * 99 / 100],6:F3}  max {sorted[^1],6:F3}  late by 2+ ms {late,3}   cpu a frame {c,5:F2} (main thread {m,5:F2}), spun {pacer.Spun.TotalMilliseconds / (intervals.Length + Fps):F2} ms a frame"));
    }
}
