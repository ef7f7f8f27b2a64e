using System.Diagnostics;
using Kestrune.Desktop.Ads;
using Kestrune.Desktop.Audio;
using Kestrune.Desktop.CommandLine;
using Kestrune.Desktop.Input;
using Kestrune.Desktop.Scripting;
using Kestrune.Engine;
using Kestrune.Game;
using Kestrune.Game.Players;
using Raylib_cs;

namespace Kestrune.Desktop.Hosting;

/// <summary>
/// Runs the game: window (or none), sound, data folder, then the loop. Per drawn frame: the script
/// takes its next lines, the devices are sampled into the input, the game runs as many 60 Hz
/// ticks as the frame's time asks for, the renderer draws between the last two ticks, the last
/// tick finishes, and the sound device is brought up to date.
/// </summary>
public sealed class GameHost
{
    public const string WindowTitle = "Kestrune";

    readonly GameOptions options;
    readonly TextWriter output;
    readonly TextWriter error;

    public GameHost(GameOptions options, TextWriter? output = null, TextWriter? error = null)
    {
        // the monkey plays headless and flat out: every frame is one 60th of a second of game time
        this.options = options.MonkeySeconds is null ? options : options with { Headless = true, FixedStep = true };
        this.output = output ?? Console.Out;
        this.error = error ?? Console.Error;
    }

    public static int Run(GameOptions options) => new GameHost(options).Run();

    public int Run()
    {
        if (options.ReplayFile is string replay) return ReplayRun.Run(options, replay, output, error);
        IReadOnlyList<ScriptCommand>? script = null;
        if (options.ScriptFile is string file)
        {
            try { script = ScriptParser.ParseFile(file); }
            catch (ScriptException e)
            {
                error.WriteLine(e.Message);
                return ExitCodes.BadInput;
            }
        }

        bool windowed = !options.Headless;
        if (windowed && DisplayProbe.Problem() is string problem)
        {
            error.WriteLine(DisplayProbe.NoDisplayLine(problem));
            return ExitCodes.Unavailable;
        }

        using var data = DataSetup.OpenFolder(options, error, out int dataProblem);
        if (data is null) return dataProblem;

        int seed = options.Seed ?? Environment.TickCount;
        var log = data.Log;
        StartupJitProfile.Start(data.StateFolder);
        log.Report($"{BuildInfo.Describe()} starting: seed {seed}, {options.FramesPerSecond} fps{(options.FixedStep ? ", fixed step" : "")}{(windowed ? "" : ", headless")}.");
        DesktopPlatform platform = null!;
        Runtime runtime = null!;
        ScriptRunner? runner = null;
        AdsLayer ads = null!;
        // the stores, the runtime and the first scene; a windowed game prepares them on a worker while
        // the window opens: the game never touches the window, nor the window the game
        void Prepare()
        {
            data.ReadStores();
            platform = new DesktopPlatform(log, data.Settings.ApplicationId, hasWindow: windowed);
            runtime = new Runtime(data.Preferences, platform, log, seed);
            runtime.Audio.Muted = options.Mute || !windowed;
            runner = script is null ? null : new ScriptRunner(runtime, script);
            if (options.Ads is AdsMode adsMode) data.Settings.Ads = adsMode;
            ads = new AdsLayer(runtime, data.Settings, seed);
            if (runner is not null) runner.HostControls = ads;
            GameBootstrap.Configure(runtime, data.Settings, new RideReplays(new ReplayShelf(data.Folders.Preferences, log)));
            if (runtime.Scenes.IndexOf(GameBootstrap.FirstScene) >= 0) runtime.Scenes.LoadNow(GameBootstrap.FirstScene);
            else log.Report($"No scene '{GameBootstrap.FirstScene}' in the build list: running without a scene.");
        }

        Window? window = null;
        var preparing = windowed ? Task.Run(Prepare) : null;
        if (windowed)
        {
            try { window = Window.Open(options, log); }
            finally { if (window is null) Settle(preparing); }
            if (window is null)
            {
                error.WriteLine(DisplayProbe.NoDisplayLine(DisplayProbe.WindowNotOpened));
                return ExitCodes.Unavailable;
            }
        }
        // the sounds are made on workers while the menu is built, ready for the device's first frame
        if (window?.Audio is not null) SoundRecipes.PrepareAll();
        try
        {
            if (preparing is null) Prepare();
            else preparing.GetAwaiter().GetResult();
            if (options.MonkeySeconds is int monkeySeconds)
                return MonkeyRun.Run(runtime, data, ads, seed, monkeySeconds, options.Frames, options.FramesPerSecond, output, error);
            return Loop(runtime, platform, runner, window, data, ads);
        }
        finally { window?.Dispose(); }
    }

    /// <summary>Waits for the worker to finish before what it uses goes away; its fault, if any, is not ours to report.</summary>
    static void Settle(Task? work)
    {
        try { work?.Wait(); }
        catch (AggregateException) { }
    }

