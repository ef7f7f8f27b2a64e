using System.Diagnostics;
using System.Globalization;
using Kestrune.Desktop;
using Kestrune.Desktop.Hosting;
using Raylib_cs;

namespace Kestrune.Bench;

/// <summary>
/// The drawn ride against an empty raylib window in one window of 600 × 960, in alternating blocks so
/// both see the same machine: frames per second flat out, then CPU time per second paced to 60 fps.
/// </summary>
static class WindowBench
{
    public const int Width = 600, Height = 960;
    const int Blocks = 10;
    const double BlockSeconds = 1.5;
    const int PacedBlocks = 5;
    const double PacedSeconds = 2.0;
    const int Fps = 60;

    public static void Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Kestrune bench");
        if (!Raylib.IsWindowReady()) { Console.WriteLine("window: no display"); return; }
        var ride = new RideInView();
        var renderer = new Renderer();
        // warm both up: JIT, GL buffers, the driver's shader cache
        Empty(0.5, null);
        Ride(ride, renderer, 0.5, null);

        var emptyFps = new Figures();
        var rideFps = new Figures();
        var cost = new Figures();
        int drawn = 0, skipped = 0, triangles = 0;
        for (int b = 0; b < Blocks; b++)
        {
            emptyFps.Add(Empty(BlockSeconds, null));
            rideFps.Add(Ride(ride, renderer, BlockSeconds, null));
            // each pair of neighbouring blocks gives one ratio
            cost.Add(emptyFps.Last / rideFps.Last);
            drawn = renderer.LastDrawCount;
            skipped = renderer.LastSkippedCount;
            triangles = renderer.LastTriangleCount;
        }
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"frame rate, {Blocks} alternating blocks of {BlockSeconds} s, min / median / max:"));
        Console.WriteLine(string.Create(c, $"  empty raylib window:   {emptyFps.Format("F0")} fps"));
        Console.WriteLine(string.Create(c, $"  ride, {RideInView.CarCount} cars:        {rideFps.Format("F0")} fps"));
        Console.WriteLine(string.Create(c, $"  frame cost / empty:    {cost.Format("F2")} by block pair (of the medians: {emptyFps.Median / rideFps.Median:F2}x)"));
        Console.WriteLine(string.Create(c, $"  cars in view: at least {ride.FewestInView} of {RideInView.CarCount} in every frame; in the last frame {drawn} solids drawn ({triangles} triangles), {skipped} left out (outside the view or under a pixel)"));

        var emptyCpu = new Figures();
        var rideCpu = new Figures();
        var cpuRatio = new Figures();
        var fillCpu = new Figures();
        var fillRatio = new Figures();
        for (int b = 0; b < PacedBlocks; b++)
        {
            emptyCpu.Add(CpuPerSecond(() => Empty(PacedSeconds, new FramePacer(Fps))));
            rideCpu.Add(CpuPerSecond(() => Ride(ride, renderer, PacedSeconds, new FramePacer(Fps))));
            cpuRatio.Add(rideCpu.Last / emptyCpu.Last);
            fillCpu.Add(CpuPerSecond(() => Empty(PacedSeconds, new FramePacer(Fps), fill: true)));
            fillRatio.Add(fillCpu.Last / emptyCpu.Last);
        }
        Console.WriteLine(string.Create(c, $"CPU time per second paced to {Fps} fps, {PacedBlocks} alternating blocks of {PacedSeconds} s, min / median / max:"));
        Console.WriteLine(string.Create(c, $"  empty raylib window:   {emptyCpu.Format("F2")} cores"));
        Console.WriteLine(string.Create(c, $"  ride, {RideInView.CarCount} cars:        {rideCpu.Format("F2")} cores"));
        Console.WriteLine(string.Create(c, $"  ride / empty:          {cpuRatio.Format("F2")} by block pair (of the medians: {rideCpu.Median / emptyCpu.Median:F2}x)"));
        // what any picture that covers the window costs at the least: one opaque rectangle over the cleared window
        Console.WriteLine(string.Create(c, $"  one window-sized rectangle: {fillCpu.Format("F2")} cores, {fillRatio.Format("F2")} of the empty window by block pair"));
        Console.WriteLine(string.Create(c, $"  peak working set of this process: {Environment.WorkingSet / 1048576.0:F0} MiB now, {Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:F0} MiB peak"));
        renderer.Dispose(); // GL resources go before the window that owns them
        Raylib.CloseWindow();
    }

    /// <summary>Frames per second of an empty window (or one filled by a single rectangle) over <paramref name="seconds"/>, flat out or paced.</summary>
    static double Empty(double seconds, FramePacer? pacer, bool fill = false)
    {
        int frames = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            pacer?.WaitForNextFrame();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkGray);
            if (fill)
            {
                // opaque, as the scene's solids are drawn: blending would read every pixel back
                Rlgl.DisableColorBlend();
                Raylib.DrawRectangle(0, 0, Width, Height, Color.SkyBlue);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
            Raylib.EndDrawing();
            frames++;
        }
        return frames / clock.Elapsed.TotalSeconds;
    }

    static double Ride(RideInView ride, Renderer renderer, double seconds, FramePacer? pacer)
    {
        int frames = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            float dt = pacer?.WaitForNextFrame() ?? 1f / Fps;
            ride.Run(dt);
            renderer.DrawFrame(ride.Runtime);
            ride.Finish();
            frames++;
        }
        return frames / clock.Elapsed.TotalSeconds;
    }

    /// <summary>CPU time of the whole process (every thread, the GL driver's too) per wall second.</summary>
    static double CpuPerSecond(Action block)
    {
        var cpu = Environment.CpuUsage.TotalTime;
        var clock = Stopwatch.StartNew();
        block();
        return (Environment.CpuUsage.TotalTime - cpu).TotalSeconds / clock.Elapsed.TotalSeconds;
    }

    /// <summary>Only the drawn ride, flat out for <paramref name="seconds"/>: for a profiler to watch.</summary>
    public static void RideOnly(double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Kestrune bench");
        if (!Raylib.IsWindowReady()) { Console.WriteLine("window: no display"); return; }
        var ride = new RideInView();
        var renderer = new Renderer();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ride, {RideInView.CarCount} cars: {Ride(ride, renderer, seconds, null):F0} fps, {renderer.LastDrawCount} solids, {renderer.LastTriangleCount} triangles"));
        renderer.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>The child the launch and memory figures compare the game with: an empty window, <paramref name="frames"/> paced frames.</summary>
    public static void EmptyChild(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Kestrune bench");
        if (!Raylib.IsWindowReady()) return;
        var pacer = new FramePacer(Fps);
        for (int i = 0; i < frames; i++)
        {
            pacer.WaitForNextFrame();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkGray);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }
}
