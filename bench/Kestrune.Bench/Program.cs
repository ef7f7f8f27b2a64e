/*
 * Runs the benchmark or tool named by the first argument; with none, the engine, ride, window and
 * processes figures run in that order. Some modes return at once with an exit code, while the
 * others fall through the remaining tests to the final return 0, as does a name that matches
 * nothing. The modes empty-child and saver serve child processes that ProcessBench and KillPoints
 * start from this same program, so their names and arguments must match on both sides. The ride
 * figures share the scene from FortyCarRide; headless ones advance it through FrameStepper, drawn
 * ones run, draw and finish each frame themselves.
 */
using System.Diagnostics;
using System.Numerics;
using Kestrune.Bench;
using Kestrune.Desktop;
using Kestrune.Engine;
using Kestrune.Game;
using Kestrune.Game.Players;
using Raylib_cs;

// Figures for the notes: `dotnet run -c Release --project bench/Kestrune.Bench [engine|ride|ride-allocs [FRAMES]|window|pacing [FRAMES]|processes|picture [W H]|shots DIR|traffic [SEEDS [SECONDS [CONTROL]]]|killpoints [KILLS [DIR]]|replays]`.
var which = args.Length > 0 ? args[0] : "all";
// ProcessBench times this mode from process start to exit, so work placed ahead of this line would
// count in the empty window's launch figure.
if (which == "empty-child") { WindowBench.EmptyChild(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1); return 0; }
if (which == "split") { FrameSplit.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 300, args.Length > 2 && args[2] == "paced"); return 0; }
if (which == "pacing") { PacingBench.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3000); return 0; }
if (which == "ride-only") { WindowBench.RideOnly(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10); return 0; }
if (which is "all" or "engine") EngineFrame();
if (which is "all" or "ride") RideFrame();
if (which == "ride-allocs") RideAllocations(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 6000);
if (which is "all" or "window") WindowBench.Run();
if (which is "all" or "processes") ProcessBench.Run();
// Width and height count only as a pair: "picture 800" still measures 1920 × 1080.
if (which == "picture") PictureCost(args.Length > 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1920,
    args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1080);
if (which == "shots") Shots.Take(args.Length > 1 ? args[1] : "shots");
if (which == "icon") return WriteIcon(args.Length > 1 ? args[1] : "packaging/kestrune.png");
// Loops until the parent kills it, returning 1 only when saves fail. The parent takes each number
// on standard output as an acknowledged save, so nothing else numeric may be printed here.
if (which == "saver") return KillPoints.Saver(args[1]);
// Exits with 0 only if no save was lost, recovered or set aside, so a script can test the result.
if (which == "killpoints") return KillPoints.Run(args.Length > 1 ? int.Parse(args[1]) : 300, args.Length > 2 ? args[2] : Path.Combine(Path.GetTempPath(), "kestrune-killpoints"));
if (which == "replays") ReplayFigures.Run();
if (which == "traffic") TrafficFigures.Run(1, args.Length > 1 ? int.Parse(args[1]) : 10, args.Length > 2 ? float.Parse(args[2]) : 170f,
    args.Length > 3 ? float.Parse(args[3]) : 0f);
return 0;

// The icon PNG the desktop entry uses, painted by the game's own code; commit it when the drawing changes.
static int WriteIcon(string path)
{
    var icon = Kestrune.Desktop.Rendering.GameIcon.Paint(Kestrune.Desktop.Rendering.GameIcon.FileSize);
    bool saved = Raylib.ExportImage(icon, path);
    // The image's pixels are native memory that the garbage collector does not free, so it is
    // unloaded by hand once exported.
    Raylib.UnloadImage(icon);
    Console.WriteLine(saved ? $"icon written: {path}" : $"could not write {path}");
    return saved ? 0 : 1;
}

// A headless frame with 200 objects: each spins, half carry a body and a box that touches others now and then.
static void EngineFrame()
{
    var rt = new Runtime();
    for (int i = 0; i < 200; i++)
    {
        var go = rt.CreateObject("o" + i);
        // Rows of ten, 1.5 apart; i / 10 is a whole-number division, so object 37 lands at x = 7 *
        // 1.5 = 10.5, z = 3 * 1.5 = 4.5.
        go.Transform.LocalPosition = new Vector3(i % 10 * 1.5f, 0, i / 10 * 1.5f);
        go.AddComponent<Spinner>();
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = i % 3 == 0;
        if (i % 2 == 0) go.AddComponent<Rigidbody>();
    }
    Report("headless frame, 200 objects", rt, 600, 6000);
}