    int Loop(Runtime runtime, DesktopPlatform platform, ScriptRunner? runner, Window? window, DataSetup data, AdsLayer ads)
    {
        var adsView = window is null ? null : new AdsView(ads);
        if (window is not null) window.Renderer.DrawOver = adsView!.Draw;
        var log = runtime.Log;
        var stats = new FrameStats();
        var collector = new SceneChangeCollector();
        var pacer = new FramePacer(options.FramesPerSecond);
        var settings = new SettingsApplier(data.Settings.Player, options, log);
        float fixedSeconds = 1f / options.FramesPerSecond;
        string? pendingShot = null;
        if (runner is not null)
            runner.ScreenshotRequested = path =>
            {
                if (window is null) log.Report($"Headless run: screenshot '{path}' skipped.");
                else pendingShot = path;
            };

        var autopilot = options.Autopilot ? new Autopilot() : null;
        // without a window a script's keys still steer and boost as the keyboard's would: no devices, only its keys
        var keysWithoutWindow = window is null && runner is not null ? new InputRouter(log) { FollowsFocus = false } : null;
        var noDevices = new DeviceFrame();
        // keys of the host's own (screenshot, full screen) are seen by the tick their press reaches
        bool shotKey = false, fullscreenKey = false;
        Action<Runtime> beforeTick = rt =>
        {
            window?.Input.BeforeTick(rt);
            keysWithoutWindow?.BeforeTick(rt);
            autopilot?.Drive(rt);
            runner?.BeforeTick();
            shotKey |= rt.Input.WasKeyPressed(Key.F12);
            fullscreenKey |= rt.Input.WasKeyPressed(Key.F11);
        };
        // a virtual display's focus must not pause or let go of a run that plays itself
        if (window is not null) window.Input.Router.FollowsFocus = runner is null && autopilot is null;
        // text fields take only what the window's font can draw
        if (window is not null) runtime.Ui.CanDraw = window.Renderer.CanDraw;
        int exitCode = ExitCodes.Ok;
        while (true)
        {
            if (options.Frames is int limit && stats.Frames >= limit) break;
            if (platform.QuitRequested || runner is { QuitRequested: true }) break;
            if (window is not null && Raylib.WindowShouldClose()) break;
            settings.Apply(runtime, window, ref pacer, keysWithoutWindow);

            // a fixed step gives every frame exactly 1/fps and runs flat out; otherwise we pace to --fps
            float real = options.FixedStep ? fixedSeconds : pacer.WaitForNextFrame();
            // an ad on screen holds the game: its clock runs on the host's, and the input is the ad's
            ads.BeforeFrame(real);
            // the built-in rider closes an ad as soon as it may, as a player would
            if (autopilot is not null && ads.HoldsGame) ads.TryPress(AdControls.Close);
            if (runner is not null)
            {
                // before the clock moves, so the script's durations count the ticks that ran under them
                runner.BeforeFrame();
                if (runner.Error is string message)
                {
                    error.WriteLine(message);
                    exitCode = runner.ScreenDisagreed ? ExitCodes.ScreenDisagrees : ExitCodes.BadInput;
                    break;
                }
                // a quit still lets this frame finish, so a screenshot just before it is taken
            }
            // the game runs on 60 Hz ticks, as many this frame as its time asks for
            int ticks = options.FixedStep ? runtime.Ticks.AdvanceFixed(options.FramesPerSecond) : runtime.Ticks.Advance(real);
            if (ads.HoldsGame)
            {
                adsView?.Sample(window!.Renderer);
                shotKey |= adsView is { ScreenshotKey: true };
                fullscreenKey |= adsView is { FullscreenKey: true };
            }
            else if (window is not null) window.Input.Sample(runtime, window.Renderer, runner);
            else keysWithoutWindow?.Apply(noDevices, runtime, default, runner);

            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long createdBefore = runtime.ObjectsCreated;
            int liveBefore = runtime.LiveObjectCount;
            long start = Stopwatch.GetTimestamp();
            runtime.RunTicks(ticks, beforeTick);
            long update = Stopwatch.GetTimestamp() - start;
            if (window is not null)
            {
                collector.BeforeDraw(runtime.Scenes.LoadCount);
                window.Renderer.DrawFrame(runtime);
                // screenshots read the frame just drawn, so they come before a resize to or from full screen
                if (pendingShot is not null)
                {
                    Screenshots.Save(pendingShot, log);
                    pendingShot = null;
                }
                if (shotKey) window.SaveKeyScreenshot(data.StateFolder, log);
                if (fullscreenKey)
                {
                    // F11 is the settings' window mode too, so the panel shows it and the next start keeps it
                    bool full = !window.IsFullscreen;
                    window.SetFullscreen(full);
                    data.Settings.Player.WindowMode = full ? WindowMode.FullScreen : WindowMode.Windowed;
                }
            }
            shotKey = fullscreenKey = false;
            start = Stopwatch.GetTimestamp();
            runtime.FinishLastTick(ticks);
            update += Stopwatch.GetTimestamp() - start;
            window?.Audio?.Mirror(runtime.Audio);
            if (runtime.ObjectsCreated == createdBefore && runtime.LiveObjectCount == liveBefore)
                stats.RecordQuietFrame(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
            stats.RecordFrame(update);
            collector.AfterFrame(runtime.Scenes.LoadCount, stats.Frames);
            // after the frame's figures: a save happens only in a frame where the player changed a setting
            data.SettingsFile.SaveIfChanged();
        }

        if (options.Stats) stats.Write(output, runtime.LiveObjectCount, runtime.Scenes.LoadCount);
        return exitCode;
    }
}
