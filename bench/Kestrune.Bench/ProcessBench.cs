using System.Diagnostics;
using System.Globalization;

namespace Kestrune.Bench;

/// <summary>
/// Figures of whole processes, the real game against an empty raylib window started the same way:
/// launch to the first frame (a run of one frame, start to exit) and peak memory during a ride, both
/// in alternating runs so the machine's other load falls on both alike.
/// </summary>
static class ProcessBench
{
    const int LaunchRuns = 10;
    const int RideRuns = 3;
    const int RideFrames = 900; // 15 s at 60 fps: the autopilot leaves the menu and rides

    public static void Run()
    {
        string? game = GamePath();
        if (game is null) { Console.WriteLine("processes: the game's executable is not beside the bench"); return; }
        var data = Directory.CreateTempSubdirectory("kestrune-bench-");
        try
        {
            var emptyLaunch = new Figures();
            var gameLaunch = new Figures();
            for (int i = 0; i < LaunchRuns; i++)
            {
                emptyLaunch.Add(Start(Self("empty-child", "1"), out _));
                gameLaunch.Add(Start(Game(game, data.FullName, "--frames", "1"), out _));
            }
            var emptyPeak = new Figures();
            var gamePeak = new Figures();
            string frames = RideFrames.ToString(CultureInfo.InvariantCulture);
            for (int i = 0; i < RideRuns; i++)
            {
                Start(Self("empty-child", frames), out long empty);
                emptyPeak.Add(empty / 1048576.0);
                Start(Game(game, data.FullName, "--frames", frames, "--autopilot", "--seed", "1"), out long ride);
                gamePeak.Add(ride / 1048576.0);
            }

            var c = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(c, $"launch to the first frame (a one-frame run, start to exit), {LaunchRuns} alternating runs, min / median / max:"));
            Console.WriteLine(string.Create(c, $"  empty raylib window:   {emptyLaunch.Format("F0")} ms"));
            Console.WriteLine(string.Create(c, $"  game:                  {gameLaunch.Format("F0")} ms"));
            Console.WriteLine(string.Create(c, $"  game / empty (medians): {gameLaunch.Median / emptyLaunch.Median:F2}x"));
            Console.WriteLine(string.Create(c, $"peak memory (resident), {RideFrames} paced frames each, {RideRuns} alternating runs, min / median / max:"));
            Console.WriteLine(string.Create(c, $"  empty raylib window:   {emptyPeak.Format("F0")} MiB"));
            Console.WriteLine(string.Create(c, $"  game, autopilot ride:  {gamePeak.Format("F0")} MiB ({gamePeak.Median - emptyPeak.Median:F0} MiB more, medians)"));
        }
        finally { data.Delete(recursive: true); }
    }

    static string? GamePath()
    {
        string folder = AppContext.BaseDirectory;
        foreach (var name in new[] { "Kestrune", "Kestrune.exe" })
            if (File.Exists(Path.Combine(folder, name))) return Path.Combine(folder, name);
        return null;
    }

    static ProcessStartInfo Self(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!);
        // run through the dotnet host: the bench's own dll as the first argument
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            info.ArgumentList.Add(typeof(ProcessBench).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    static ProcessStartInfo Game(string path, string dataDir, params string[] args)
    {
        var info = new ProcessStartInfo(path);
        info.ArgumentList.Add("--mute");
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>Runs the process to its end: wall milliseconds, and its peak resident memory read while it ran.</summary>
    static double Start(ProcessStartInfo info, out long peakBytes)
    {
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        peakBytes = 0;
        while (!process.WaitForExit(50))
        {
            try
            {
                process.Refresh();
                peakBytes = Math.Max(peakBytes, process.PeakWorkingSet64);
            }
            catch (InvalidOperationException) { break; }
        }
        process.WaitForExit();
        return clock.Elapsed.TotalMilliseconds;
    }
}
