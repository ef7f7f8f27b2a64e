using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Game.Parts;

namespace Kestrune.Game;

/// <summary>
/// Assembles "GameScene": the highway, the traffic, the camera rig with the camera and the bike,
/// the run's scripts and the screens, with every script field wired.
/// </summary>
public static class GameSceneBuilder
{
    public const string SceneName = "GameScene";

    /// <summary>
    /// The camera sits behind and above the bike and looks down the road, pitched down a little; far
    /// and wide enough that the whole road, both wall volumes included, is in the picture at the
    /// bike's depth, so a bike that rides into a wall is seen doing it.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0f, 5.5f, 13.5f);
    public const float CameraPitch = 13f;
    public const float CameraFieldOfView = 80f;
    /// <summary>
    /// The traffic remover stands well behind the camera: cars that fall back past the rider go there. A moveable
    /// pair goes whole when its lane changer arrives, and its other car drives up to 12 units ahead of it, so the
    /// remover stands far enough back that this car too is behind the camera when it goes.
    /// </summary>
    public const float RemoverZ = 34f;
    public const float WallLength = 8f;

    /// <summary>
    /// Lane spawn points (left, middle, right), then the moveable pair's and the fixed pair's points, then one
    /// more: single cars are drawn over all six, so every one is a lane centre and each lane gets two.
    /// </summary>
    public static readonly Vector3[] SpawnPoints =
    {
        new(CarModels.LeftLane, 0f, 0f), new(CarModels.MiddleLane, 0f, 0f), new(CarModels.RightLane, 0f, 0f),
        new(CarModels.MoveablePairRootX, 0f, 0f), new(CarModels.FixedPairRootX, 0f, 0f), new(CarModels.RightLane, 0f, 0f),
    };

    public static void Build(Runtime runtime, GameSettings settings, RideReplays? replays = null)
    {
        // first, so the ride's seed is set before anything draws and its steps open every tick
        var recorder = runtime.CreateObject("RideRecorder").AddComponent<RideRecorder>();
        if (replays is not null) recorder.Replays = replays;
        var ghostRider = runtime.CreateObject("GhostRider").AddComponent<GhostRider>();
        Look(runtime);
        Highway.Build(runtime);
        SceneryProps.Checkpoint(runtime);
        SceneryProps.LayBy(runtime);

        var traffic = runtime.CreateObject("Traffic");
        var spawner = traffic.AddComponent<TrafficScript>();
        spawner.Vehicles = CarModels.Singles();
        spawner.DoubleVehicles = CarModels.MoveablePairs();
        spawner.DoubleVehiclesNotMoveable = CarModels.FixedPairs();
        spawner.initialPositions = (Vector3[])SpawnPoints.Clone();
        // a normal run starts with cars already on the road; the tutorial's road stays empty until its third prompt
        if (!GameManager.Instance.isTutorial) OpeningTraffic.Place(runtime, traffic, spawner);

        var rig = runtime.CreateObject("CameraRig");
        // the rig moves first in every frame, so the spawn depth that follows it is never a frame behind
        var movement = rig.AddComponent<CameraMovement>();
        var camera = Group(rig, "MainCamera", CameraOffset, new Vector3(CameraPitch, 180f, 0f));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = CameraFieldOfView;
        cam.Aspect = 0.625f;
        cam.Far = Highway.ViewDistance;

        PlayerBike(rig, out var models);
        RoadEdges(rig);
        var remover = Group(rig, "TrafficRemover", new Vector3(0f, 0f, RemoverZ));
        Collider(remover, new Vector3(0f, 2f, 0f), new Vector3(2f * Highway.RoadHalfWidth + 4f, 4f, 3f), trigger: false);
        remover.AddComponent<VehiclesDestroyer>();

        var depth = runtime.CreateObject("SpawnDepth");
        depth.AddComponent<SpawnDepth>().rig = rig;
        spawner.bike = depth;

        var ui = GameSceneUi.Build(runtime);
        var sounds = runtime.CreateObject("Sounds");
        var idle = SceneAudio.Source(sounds, "BikeIdleSound", SoundRecipes.Idle, loop: true, playOnLoad: true);
        var ride = SceneAudio.Source(sounds, "BikeSound", SoundRecipes.Ride, loop: true);
        var crash = SceneAudio.Source(sounds, "BikeCrashSound", SoundRecipes.Crash, loop: false);
        var click = SceneAudio.Source(sounds, "ClickSound", SoundRecipes.Click, loop: false);
        var rideSound = sounds.AddComponent<RideSound>();
        rideSound.wind = SceneAudio.Source(sounds, "WindSound", SoundRecipes.Wind, loop: true);
        rideSound.whoosh = SceneAudio.Source(sounds, "WhooshSound", SoundRecipes.Whoosh, loop: false);
        rideSound.chime = SceneAudio.Source(sounds, "ChimeSound", SoundRecipes.Chime, loop: false);
        rideSound.idle = idle;
        rideSound.ride = ride;

        movement.Traffic = traffic;
        movement.Bike1 = models[0]; movement.Bike2 = models[1]; movement.Bike3 = models[2];
        movement.Bike4 = models[3]; movement.Bike5 = models[4]; movement.Bike6 = models[5];
        movement.bike = models[0];
        movement.SpeedIncreasePrompt = ui.SpeedIncreasePrompt;
        movement.MeterSpeedText = ui.MeterSpeedText;
        movement.meterNeedle = ui.MeterNeedle;

        var controller = runtime.CreateObject("GameController");
        var score = controller.AddComponent<ScoreManager>();
        score.BoostBar = ui.BoostBar;
        score.ScoreMultiplierText = ui.MultiplierText;
        score.ScoreText = ui.ScoreText;
        score.bikeIdleSound = idle;
        score.bikeSound = ride;
        score.bikeCrashSound = crash;
        score.HappyFace = ui.HappyFace;
        score.ScaredFace = ui.ScaredFace;
        score.WarningImage = ui.WarningImage;
        score.guideText1 = ui.GuideText1;
        score.guideText2 = ui.GuideText2;
        score.guideText3 = ui.GuideText3;
        score.tiltImage = ui.TiltImage;
        score.welcomeScreen = ui.WelcomeScreen;
        score.Traffic = traffic;
        rideSound.score = score;
        rideSound.movement = movement;

        var run = controller.AddComponent<GameScene>();
        run.OnScreenUI = ui.OnScreenUI;
        run.PauseMenu = ui.PauseMenu;
        run.GameOverScreen = ui.GameOverScreen;
        run.clickSound = click;
        run.ScoreText = ui.FinalScoreText;
        run.HighScoreText = ui.BestScoreText;
        run.PlayerNameText = ui.NameField;
        run.Settings = settings;

        // one boost control drives both the world speed and the score's boost bar
        ui.Boost.Pressed += movement.EnableMouseDown;
        ui.Boost.Pressed += score.EnableMouseDown;
        ui.Boost.Released += movement.EnableMouseUp;
        ui.Boost.Released += score.EnableMouseUp;
        ui.Pause.Clicked += run.PauseGame;
        ui.Resume.Clicked += run.Resume;
        ui.PauseRestart.Clicked += run.RestartGame;
        ui.PauseMenuButton.Clicked += run.GotoMenu;
        ui.OverRestart.Clicked += run.RestartGame;
        ui.OverMenu.Clicked += run.GotoMenu;
        ui.Rate.Clicked += run.RateUs;
        ui.MoreGames.Clicked += run.MoreGames;
        ui.SaveName.Clicked += run.SavePlayerName;
        // saved with the mouse, Enter then rides again
        ui.SaveName.Clicked += () => runtime.Ui.Focus(ui.OverRestart);
        ui.NameField.Require<InputField>().Submitted += _ => run.SavePlayerName();
        ui.NameField.Require<InputField>().EditingEnded += _ => run.ConfirmTypedName();
        run.saveNameLabel = ui.SaveName.GameObject.FindChild("Label")?.GetComponent<Text>();
        ui.WelcomeRide.Clicked += score.FinishTutorial;
        recorder.Boost = ui.Boost;
        recorder.Pause = ui.Pause;
        recorder.Resume = ui.Resume;
        recorder.Rig = rig;
        recorder.Bike = rig.FindChild("Bike");
        recorder.Traffic = traffic;
        CrashReplayBuilder.Build(ui, rig, recorder.Replays, movement);
        GhostBuilder.Build(ghostRider, recorder, rig, ui);

        // the tutorial names the player's own steering keys
        if (ui.GuideText3.GetComponentInChildren<Text>() is { } steerHint)
            steerHint.Content = $"Tilt to steer: {settings.Player.Keys.SteerHint()}.\nRide past the car!";

        var shortcuts = controller.AddComponent<PauseShortcuts>();
        shortcuts.settings = settings.Player;
        shortcuts.pause = ui.Pause;
        shortcuts.resume = ui.Resume;

        var settingsScreen = SettingsPanelBuilder.Build(ui.Canvas, settings.Player, click);
        ui.PauseSettings.Clicked += settingsScreen.Open;
        settingsScreen.Closed += () => runtime.Ui.Focus(ui.PauseSettings);
    }