// The real ride with 40 cars on the road.
static void RideFrame()
{
    var rt = FortyCarRide();
    Report("ride frame, 40 cars", rt, 300, 3000);
}

// The real ride scene with its spawner off, the bike untouchable and 40 cars placed along the three lanes.
static Runtime FortyCarRide()
{
    var rt = new Runtime(seed: 1);
    GameBootstrap.Configure(rt);
    rt.Scenes.LoadNow("GameScene");
    var traffic = rt.Find("Traffic")!;
    var spawner = traffic.Require<TrafficScript>();
    // Stops new traffic so the load stays at the 40 cars placed below; the disabled script still
    // supplies the vehicles to instantiate.
    spawner.Enabled = false;
    rt.Find("Bike")!.Require<Collider>().Enabled = false;
    for (int i = 0; i < 40; i++)
    {
        var car = rt.Instantiate(spawner.Vehicles[i % spawner.Vehicles.Length], traffic);
        // Lanes cycle through x = 4, 0, -4 and each car is 12 further on: car 4 stands at x = 0, z
        // = -78, and the last at z = -498.
        car.Transform.LocalPosition = new Vector3(4f - 4f * (i % 3), 0f, -30f - 12f * i);
    }
    return rt;
}

static void Report(string what, Runtime rt, int warm, int frames)
{
    var step = new FrameStepper(rt);
    // Warm-up frames come before both counters are read, which keeps first-call compilation and
    // early allocations out of the averages.
    step.Frames(warm);
    long bytes = GC.GetAllocatedBytesForCurrentThread();
    var clock = Stopwatch.StartNew();
    step.Frames(frames);
    double ms = clock.Elapsed.TotalMilliseconds / frames;
    // Counts this thread's allocations only, and the whole-number division rounds down: 5999 bytes
    // over 6000 frames prints as 0.
    long perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / frames;
    Console.WriteLine($"{what}: {ms * 1000:F1} µs per frame, {perFrame} bytes allocated per frame");
}

// The ride with 40 cars drawn across the whole window and in the phone frame, in turns of a second, one run.
static void PictureCost(int width, int height)
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.InitWindow(width, height, "Kestrune bench");
    if (!Raylib.IsWindowReady()) { Console.WriteLine("picture: no display"); return; }
    var rt = FortyCarRide();
    var renderer = new Renderer();
    void Frame() { rt.RunFrame(1f / 60f); renderer.DrawFrame(rt); rt.FinishFrame(); }
    for (int i = 0; i < 120; i++) Frame();
    double[] ms = new double[2];
    int[] counted = new int[2];
    var clock = new Stopwatch();
    // Sixteen turns give each mode eight turns, 480 timed frames in all; alternating them spreads
    // a drift in machine load over both.
    for (int turn = 0; turn < 16; turn++)
    {
        int mode = turn % 2;
        renderer.FullWindow = mode == 0;
        Frame(); // the first frame of a turn lays the canvas out anew
        // Restarting here leaves the layout frame out of the time, which matches counted growing
        // by 60 and not 61.
        clock.Restart();
        for (int i = 0; i < 60; i++) Frame();
        ms[mode] += clock.Elapsed.TotalMilliseconds;
        counted[mode] += 60;
    }
    Console.WriteLine($"{width} × {height}, ride with 40 cars: full window {ms[0] / counted[0]:F2} ms a frame, phone frame {ms[1] / counted[1]:F2} ms a frame");
    renderer.Dispose();
    Raylib.CloseWindow();
}

// Every frame of the 40-car ride (after the same warm-up as `ride`) that allocated though it created no object.
static void RideAllocations(int frames)
{
    var rt = FortyCarRide();
    var step = new FrameStepper(rt);
    step.Frames(300);
    int allocating = 0;
    // Numbering starts after the warm-up, so a printed frame number counts from the ride's start.
    for (int f = 300; f < 300 + frames; f++)
    {
        long made = rt.ObjectsCreated;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        step.Frame();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Creating objects is expected to allocate, so those frames are passed over and only
        // unexplained allocations are listed.
        if (bytes == 0 || rt.ObjectsCreated != made) continue;
        allocating++;
        Console.WriteLine($"  frame {f}: {bytes} bytes, {rt.LiveObjectCount} objects live");
    }
    Console.WriteLine($"ride frame, 40 cars: {allocating} of {frames} frames that created no object allocated");
}

