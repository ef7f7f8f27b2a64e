using Kestrune.Desktop.Input;
using Kestrune.Engine;
using Kestrune.Game;
using Raylib_cs;

namespace Kestrune.Tests;

/// <summary>
/// The real game built headless on a virtual clock, with the desktop's input mapping between the
/// devices and the game: a test sets what the keyboard, mouse and pad hold, then steps frames.
/// </summary>
sealed class DeviceRide
{
    /// <summary>The default window: the whole 600 × 960 of it is the letterboxed view.</summary>
    public static readonly Rectangle View = new(0f, 0f, 600f, 960f);

    public Runtime Runtime { get; }
    public FrameStepper Stepper { get; }
    public DeviceFrame Device { get; } = new();
    public InputRouter Router { get; }
    public MemoryLogSink Log { get; } = new();
    public RecordingPlatform Platform { get; } = new();

    /// <summary>The settings the scenes were built with; the router steers and boosts by their keys.</summary>
    public GameSettings Settings { get; } = new();

    public DeviceRide(string scene = "GameScene", bool traffic = false, SteeringFeel? feel = null, int framesPerSecond = 60)
    {
        GameManager.StartNewAppRun();
        GameScene.Instance = null;
        ScoreManager.Instance = null;
        AdsManager.Instance = null;
        var log = new GameLog(Log);
        Runtime = new Runtime(platform: Platform, log: log, seed: 3);
        GameBootstrap.Configure(Runtime, Settings);
        Runtime.Scenes.LoadNow(scene);
        if (!traffic && Runtime.Find("Traffic")?.GetComponent<TrafficScript>() is { } spawner) spawner.Enabled = false;
        Router = new InputRouter(log, feel) { Bindings = Settings.Player.Keys };
        // as the game's own loop: the devices once a drawn frame, the tilt before each 60 Hz tick
        Stepper = new FrameStepper(Runtime, framesPerSecond, ticked: true);
        Stepper.BeforeFrame = rt => Router.Apply(Device, rt, View, null);
        Stepper.BeforeTick = Router.BeforeTick;
    }

    public GameObject Find(string name) => Runtime.Find(name, activeOnly: true) ?? throw new Xunit.Sdk.XunitException($"no active '{name}'");
    public bool Shown(string name) => Runtime.Find(name, activeOnly: true) is { } go && Runtime.Ui.IsOnScreen(go);
    public Button Button(string name) => Find(name).GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException($"'{name}' is no button");

    public float BikeX => Find("Bike").Transform.Position.X;
    public bool Over => ScoreManager.Instance is { isGameOver: true };
    public bool Paused => ScoreManager.Instance is { isGamePause: true };

    /// <summary>Holds the key down for <paramref name="frames"/> frames, then lets go (it stays up for the next frame).</summary>
    public void Hold(Key key, int frames)
    {
        Device.Keys[(int)key] = true;
        Stepper.Frames(frames);
        Device.Keys[(int)key] = false;
    }

    /// <summary>A key pressed for one frame and let go in the next.</summary>
    public void Press(Key key)
    {
        Hold(key, 1);
        Stepper.Frame();
    }

    /// <summary>Seconds of held keys until the condition holds; null when it did not within the limit.</summary>
    public float? SecondsUntil(Func<bool> condition, float limit = 5f)
    {
        int max = (int)(limit * Stepper.FramesPerSecond);
        for (int i = 1; i <= max; i++)
        {
            Stepper.Frame();
            if (condition()) return i * Stepper.FrameDuration;
        }
        return null;
    }
}