    static void Look(Runtime runtime)
    {
        var look = runtime.CreateObject("SceneLook").AddComponent<SceneLook>();
        // late afternoon: a warm sun low behind the rider's right shoulder, haze that swallows the spawn depth
        look.Sky = Rgba.Hex(0x86B6E2);
        look.Fog = Rgba.Hex(0xC4D3E0);
        look.FogStart = 55f;
        look.FogEnd = 200f;
        look.Ambient = Rgba.Hex(0x6A7284);
        look.Sun = Rgba.Hex(0xFFEBCF);
        look.SunDirection = Vector3.Normalize(new Vector3(0.45f, -0.8f, -0.4f));
    }

    /// <summary>The player's bike: tagged "tk", a solid box and a body the steering moves, the six models under it.</summary>
    static void PlayerBike(GameObject rig, out GameObject[] models)
    {
        var bike = Group(rig, "Bike", Vector3.Zero, new Vector3(0f, 180f, 0f));
        bike.Tag = Tags.Tk;
        Collider(bike, new Vector3(0f, 0.75f, 0f), new Vector3(0.8f, 1.5f, 2.1f), trigger: false);
        bike.AddComponent<Rigidbody>();
        bike.AddComponent<BikeControls>();
        models = new GameObject[BikeModels.Count];
        for (int i = 0; i < models.Length; i++)
        {
            models[i] = BikeModels.Build(bike, i + 1);
            // the stored choice picks the model at load; model 1 until then
            models[i].SetActive(i == 0);
        }
    }

    /// <summary>Wall volumes just outside both road edges; they travel with the rig beside the bike.</summary>
    static void RoadEdges(GameObject rig)
    {
        foreach (float side in new[] { 1f, -1f })
        {
            var wall = Group(rig, side > 0 ? "WallLeft" : "WallRight", new Vector3(side * (Highway.RoadHalfWidth + 0.5f), 0f, 0f));
            wall.Tag = Tags.Walls;
            Collider(wall, new Vector3(0f, 1.5f, 0f), new Vector3(1f, 3f, WallLength), trigger: true);
        }
    }
}
