using Kestrune.Desktop.CommandLine;
using Kestrune.Engine;
using Kestrune.Game;
using Raylib_cs;

namespace Kestrune.Desktop.Hosting;

/// <summary>
/// --replay FILE: plays a ride's record back, in the window at the frame rate asked for or headless
/// and flat out, and checks that it ends as recorded (score, crash tick, digest of the world).
/// The player's progress is never touched: the ride runs on a store of its own in memory.
/// Exit 0 when it matches, 1 when it does not, 2 for a file that is no usable record.
/// </summary>
static class ReplayRun
{
    public const int Mismatch = 1;
    /// <summary>Ticks a ride may run on after its record's input without crashing before we call it a mismatch.</summary>
    const int GraceTicks = 2 * TickClock.TicksPerSecond;
    /// <summary>In the window the crash stays in view this long before the run ends.</summary>
    const float LingerSeconds = 2.5f;

    public static int Run(GameOptions options, string file, TextWriter output, TextWriter error)
    {
        var record = Load(file, out string problem);
        if (record is null)
        {
            error.WriteLine($"{file}: {problem}");
            return ExitCodes.BadInput;
        }
        if (ReplayCheck.Refusal(record, GameVersion.Current) is string refusal)
        {
            error.WriteLine($"{file}: {refusal}");
            return ExitCodes.BadInput;
        }

        bool windowed = !options.Headless;
        if (windowed && DisplayProbe.Problem() is string noDisplay)
        {
            error.WriteLine(DisplayProbe.NoDisplayLine(noDisplay));
            return ExitCodes.Unavailable;
        }

        // a replay keeps no log file: its lines go to the terminal with --verbose, else only problems do
        var log = new GameLog();
        if (options.Verbose) log.AddSink(new ConsoleLogSink());
        else log.AddReportSink(new ConsoleLogSink());
        log.Write($"{BuildInfo.Describe()} replaying {file}: seed {record.Seed}, {record.TickCount} ticks{(windowed ? "" : ", headless")}.");
        var settings = new GameSettings();
        var runtime = new Runtime(new MemoryPreferenceStore(), new DesktopPlatform(log, settings.ApplicationId, hasWindow: windowed), log, record.Seed);
        runtime.Audio.Muted = options.Mute || !windowed;
        runtime.Preferences.SetInt(PreferenceKeys.CurrentBikeIndex, record.BikeIndex);
        var player = new ReplayPlayer(record);
        var replays = new RideReplays { Player = player };
        GameManager.Instance.isTutorial = false;

        using var window = windowed ? Window.Open(options, log) : null;
        if (windowed && window is null)
        {
            error.WriteLine(DisplayProbe.NoDisplayLine(DisplayProbe.WindowNotOpened));
            return ExitCodes.Unavailable;
        }
        GameBootstrap.Configure(runtime, settings, replays);
        runtime.Scenes.LoadNow(GameSceneBuilder.SceneName);

        var pacer = new FramePacer(options.FramesPerSecond);
        bool flatOut = !windowed || options.FixedStep;
        int graceLeft = GraceTicks;
        double lingerLeft = windowed ? LingerSeconds : 0;
        while (true)
        {
            if (window is not null && Raylib.WindowShouldClose()) break;
            float real = flatOut ? 1f / options.FramesPerSecond : pacer.WaitForNextFrame();
            int ticks = flatOut ? runtime.Ticks.AdvanceFixed(options.FramesPerSecond) : runtime.Ticks.Advance(real);
            runtime.RunTicks(ticks, player.BeforeTick, player.BeforeClock);
            window?.Renderer.DrawFrame(runtime);
            runtime.FinishLastTick(ticks);
            window?.Audio?.Mirror(runtime.Audio);
            if (replays.LastRecord is not null)
            {
                lingerLeft -= real;
                if (lingerLeft <= 0) break;
            }
            else if (player.InputOver && (graceLeft -= ticks) <= 0) break;
        }

        if (replays.LastRecord is null && !player.InputOver)
        {
            error.WriteLine($"{file}: the replay was closed at tick {player.Tick} of {record.TickCount}, before its end");
            return Mismatch;
        }
        if (ReplayCheck.Mismatch(record, replays.LastRecord) is string mismatch)
        {
            error.WriteLine($"{file}: {mismatch}");
            return Mismatch;
        }
        output.WriteLine($"The replay matches its record: score {record.Score}, crash at tick {record.CrashTick}, digest {record.DigestText}.");
        return ExitCodes.Ok;
    }

    static RideRecord? Load(string file, out string problem)
    {
        var read = SafeFile.TryRead(file, RideRecord.MaxFileBytes, out var bytes, out problem);
        switch (read)
        {
            case SafeReadResult.Read: return RideRecord.TryDecode(bytes, out problem);
            case SafeReadResult.Absent: problem = "no such file"; return null;
            case SafeReadResult.TooLarge: problem = $"larger than a ride's record can be ({problem})"; return null;
            default: problem = problem.Length > 0 ? problem : "cannot be read"; return null;
        }
    }
}
