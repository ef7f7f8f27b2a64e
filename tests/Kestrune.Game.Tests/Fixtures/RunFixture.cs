/*
 * Builds small scenes in memory and gives tests direct references to the objects in them. The
 * constructor resets the static game state, creates the runtime and registers one builder per
 * scene name; a builder runs when its scene is loaded, so the scene properties are null until
 * then. Ride and MainMenu construct the fixture, load a scene and return it, and the test then
 * moves time on with Frames. Store, log, platform and settings last as long as the fixture, while
 * widgets and scripts are replaced when their scene loads again. Constructing a second fixture
 * resets static state that the first one still relies on.
 */
using Kestrune.Engine;

namespace Kestrune.Game.Tests.Fixtures;

/// <summary>
/// The run's scripts in a headless runtime on a 60 fps virtual clock: a small "GameScene" with the
/// score script and the run control over plain widget objects, a small "MainMenu", and an empty
/// "BikeShop2". Scene loads rebuild the objects and refresh the references here.
/// </summary>
sealed class RunFixture
{
    public const string MenuScene = "MainMenu";
    public const string RideScene = "GameScene";
    public const string ShopScene = "BikeShop2";
    /// <summary>What the multiplier text shows before the score script first writes it.</summary>
    public const string SceneMultiplierText = "scene";
    /// <summary>
    /// Lies between silence and full volume, so a source no script has touched can be told from one
    /// set to 0 or 1.
    /// </summary>
    public const float SceneVolume = 0.5f;

    public Runtime Runtime { get; }
    public FrameStepper Stepper { get; }
    public MemoryPreferenceStore Store { get; } = new();
    public RecordingPlatform Platform { get; } = new();
    public MemoryLogSink Log { get; } = new();
    /// <summary>
    /// Handed to the run control, the menu and the ads manager, and kept across scene loads.
    /// </summary>
    public GameSettings Settings { get; } = new();

    /// <summary>Adds the world-speed rig with a bike model, so a game over can put the bike in its crash pose.</summary>
    public bool WithRig { get; init; }
    /// <summary>Puts a disabled traffic spawner on the traffic object, for the tutorial.</summary>
    public bool WithSpawner { get; init; }

    // the ride
    public ScoreManager Score { get; private set; } = null!;
    public GameScene Run { get; private set; } = null!;
    /// <summary>
    /// The array is allocated once and BuildRide overwrites its entries, so they are null before
    /// the first ride load, and an Image taken from it earlier is stale after a reload.
    /// </summary>
    public Image[] Segments { get; } = new Image[4];
    public GameObject Marker { get; private set; } = null!;
    public Text MultiplierText { get; private set; } = null!;
    public Text ScoreText { get; private set; } = null!;
    public AudioSource IdleSound { get; private set; } = null!;
    public AudioSource RideSound { get; private set; } = null!;
    public AudioSource CrashSound { get; private set; } = null!;
    public AudioSource RunClick { get; private set; } = null!;
    public Image HappyFace { get; private set; } = null!;
    public Image ScaredFace { get; private set; } = null!;
    public Image WarningImage { get; private set; } = null!;
    public GameObject Guide1 { get; private set; } = null!;
    public GameObject Guide2 { get; private set; } = null!;
    public GameObject Guide3 { get; private set; } = null!;
    public GameObject TiltImage { get; private set; } = null!;
    public GameObject WelcomeScreen { get; private set; } = null!;
    public GameObject Traffic { get; private set; } = null!;
    public GameObject OnScreenUI { get; private set; } = null!;
    public GameObject PauseMenu { get; private set; } = null!;
    public GameObject GameOverScreen { get; private set; } = null!;
    public Text OverScore { get; private set; } = null!;
    public Text OverBest { get; private set; } = null!;
    public InputField NameField { get; private set; } = null!;
    /// <summary>
    /// Stays null unless WithRig is set, so tests of the crash pose must ask for the rig.
    /// </summary>
    public GameObject? BikeModel { get; private set; }

