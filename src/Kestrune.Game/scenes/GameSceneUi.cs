using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Game.UiKit;

namespace Kestrune.Game;

/// <summary>The game scene's screens: the riding display, the pause menu, the game-over screen and the tutorial prompts.</summary>
public sealed class GameSceneUi
{
    public GameObject Canvas = null!;
    public GameObject OnScreenUI = null!, ScoreText = null!, MultiplierText = null!, BoostBar = null!;
    public GameObject HappyFace = null!, ScaredFace = null!, WarningImage = null!;
    public GameObject MeterNeedle = null!, MeterSpeedText = null!, SpeedIncreasePrompt = null!;
    public Button Pause = null!, Boost = null!;
    public GameObject PauseMenu = null!;
    public Button Resume = null!, PauseRestart = null!, PauseMenuButton = null!, PauseSettings = null!;
    public GameObject GameOverScreen = null!, FinalScoreText = null!, BestScoreText = null!, NameField = null!;
    public Button SaveName = null!, OverRestart = null!, OverMenu = null!, Rate = null!, MoreGames = null!;
    public GameObject GuideText1 = null!, GuideText2 = null!, GuideText3 = null!, TiltImage = null!, WelcomeScreen = null!;
    public Button WelcomeRide = null!;

    /// <summary>Where the needle rests (degrees about its local z); the boost swings it to <see cref="BoostNeedleAngle"/>.</summary>
    public const float NeedleRestAngle = 90f;
    public const float BoostNeedleAngle = -80f;
    const int DialMarks = 7;

    /// <summary>Boost bar segment colours, from the first to the full bar.</summary>
    static readonly Rgba[] SegmentColors = { Rgba.Hex(0xFFD23C), Rgba.Hex(0xFFA024), Rgba.Hex(0xFF6A1E), Rgba.Hex(0xE8322E) };

    public static GameSceneUi Build(Runtime runtime)
    {
        var ui = new GameSceneUi { Canvas = Canvas(runtime, "Canvas") };
        ui.BuildRidingDisplay();
        ui.BuildPauseMenu();
        ui.BuildGameOver();
        ui.BuildWelcome();
        return ui;
    }

    void BuildRidingDisplay()
    {
        var hud = OnScreenUI = Node(Canvas, "OnScreenUI", UiRect.Stretch());
        // in a ride the arrows steer: no focus ring, and P or Escape pause
        hud.AddComponent<UiPanel>().Navigable = false;

        Pause = IconButton(hud, "Pause", At(TopLeft, 74f, 84f, 100f, 100f), "pause", Ink.WithAlpha(200), Rgba.White);
        Pause.Shortcuts = [Key.P, Key.Escape];

        var scorePanel = Panel(hud, "ScorePanel", At(Top, 0f, 84f, 300f, 116f), Ink.WithAlpha(190));
        Label(scorePanel, "ScoreCaption", At(Top, 0f, 24f, 280f, 30f), "SCORE", 26f, Muted);
        ScoreText = Label(scorePanel, "ScoreText", At(Top, 0f, 72f, 280f, 66f), "0", 62f, Rgba.White, outline: true);

        HappyFace = Icon(hud, "HappyFace", At(TopRight, -78f, 84f, 110f, 110f), "face-happy", Accent);
        ScaredFace = Icon(hud, "ScaredFace", At(TopRight, -78f, 84f, 110f, 110f), "face-scared", Rgba.Hex(0x8FD3FF));
        WarningImage = Icon(hud, "WarningImage", At(Top, 0f, 300f, 130f, 130f), "warning", Danger);
        // the faces and the sign are drawn only while the score script shows them
        HappyFace.Require<Image>().Enabled = false;
        ScaredFace.Require<Image>().Enabled = false;
        WarningImage.Require<Image>().Enabled = false;

        MultiplierText = Label(hud, "ScoreMultiplierText", At(Top, -272f, 186f, 120f, 66f), "x1", 56f, Accent, outline: true);
        BuildBoostBar(hud);

        BuildSpeedometer(hud);

        var boost = Panel(hud, "Boost", At(BottomRight, -148f, -192f, 230f, 230f), AccentDark, ImageShape.Circle);
        Boost = boost.AddComponent<Button>();
        Panel(boost, "Face", Inset(0.07f), Accent, ImageShape.Circle);
        Icon(boost, "Icon", new UiRect { AnchorMin = new(0.27f, 0.16f), AnchorMax = new(0.73f, 0.62f) }, "boost", Rgba.White);
        Label(boost, "Label", new UiRect { AnchorMin = new(0f, 0.6f), AnchorMax = new(1f, 0.84f) }, "BOOST", 38f, Rgba.White, outline: true);

        // the pop-ups keep to two bands clear of the road ahead and of the rider: the sky between the
        // boost bar and the horizon, and the road between the rider and the dial and boost button
        SpeedIncreasePrompt = Panel(hud, "SpeedIncreasePrompt", At(Top, 0f, SkyBandTop + 40f, 400f, 80f), Accent);
        Panel(SpeedIncreasePrompt, "Inner", UiRect.Stretch(7f), AccentDark);
        Label(SpeedIncreasePrompt, "Text", UiRect.Stretch(), "SPEED UP!", 56f, Rgba.White, outline: true);
        SpeedIncreasePrompt.Transform.LocalScale = new Vector3(0f, 0f, 1f);

        GuideText1 = Prompt(hud, "guideText1", SkyBandPrompt, "Hold BOOST to ride faster\nand fill the boost bar");
        GuideText2 = Prompt(hud, "guideText2", RoadBandPrompt, "Keep holding! Each full segment\nraises the multiplier. Reach x4!");
        GuideText3 = Prompt(hud, "guideText3", SkyBandPrompt, "Tilt to steer: arrow keys or A / D.\nRide past the car!");
        TiltImage = TiltPicture(hud, RoadBandPrompt);
        TiltImage.SetActive(false);
    }