/// <summary>
/// Gives each object in the headless benchmark a transform change every update; scaling by
/// DeltaTime makes the turn 90 a second whatever the frame length.
/// </summary>
sealed class Spinner : Script
{
    protected override void OnUpdate() => Transform.Rotate(new Vector3(0, 90f * Time.DeltaTime, 0));
}

// Screenshots of the screens a script can't hold still (a held boost, the tutorial), for a look by eye.
static class Shots
{
    public static void Take(string folder)
    {
        Directory.CreateDirectory(folder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(600, 960, "Kestrune shots");
        var renderer = new Renderer();
        var log = new GameLog();

        var held = new RideInView();
        for (int i = 0; i < 3; i++) { held.Run(1f / 60f); renderer.DrawFrame(held.Runtime); held.Finish(); }
        // Draws the finished state once more without advancing the game, so the saved picture
        // shows the third frame's state.
        renderer.DrawFrame(held.Runtime);
        Kestrune.Desktop.Hosting.Screenshots.Save(Path.Combine(folder, "ride-40-cars.png"), log);

        var rt = new Runtime(seed: 2, log: log);
        GameBootstrap.Configure(rt);
        rt.Scenes.LoadNow("GameScene");
        var autopilot = new Autopilot();
        void Frames(int n) { for (int i = 0; i < n; i++) { autopilot.Drive(rt); rt.RunFrame(1f / 60f); renderer.DrawFrame(rt); rt.FinishFrame(); } }
        // Redraws without running a frame: the picture shows the state exactly as the preceding
        // calls left it.
        void Shot(string name) { renderer.DrawFrame(rt); Kestrune.Desktop.Hosting.Screenshots.Save(Path.Combine(folder, name + ".png"), log); }
        // Without its collider the bike can ride on among the cars placed close ahead, which the
        // later shots of the same ride rely on.
        rt.Find("Bike")!.Require<Collider>().Enabled = false;
        var traffic = rt.Find("Traffic")!;
        var spawner = traffic.Require<TrafficScript>();
        // Places one of each vehicle, the first 14 ahead and the next ones 9 apart, so all models
        // appear in one picture.
        for (int i = 0; i < spawner.Vehicles.Length; i++)
        {
            var car = rt.Instantiate(spawner.Vehicles[i], traffic);
            car.Transform.LocalPosition = new Vector3(4f - 4f * (i % 3), 0f, -14f - 9f * i);
        }
        Frames(2);
        Shot("cars-close");
        rt.Find("CameraRig")!.Require<CameraMovement>().PlayCrashAnimation();
        Shot("crash-pose");
        rt.Find("CameraRig")!.Require<CameraMovement>().bike!.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        // Twelve seconds of game time, with the autopilot steering before each frame.
        Frames(60 * 12);
        var boost = rt.Find("Boost")!.Require<Button>();
        // The hold lasts until the matching call with false, so it spans the 430 frames, about 7.2
        // s, and the shot itself.
        boost.SetHeld(HoldSource.Script, true);
        Frames(430);
        Shot("boost-x5");
        boost.SetHeld(HoldSource.Script, false);
        Frames(30);
        rt.Find("Pause")!.Require<Button>().Click();
        Frames(5);
        Shot("pause");

        rt.Scenes.Load("MainMenu");
        // Load, unlike the LoadNow used above, is followed by a few frames before the menu's
        // buttons are looked up.
        Frames(3);
        rt.Find("Tutorial")!.Require<Button>().Click();
        Frames(60);
        Shot("tutorial-1");
        // Looked up again because the earlier reference belongs to the ride scene that was left.
        boost = rt.Find("Boost")!.Require<Button>();
        boost.SetHeld(HoldSource.Script, true);
        Frames(320);
        boost.SetHeld(HoldSource.Script, false);
        Frames(60);
        Shot("tutorial-3");
        rt.Scenes.Load("MainMenu");
        Frames(3);
        rt.Find("Share")!.Require<Button>().Click();
        Frames(3);
        Shot("share");
        rt.Find("CloseShare")!.Require<Button>().Click();
        // Holds Escape down for two frames and then releases it for two, so the game sees a whole
        // key press before the shot.
        rt.Input.SetKey(Key.Escape, true);
        Frames(2);
        rt.Input.SetKey(Key.Escape, false);
        Frames(2);
        Shot("exit");
        // The renderer goes first, while the window's graphics context still exists.
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