    // the menu
    public MainMenu Menu { get; private set; } = null!;
    public GameObject ScoreMenu { get; private set; } = null!;
    public GameObject MenuButtons { get; private set; } = null!;
    public GameObject ExitPanel { get; private set; } = null!;
    public Text[] MenuNames { get; } = new Text[3];
    public Text[] MenuScores { get; } = new Text[3];
    public GameObject SoundButton { get; private set; } = null!;
    public Image OffMark { get; private set; } = null!;
    public GameObject ShareButton { get; private set; } = null!;
    public AudioSource MenuClick { get; private set; } = null!;
    public SharePanel Share { get; private set; } = null!;
    public Text ShareTitle { get; private set; } = null!;
    public GameObject CopiedNote { get; private set; } = null!;

    public RunFixture()
    {
        // a fresh app run: no game state, no live scripts from another test's runtime
        GameManager.StartNewAppRun();
        ScoreManager.Instance = null;
        GameScene.Instance = null;
        AdsManager.Instance = null;
        // The speed is static and BuildRig does not set it, so without this reset a ride would
        // begin at whatever speed an earlier test left behind.
        CameraMovement.Speed = CameraMovement.StartSpeed;

        Runtime = new Runtime(Store, Platform, new GameLog(Log));
        Stepper = new FrameStepper(Runtime);
        // Builders are only registered here. An object initializer sets WithRig and WithSpawner
        // after this constructor has finished, so loading a scene at this point would build it
        // without them.
        Runtime.Scenes.Add(MenuScene, BuildMenu);
        Runtime.Scenes.Add(RideScene, BuildRide);
        Runtime.Scenes.Add(ShopScene, rt => rt.CreateObject("Shop"));
    }

    /// <summary>A ride as after the menu: first-run values written, then "GameScene" loaded.</summary>
    public static RunFixture Ride(bool tutorial = false, bool withRig = false, bool withSpawner = false)
    {
        var f = new RunFixture { WithRig = withRig, WithSpawner = withSpawner };
        PreferenceKeys.WriteMainMenuDefaults(f.Store);
        // Set after construction, because the constructor starts a new app run, and before the
        // load, because the ride's scripts are created during it.
        GameManager.Instance.isTutorial = tutorial;
        f.Runtime.Scenes.LoadNow(RideScene);
        return f;
    }

    /// <summary>
    /// Unlike Ride, this does not write the first-run preferences before loading, so the menu meets
    /// a store the fixture has not filled.
    /// </summary>
    public static RunFixture MainMenu()
    {
        var f = new RunFixture();
        f.Runtime.Scenes.LoadNow(MenuScene);
        return f;
    }

    public void Frames(int count) => Stepper.Frames(count);

    /// <summary>
    /// Neither scene builder creates ads, so a test that needs them calls this itself. Settings is
    /// assigned once AddComponent has returned, so it is in place only from then on.
    /// </summary>
    public AdsManager AddAds()
    {
        var go = Runtime.CreateObject("Ads");
        var ads = go.AddComponent<AdsManager>();
        ads.Settings = Settings;
        return ads;
    }

    /// <summary>
    /// Sets a key state, not a whole press: pass true, run a frame, then pass false to play one
    /// keystroke.
    /// </summary>
    public void HoldEscape(bool down) => Runtime.Input.SetKey(Key.Escape, down);

    /// <summary>
    /// The clip is silent: an array of zeros at 1000 samples a second, so the 0.1 s click has 100
    /// samples and the 2 s crash 2000. The cast truncates, so a length under a millisecond would
    /// give an empty clip.
    /// </summary>
    static AudioSource Sound(GameObject go, string name, float seconds, bool loop)
    {
        var s = go.AddComponent<AudioSource>();
        s.Clip = new AudioClip(name, new float[(int)(seconds * 1000)], 1000);
        s.Loop = loop;
        s.Volume = SceneVolume;
        return s;
    }

    static Image ImageOn(GameObject go)
    {
        return go.AddComponent<Image>();
    }