    /// <summary>The top of the band of sky under the boost bar.</summary>
    const float SkyBandTop = 212f;
    /// <summary>Where a prompt sits in the sky band: its lower edge stays above the horizon, where traffic comes from.</summary>
    const float SkyBandPrompt = 350f;
    /// <summary>Where a prompt sits on the road below the rider, above the dial and the boost button.</summary>
    const float RoadBandPrompt = 788f;

    /// <summary>The tilt picture: the phone leaning either way between the two arrow keys that stand in for it.</summary>
    static GameObject TiltPicture(GameObject hud, float y)
    {
        var picture = Node(hud, "tiltImage", At(Top, 0f, y, 420f, 100f));
        KeyCap(picture, "LeftKey", -160f, "\u2190");
        KeyCap(picture, "RightKey", 160f, "\u2192");
        // the phone leaning right, over a faint one leaning left: a rocking phone in one picture
        foreach (float lean in new[] { 18f, -18f })
        {
            bool ghost = lean > 0f;
            byte alpha = ghost ? (byte)90 : (byte)255;
            var phone = Panel(picture, ghost ? "PhoneGhost" : "Phone", At(Middle, 0f, 0f, 52f, 92f), Soft.WithAlpha(alpha), ImageShape.Rectangle);
            phone.Transform.LocalEulerAngles = new Vector3(0f, 0f, lean);
            var screen = Panel(picture, "Screen", At(Middle, 0f, 0f, 40f, 72f), Ink.WithAlpha(alpha), ImageShape.Rectangle);
            screen.Transform.LocalEulerAngles = new Vector3(0f, 0f, lean);
        }
        return picture;
    }

