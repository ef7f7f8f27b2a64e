using System.Diagnostics;
using System.Numerics;
using Kestrune.Desktop;
using Kestrune.Engine;
using Kestrune.Game;
using Raylib_cs;

// Figures for the notes: run with `dotnet run -c Release --project bench/Kestrune.Bench [engine|ride|window]`.
var which = args.Length > 0 ? args[0] : "all";
if (which is "all" or "engine") EngineFrame();
if (which is "all" or "ride") RideFrame();
if (which is "all" or "window") WindowFps();
return 0;

// A headless frame with 200 objects: each spins, half carry a body and a box that touches others now and then.
static void EngineFrame()
{
    var rt = new Runtime();
    for (int i = 0; i < 200; i++)
    {
        var go = rt.CreateObject("o" + i);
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
    var rt = new Runtime(seed: 1);
    GameBootstrap.Configure(rt);
    rt.Scenes.LoadNow("GameScene");
    var traffic = rt.Find("Traffic")!;
    var spawner = traffic.Require<TrafficScript>();
    spawner.Enabled = false;
    rt.Find("Bike")!.Require<Collider>().Enabled = false;
    for (int i = 0; i < 40; i++)
    {
        var car = rt.Instantiate(spawner.Vehicles[i % spawner.Vehicles.Length], traffic);
        car.Transform.LocalPosition = new Vector3(4f - 4f * (i % 3), 0f, -30f - 12f * i);
    }
    Report("ride frame, 40 cars", rt, 300, 3000);
}

static void Report(string what, Runtime rt, int warm, int frames)
{
    var step = new FrameStepper(rt);
    step.Frames(warm);
    long bytes = GC.GetAllocatedBytesForCurrentThread();
    var clock = Stopwatch.StartNew();
    step.Frames(frames);
    double ms = clock.Elapsed.TotalMilliseconds / frames;
    long perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / frames;
    Console.WriteLine($"{what}: {ms * 1000:F1} µs per frame, {perFrame} bytes allocated per frame");
}

// An empty raylib window, then the game's ride drawn by the game's renderer, in the same run at 600 × 960.
static void WindowFps()
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.InitWindow(600, 960, "Kestrune bench");
    if (!Raylib.IsWindowReady()) { Console.WriteLine("window: no display"); return; }
    const double seconds = 8;
    int empty = 0;
    var clock = Stopwatch.StartNew();
    while (clock.Elapsed.TotalSeconds < seconds)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkGray);
        Raylib.EndDrawing();
        empty++;
    }
    Console.WriteLine($"empty raylib window: {empty / seconds:F0} fps");

    var rt = new Runtime(seed: 1);
    GameBootstrap.Configure(rt);
    rt.Scenes.LoadNow("GameScene");
    var autopilot = new Autopilot();
    using var renderer = new Renderer();
    int frames = 0;
    for (int i = 0; i < 120; i++) { autopilot.Drive(rt); rt.RunFrame(1f / 60f); renderer.DrawFrame(rt); rt.FinishFrame(); }
    clock.Restart();
    while (clock.Elapsed.TotalSeconds < seconds)
    {
        autopilot.Drive(rt);
        rt.RunFrame(1f / 60f);
        renderer.DrawFrame(rt);
        rt.FinishFrame();
        frames++;
    }
    Console.WriteLine($"game ride, fixed step, drawn: {frames / seconds:F0} fps ({renderer.LastDrawCount} solids drawn last frame)");
    Raylib.CloseWindow();
}

sealed class Spinner : Script
{
    protected override void OnUpdate() => Transform.Rotate(new Vector3(0, 90f * Time.DeltaTime, 0));
}