    /// <summary>
    /// Returns the object it was given, so creating and hiding fit in one expression.
    /// </summary>
    static GameObject Inactive(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Widgets and sounds come first and the manager's scripts last, because the scripts are wired
    /// from properties and locals filled on the way. Moving a script up would hand it null, or an
    /// object from the previous load.
    /// </summary>
    void BuildRide(Runtime rt)
    {
        var ui = rt.CreateObject("Canvas");
        OnScreenUI = rt.CreateObject("OnScreenUI", ui);
        var bar = rt.CreateObject("BoostBar", OnScreenUI);
        for (int i = 0; i < 4; i++)
        {
            Segments[i] = ImageOn(rt.CreateObject("Segment" + i, bar));
            Segments[i].FillAmount = 0f;
        }
        // Hangs under the fourth segment and not under the bar, so the bar keeps exactly four
        // children, one for each segment. The score script is given only the bar object.
        Marker = Inactive(rt.CreateObject("FullBar", Segments[3].GameObject));
        ImageOn(Marker);

        var multiplier = rt.CreateObject("Multiplier", OnScreenUI);
        MultiplierText = multiplier.AddComponent<Text>();
        MultiplierText.Content = SceneMultiplierText;
        var score = rt.CreateObject("Score", OnScreenUI);
        ScoreText = score.AddComponent<Text>();
        var happy = rt.CreateObject("HappyFace", OnScreenUI);
        HappyFace = ImageOn(happy);
        // The faces and the warning are hidden by disabling the Image while their object stays
        // active; the guides, tilt hint and welcome screen are hidden by deactivating the object.
        // A test has to check the matching flag.
        HappyFace.Enabled = false;
        var scared = rt.CreateObject("ScaredFace", OnScreenUI);
        ScaredFace = ImageOn(scared);
        ScaredFace.Enabled = false;
        var warning = rt.CreateObject("Warning", OnScreenUI);
        WarningImage = ImageOn(warning);
        WarningImage.Enabled = false;
        Guide1 = Inactive(rt.CreateObject("Guide1", OnScreenUI));
        Guide2 = Inactive(rt.CreateObject("Guide2", OnScreenUI));
        Guide3 = Inactive(rt.CreateObject("Guide3", OnScreenUI));
        TiltImage = Inactive(rt.CreateObject("Tilt", OnScreenUI));
        WelcomeScreen = Inactive(rt.CreateObject("Welcome", ui));

        PauseMenu = Inactive(rt.CreateObject("PauseMenu", ui));
        GameOverScreen = Inactive(rt.CreateObject("GameOverScreen", ui));
        OverScore = rt.CreateObject("OverScore", GameOverScreen).AddComponent<Text>();
        OverBest = rt.CreateObject("OverBest", GameOverScreen).AddComponent<Text>();
        NameField = rt.CreateObject("Name", GameOverScreen).AddComponent<InputField>();
        NameField.MaxLength = 16;

        Traffic = rt.CreateObject("Traffic");
        // Without WithSpawner the traffic object has no TrafficScript at all; with it, the
        // component is there but switched off until something enables it.
        if (WithSpawner) Traffic.AddComponent<TrafficScript>().Enabled = false;

        var sounds = rt.CreateObject("Sounds");
        IdleSound = Sound(sounds, "idle", 1f, loop: true);
        RideSound = Sound(sounds, "ride", 1f, loop: true);
        CrashSound = Sound(sounds, "crash", 2f, loop: false);
        RunClick = Sound(sounds, "click", 0.1f, loop: false);

        BikeModel = null;
        // Has to follow the creation of Traffic, which BuildRig passes to the camera movement.
        if (WithRig) BuildRig(rt);

        var manager = rt.CreateObject("GameManager");
        Score = manager.AddComponent<ScoreManager>();
        Score.BoostBar = bar;
        // The script's fields take game objects, while the fixture exposes the Text and Image
        // components on them; both lead to the same widget.
        Score.ScoreMultiplierText = multiplier;
        Score.ScoreText = score;
        Score.bikeIdleSound = IdleSound;
        Score.bikeSound = RideSound;
        Score.bikeCrashSound = CrashSound;
        Score.HappyFace = happy;
        Score.ScaredFace = scared;
        Score.WarningImage = warning;
        Score.guideText1 = Guide1;
        Score.guideText2 = Guide2;
        Score.guideText3 = Guide3;
        Score.tiltImage = TiltImage;
        Score.welcomeScreen = WelcomeScreen;
        Score.Traffic = Traffic;

        Run = manager.AddComponent<GameScene>();
        Run.OnScreenUI = OnScreenUI;
        Run.PauseMenu = PauseMenu;
        Run.GameOverScreen = GameOverScreen;
        Run.clickSound = RunClick;
        // This is the score on the game over screen. The score script has a field of the same
        // name, but that one holds the score shown during the ride.
        Run.ScoreText = OverScore.GameObject;
        Run.HighScoreText = OverBest.GameObject;
        Run.PlayerNameText = NameField.GameObject;
        Run.Settings = Settings;
    }

    /// <summary>
    /// Camera and bike model share one parent, which carries the movement script. Part0 to Part3
    /// are bare objects that give the model children without any meshes.
    /// </summary>
    void BuildRig(Runtime rt)
    {
        var rig = rt.CreateObject("CameraRig");
        rt.CreateObject("Main Camera", rig).AddComponent<Camera>();
        BikeModel = rt.CreateObject("Bike1", rig);
        for (int i = 0; i < 4; i++) rt.CreateObject("Part" + i, BikeModel);
        var movement = rig.AddComponent<CameraMovement>();
        movement.Traffic = Traffic;
        movement.Bike1 = BikeModel;
    }

    /// <summary>
    /// Follows the same order as the ride: the menu script is created last, when everything it
    /// refers to exists.
    /// </summary>
    void BuildMenu(Runtime rt)
    {
        var ui = rt.CreateObject("Canvas");
        MenuButtons = rt.CreateObject("MenuButtons", ui);
        ScoreMenu = Inactive(rt.CreateObject("ScoreMenu", ui));
        // Array indexes start at 0 and object names at 1: index 0 is "Name1" and "Score1", wired
        // below to the menu's first place.
        for (int i = 0; i < 3; i++)
        {
            MenuNames[i] = rt.CreateObject("Name" + (i + 1), ScoreMenu).AddComponent<Text>();
            MenuScores[i] = rt.CreateObject("Score" + (i + 1), ScoreMenu).AddComponent<Text>();
        }
        ExitPanel = Inactive(rt.CreateObject("ExitPanel", ui));
        SoundButton = rt.CreateObject("SoundButton", ui);
        // Left enabled, unlike the ride's faces, so a test that expects it hidden depends on a
        // script having hidden it.
        OffMark = ImageOn(rt.CreateObject("OffMark", SoundButton));
        ShareButton = rt.CreateObject("ShareButton", ui);

        var panel = Inactive(rt.CreateObject("SharePanel", ui));
        ShareTitle = rt.CreateObject("Title", panel).AddComponent<Text>();
        // Inactive in its own right inside an inactive panel, so opening the panel does not reveal
        // it; it needs its own activation.
        CopiedNote = Inactive(rt.CreateObject("Copied", panel));
        CopiedNote.AddComponent<Text>();
        Share = panel.AddComponent<SharePanel>();
        Share.titleText = ShareTitle.GameObject;
        Share.copiedNote = CopiedNote;

        var sounds = rt.CreateObject("Sounds");
        MenuClick = Sound(sounds, "click", 0.1f, loop: false);
        // The share panel and the menu use the same source, so a click seen on MenuClick may come
        // from either.
        Share.clickSound = MenuClick;

        Menu = rt.CreateObject("Menu").AddComponent<MainMenu>();
        Menu.ScoreMenu = ScoreMenu;
        Menu.MenuButtons = MenuButtons;
        Menu.exitPanel = ExitPanel;
        Menu.playerName1Text = MenuNames[0].GameObject;
        Menu.playerName2Text = MenuNames[1].GameObject;
        Menu.playerName3Text = MenuNames[2].GameObject;
        Menu.highScore1Text = MenuScores[0].GameObject;
        Menu.highScore2Text = MenuScores[1].GameObject;
        Menu.highScore3Text = MenuScores[2].GameObject;
        Menu.soundOnOffBtn = SoundButton;
        Menu.shareBtn = ShareButton;
        Menu.clickSound = MenuClick;
        Menu.sharePanel = Share;
        Menu.Settings = Settings;
    }
}