    static void KeyCap(GameObject parent, string name, float x, string glyph)
    {
        var cap = Panel(parent, name, At(Middle, x, 0f, 92f, 92f), Soft);
        Panel(cap, "Top", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, OffsetMin = new(6f, 4f), OffsetMax = new(-6f, -12f) }, Rgba.White);
        Label(cap, "Glyph", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, OffsetMax = new(0f, -8f) }, glyph, 56f, Ink);
    }

    void BuildBoostBar(GameObject hud)
    {
        BoostBar = Panel(hud, "BoostBar", At(Top, 20f, 186f, 420f, 46f), Ink.WithAlpha(200));
        for (int i = 0; i < 4; i++)
        {
            var rect = new UiRect
            {
                AnchorMin = new Vector2(i / 4f, 0f),
                AnchorMax = new Vector2((i + 1) / 4f, 1f),
                OffsetMin = new Vector2(5f, 6f),
                OffsetMax = new Vector2(-5f, -6f),
            };
            var segment = Panel(BoostBar, "Segment" + (i + 1), rect, SegmentColors[i]);
            var image = segment.Require<Image>();
            image.Fill = FillMethod.Horizontal;
            image.FillAmount = 0f;
            if (i == 3)
            {
                // the full-bar marker: child 0 of the last segment, shown (and blinking) when the bar is full
                var marker = Icon(segment, "FullBarMarker", At(new Vector2(1f, 0.5f), 44f, 0f, 64f, 64f), "star", Rgba.Hex(0xFFE45C));
                marker.SetActive(false);
            }
        }
    }

    void BuildSpeedometer(GameObject hud)
    {
        var dial = Panel(hud, "Speedometer", At(BottomLeft, 148f, -184f, 250f, 250f), Soft.WithAlpha(230), ImageShape.Circle);
        Panel(dial, "Face", Inset(0.05f), Ink.WithAlpha(235), ImageShape.Circle);
        var band = Panel(dial, "RedZone", Inset(0.08f), Danger.WithAlpha(180), ImageShape.Circle);
        var bandImage = band.Require<Image>();
        bandImage.Fill = FillMethod.Radial;
        // red from straight up to where the boost swings the needle
        bandImage.FillAmount = -BoostNeedleAngle / 360f;
        Panel(dial, "Inner", Inset(0.14f), Ink, ImageShape.Circle);
        // marks without numbers along the needle's sweep, from rest to boost: the number below tells the speed
        for (int i = 0; i < DialMarks; i++)
        {
            float angle = NeedleRestAngle + (BoostNeedleAngle - NeedleRestAngle) * i / (DialMarks - 1);
            bool end = i == 0 || i == DialMarks - 1;
            var mark = Panel(dial, "Mark" + i, new UiRect
            {
                AnchorMin = new Vector2(0.5f, 0.5f),
                AnchorMax = new Vector2(0.5f, 0.5f),
                OffsetMin = new Vector2(end ? -3f : -2f, -104f),
                OffsetMax = new Vector2(end ? 3f : 2f, end ? -80f : -88f),
                // turned about the dial's centre, below the mark
                Pivot = new Vector2(0.5f, end ? 104f / 24f : 104f / 16f),
            }, Soft, ImageShape.Rectangle);
            mark.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        }
        // the needle is drawn pointing up from the dial's centre and turns about its base
        MeterNeedle = Panel(dial, "Needle", new UiRect
        {
            AnchorMin = new Vector2(0.5f, 0.5f),
            AnchorMax = new Vector2(0.5f, 0.5f),
            OffsetMin = new Vector2(-6f, -100f),
            OffsetMax = new Vector2(6f, 0f),
            Pivot = new Vector2(0.5f, 1f),
        }, Rgba.Hex(0xFF4B3A), ImageShape.Rectangle);
        MeterNeedle.Transform.LocalEulerAngles = new Vector3(0f, 0f, NeedleRestAngle);
        Panel(dial, "Hub", At(Middle, 0f, 0f, 34f, 34f), Soft, ImageShape.Circle);
        MeterSpeedText = Label(dial, "MeterSpeedText", At(Middle, 0f, 58f, 170f, 56f), "60", 50f, Rgba.White, outline: true);
        Label(dial, "Unit", At(Middle, 0f, 96f, 120f, 26f), "km/h", 24f, Muted);
    }

    static GameObject Prompt(GameObject parent, string name, float y, string text)
    {
        var panel = Panel(parent, name, At(Top, 0f, y, 640f, 100f), Ink.WithAlpha(215));
        Label(panel, "Text", UiRect.Stretch(10f), text, 33f, Rgba.White);
        panel.SetActive(false);
        return panel;
    }

    void BuildPauseMenu()
    {
        PauseMenu = Overlay(Canvas, "PauseMenu", 540f, 770f, out var card);
        Label(card, "Title", At(Top, 0f, 90f, 480f, 90f), "PAUSED", 80f, Rgba.White, outline: true);
        Resume = BigButton(card, "Resume", At(Top, 0f, 250f, 420f, 110f), "RESUME", Good, "play");
        PauseRestart = BigButton(card, "Restart", At(Top, 0f, 390f, 420f, 110f), "RESTART", Cool);
        PauseSettings = BigButton(card, "Settings", At(Top, 0f, 530f, 420f, 110f), "SETTINGS", Cool, "gear");
        PauseMenuButton = BigButton(card, "Menu", At(Top, 0f, 670f, 420f, 110f), "MENU", Slate);
        // P pauses and P resumes; Escape closes the pause menu, which resumes
        Resume.Shortcuts = [Key.P];
        var panel = PauseMenu.AddComponent<UiPanel>();
        panel.DefaultFocus = Resume;
        panel.Cancel = Resume;
        PauseMenu.SetActive(false);
    }

    /// <summary>
    /// The game-over screen: a card along the top (the score, the best, the name) and a bar of buttons
    /// along the bottom, with the crash site between them left in view. Both come after a beat of real
    /// time (<see cref="GameOverReveal"/>), so the crash pose and the car are seen first.
    /// </summary>
    void BuildGameOver()
    {
        GameOverScreen = Panel(Canvas, "GameOverScreen", UiRect.Stretch(), Dim.WithAlpha(60), ImageShape.Rectangle);

        var card = Panel(GameOverScreen, "Card", At(Top, 0f, 214f, 660f, 380f), Card);
        Label(card, "Title", At(Top, 0f, 58f, 600f, 76f), "GAME OVER", 72f, Danger, outline: true);
        Label(card, "ScoreCaption", At(Top, -150f, 122f, 260f, 30f), "SCORE", 28f, Muted);
        FinalScoreText = Label(card, "ScoreText", At(Top, -150f, 178f, 300f, 80f), "0", 80f, Rgba.White, outline: true);
        Icon(card, "Trophy", At(Top, 92f, 122f, 34f, 34f), "trophy", Accent);
        Label(card, "BestCaption", At(Top, 160f, 122f, 100f, 30f), "BEST", 28f, Accent);
        BestScoreText = Label(card, "HighScoreText", At(Top, 150f, 178f, 260f, 64f), "0", 56f, Rgba.White);

        Label(card, "NameCaption", At(Top, 0f, 246f, 500f, 30f), "YOUR NAME", 26f, Muted);
        NameField = Panel(card, "NameField", At(Top, -70f, 314f, 420f, 80f), Soft);
        var field = NameField.AddComponent<InputField>();
        field.MaxLength = 16;
        field.Placeholder = "Type your name";
        SaveName = BigButton(card, "SaveName", At(Top, 225f, 314f, 150f, 80f), "SAVE", Good, fontSize: 36f);

        // above the foot of the picture, where a banner may stand
        var bar = Panel(GameOverScreen, "Buttons", At(Bottom, 0f, -200f, 660f, 264f), Card);
        // the left end of RIDE AGAIN's row, over MENU, is the crash replay's (CrashReplayBuilder)
        OverRestart = BigButton(bar, "Restart", At(Top, 102.5f, 74f, 395f, 108f), "RIDE AGAIN", Accent, "play", 46f);
        OverMenu = BigButton(bar, "Menu", At(Top, -205f, 196f, 190f, 84f), "MENU", Slate, fontSize: 34f);
        Rate = BigButton(bar, "Rate", At(Top, 0f, 196f, 190f, 84f), "RATE", Cool, "star", 32f);
        MoreGames = BigButton(bar, "MoreGames", At(Top, 205f, 196f, 190f, 84f), "MORE", Cool, "trophy", 32f);

        var keys = GameOverScreen.AddComponent<UiPanel>();
        keys.DefaultFocus = OverRestart;
        // a name typed while RIDE AGAIN or another button has the focus goes to the field
        keys.TypingField = field;
        var reveal = GameOverScreen.AddComponent<GameOverReveal>();
        reveal.parts = [card, bar];
        reveal.focus = OverRestart;
        GameOverReveal.Fold(card);
        GameOverReveal.Fold(bar);
        GameOverScreen.SetActive(false);
    }

    void BuildWelcome()
    {
        WelcomeScreen = Overlay(Canvas, "welcomeScreen", 600f, 620f, out var card);
        Icon(card, "Star", At(Top, 0f, 100f, 120f, 120f), "star", Accent);
        Label(card, "Title", At(Top, 0f, 220f, 560f, 80f), "WELL DONE!", 76f, Rgba.White, outline: true);
        Label(card, "Body", At(Top, 0f, 320f, 540f, 100f), "You're ready to ride.\nDodge the traffic, keep boosting!", 34f, Soft);
        WelcomeRide = BigButton(card, "Ride", At(Top, 0f, 500f, 420f, 116f), "LET'S RIDE", Good, "play");
        WelcomeScreen.AddComponent<UiPanel>().DefaultFocus = WelcomeRide;
        WelcomeScreen.SetActive(false);
    }
}
