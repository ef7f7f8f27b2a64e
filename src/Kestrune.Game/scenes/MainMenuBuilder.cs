using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Game.UiKit;

namespace Kestrune.Game;

/// <summary>Assembles "MainMenu": the highway at dusk with the chosen bike on a turntable, the title and the menu screens.</summary>
public static class MainMenuBuilder
{
    public const string SceneName = "MainMenu";

    public static void Build(Runtime runtime, GameSettings settings, RideReplays? replays = null)
    {
        Backdrop(runtime);
        var sounds = runtime.CreateObject("Sounds");
        var click = SceneAudio.Source(sounds, "ClickSound", SoundRecipes.Click, loop: false);
        SceneAudio.Music(sounds, "MenuMusic", SoundRecipes.Music);

        var canvas = Canvas(runtime, "Canvas");
        Title(canvas);

        var menu = runtime.CreateObject("MainMenu").AddComponent<MainMenu>();
        menu.clickSound = click;
        menu.Settings = settings;

        var buttons = Node(canvas, "MenuButtons", UiRect.Stretch());
        menu.MenuButtons = buttons;
        // the buttons keep to the lower third so the bike on its turntable stays in view, and clear of the banner at the foot
        // with the day's road on offer PLAY leaves the right end of its row to DAILY ROAD
        var play = replays is null
            ? BigButton(buttons, "Play", At(Top, 0f, 800f, 470f, 124f), "PLAY", Accent, "play", 60f)
            : BigButton(buttons, "Play", At(Top, -113f, 800f, 440f, 124f), "PLAY", Accent, "play", 60f);
        // from the menu a ride is an ordinary one, unless it is the day's road
        replays?.ChooseOrdinaryRoad();
        if (replays is not null) play.Clicked += replays.ChooseOrdinaryRoad;
        play.Clicked += menu.PlayFunction;
        if (replays is not null) DailyRoadButton(buttons, menu, replays);
        // the menu opens with Play focused, so Enter rides at once
        canvas.AddComponent<UiPanel>().DefaultFocus = play;
        BigButton(buttons, "Tutorial", At(Top, -226f, 925f, 214f, 92f), "TUTORIAL", Cool, fontSize: 32f).Clicked += menu.OpenTutorial;
        BigButton(buttons, "Shop", At(Top, 0f, 925f, 214f, 92f), "SHOP", Cool, "bike", 34f).Clicked += menu.OpenStore;
        BigButton(buttons, "Scores", At(Top, 226f, 925f, 214f, 92f), "SCORES", Slate, "trophy", 32f).Clicked += menu.OpenScoreMenu;
        // the round buttons along the bottom, in the order Tab walks them: sound, share, settings, rate, privacy.
        // The sound switch draws the speaker itself, as small as the other round buttons' icons, over a round
        // back; its first child is the off mark laid over it
        Panel(buttons, "SoundBack", At(Top, -260f, 1036f, 92f, 92f), Ink.WithAlpha(210), ImageShape.Circle);
        var sound = Icon(buttons, "Sound", At(Top, -260f, 1036f, 92f, 92f), "speaker", Soft);
        sound.Require<Image>().Inset = RoundIconInset;
        Icon(sound, "OffMark", Inset(RoundIconInset - 0.04f), "close", Danger);
        sound.AddComponent<Button>().Clicked += menu.SoundTurnOnOff;
        menu.soundOnOffBtn = sound;
        var share = IconButton(buttons, "Share", At(Top, -130f, 1036f, 92f, 92f), "share", Ink.WithAlpha(210), Soft);
        share.Clicked += menu.OnAndroidTextSharingClick;
        menu.shareBtn = share.GameObject;
        var settingsButton = IconButton(buttons, "Settings", At(Top, 0f, 1036f, 92f, 92f), "gear", Ink.WithAlpha(210), Soft);
        IconButton(buttons, "Rate", At(Top, 130f, 1036f, 92f, 92f), "star", Ink.WithAlpha(210), Accent).Clicked += menu.RateUs;
        IconButton(buttons, "Privacy", At(Top, 260f, 1036f, 92f, 92f), "shield", Ink.WithAlpha(210), Soft).Clicked += menu.PrivacyPolicy;


        ScoreMenu(canvas, menu);
        ExitPanel(canvas, menu);
        menu.sharePanel = SharePanel(canvas, click);
        var settingsScreen = SettingsPanelBuilder.Build(canvas, settings.Player, click);
        settingsButton.Clicked += settingsScreen.Open;
        // back from the settings, the focus rests where the player left for them
        settingsScreen.Closed += () => runtime.Ui.Focus(settingsButton);
        menu.settingsScreen = settingsScreen;

        // a damaged save recovered at start is told once, over the title
        var toast = Panel(canvas, "Notice", At(Top, 0f, 60f, 660f, 96f), Ink.WithAlpha(235));
        var toastText = Label(toast, "NoticeText", UiRect.Stretch(10f), "", 24f, Rgba.White);
        var notice = toast.AddComponent<NoticeToast>();
        notice.label = toastText.Require<Text>();
        notice.settings = settings;

        SaveTroubleStrip(runtime);

        // with ads off the placement is left out and the game runs without ads
        if (settings.Ads != AdsMode.Off)
        {
            var ads = runtime.CreateObject("Ads").AddComponent<AdsManager>();
            ads.Settings = settings;
            ads.is_testAd = !settings.AdsLive;
        }
    }

    /// <summary>Its own canvas above every screen, so it shows over the ride and the menus alike.</summary>
    static void SaveTroubleStrip(Runtime runtime)
    {
        var canvas = Canvas(runtime, "SaveTrouble", sortOrder: 90);
        // below the title and the ride's score and bars, above the road, so it hides no control
        var strip = Panel(canvas, "SaveTroubleStrip", At(Top, 0f, 362f, 700f, 72f), Danger.WithAlpha(235));
        Label(strip, "SaveTroubleText", UiRect.Stretch(6f), SaveTroubleNotice.Message, 24f, Rgba.White);
        strip.SetActive(false);
        canvas.AddComponent<SaveTroubleNotice>().strip = strip;
    }

    /// <summary>The showroom with the chosen bike turning slowly on its turntable.</summary>
    static void Backdrop(Runtime runtime)
    {
        var spinner = Showroom.Build(runtime);
        int index = Math.Clamp(runtime.Preferences.GetInt(PreferenceKeys.CurrentBikeIndex), 1, BikeModels.Count);
        BikeModels.Build(spinner, index);
        spinner.AddComponent<BikeRotation>().rotSpeed = 30f;
    }

    static void Title(GameObject canvas)
    {
        var title = Node(canvas, "Title", At(Top, 0f, 190f, 700f, 260f));
        Panel(title, "StripeBack", At(Middle, 0f, 10f, 640f, 150f), AccentDark.WithAlpha(230));
        Panel(title, "Stripe", At(Middle, 0f, 0f, 660f, 150f), Accent);
        Label(title, "Shadow", At(Middle, 6f, 6f, 680f, 140f), "KESTRUNE", 124f, Ink.WithAlpha(160));
        Label(title, "Name", At(Middle, 0f, 0f, 680f, 140f), "KESTRUNE", 124f, Rgba.White, outline: true);
        Label(title, "Tagline", At(Middle, 0f, 112f, 600f, 44f), "RIDE  THE  HIGHWAY", 36f, Soft, outline: true);
    }

    static void ScoreMenu(GameObject canvas, MainMenu menu)
    {
        var panel = Overlay(canvas, "ScoreMenu", 600f, 700f, out var card);
        Icon(card, "Trophy", At(Top, 0f, 90f, 100f, 100f), "trophy", Accent);
        Label(card, "Title", At(Top, 0f, 190f, 560f, 70f), "HIGH SCORES", 64f, Rgba.White, outline: true);
        var names = new GameObject[3];
        var scores = new GameObject[3];
        Rgba[] medals = { Rgba.Hex(0xF3C13A), Rgba.Hex(0xC9CED6), Rgba.Hex(0xCD8A4A) };
        for (int i = 0; i < 3; i++)
        {
            float y = 300f + i * 95f;
            var row = Panel(card, "Row" + (i + 1), At(Top, 0f, y, 520f, 80f), Ink.WithAlpha(200));
            var medal = Panel(row, "Medal", At(new Vector2(0f, 0.5f), 44f, 0f, 56f, 56f), medals[i], ImageShape.Circle);
            Label(medal, "Rank", UiRect.Stretch(), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 36f, Ink);
            names[i] = Label(row, "Name" + (i + 1), At(new Vector2(0f, 0.5f), 220f, 0f, 260f, 50f), "player" + (i + 1), 38f, Rgba.White, TextAlign.Left);
            // a long name shrinks, then ends in an ellipsis, short of its score
            names[i].Require<Text>().FitWidth = true;
            scores[i] = Label(row, "Score" + (i + 1), At(new Vector2(1f, 0.5f), -90f, 0f, 160f, 50f), "0", 40f, Accent, TextAlign.Right);
        }
        menu.playerName1Text = names[0]; menu.playerName2Text = names[1]; menu.playerName3Text = names[2];
        menu.highScore1Text = scores[0]; menu.highScore2Text = scores[1]; menu.highScore3Text = scores[2];
        var close = BigButton(card, "CloseScores", At(Top, 0f, 610f, 360f, 100f), "CLOSE", Slate, "close");
        close.Clicked += menu.CloseScoreMenu;
        Closable(panel, close, close);
        menu.ScoreMenu = panel;
        panel.SetActive(false);
    }

    static void ExitPanel(GameObject canvas, MainMenu menu)
    {
        var panel = Overlay(canvas, "exitPanel", 580f, 380f, out var card);
        Label(card, "Question", At(Top, 0f, 110f, 540f, 80f), "Quit the game?", 58f, Rgba.White, outline: true);
        BigButton(card, "Yes", At(Top, -130f, 260f, 220f, 100f), "YES", Danger).Clicked += menu.PressYes;
        var no = BigButton(card, "No", At(Top, 130f, 260f, 220f, 100f), "NO", Good);
        no.Clicked += menu.PressNo;
        // Enter answers no unless the player moves to yes; Escape answers no
        Closable(panel, no, no);
        menu.exitPanel = panel;
        panel.SetActive(false);
    }

    static SharePanel SharePanel(GameObject canvas, AudioSource click)
    {
        var panel = Overlay(canvas, "SharePanel", 580f, 560f, out var card);
        var share = panel.AddComponent<SharePanel>();
        share.clickSound = click;
        share.titleText = Label(card, "Title", At(Top, 0f, 90f, 520f, 70f), Game.SharePanel.Title, 60f, Rgba.White, outline: true);
        var copy = BigButton(card, "CopyLink", At(Top, 0f, 220f, 420f, 100f), "Copy link", Cool, "share");
        copy.Clicked += share.CopyLink;
        BigButton(card, "Email", At(Top, 0f, 350f, 420f, 100f), "E-mail", Cool).Clicked += share.SendEmail;
        share.copiedNote = Label(card, "CopiedNote", At(Top, 0f, 450f, 420f, 50f), Game.SharePanel.CopiedNote, 36f, Good);
        share.copiedNote.SetActive(false);
        var close = IconButton(card, "CloseShare", At(TopRight, -50f, 50f, 80f, 80f), "close", Danger, Rgba.White);
        close.Clicked += share.Close;
        Closable(panel, copy, close);
        panel.SetActive(false);
        return share;
    }

    /// <summary>A panel over the menu: it takes the keys while shown, opens on <paramref name="focus"/>, and Escape presses <paramref name="cancel"/>.</summary>
    static void Closable(GameObject panel, Button focus, Button cancel)
    {
        var keys = panel.AddComponent<UiPanel>();
        keys.DefaultFocus = focus;
        keys.Cancel = cancel;
    }

    /// <summary>"Daily road" beside Play, over the Scores button, clear of the bike on the turntable: today's road, with the day's best ride as a ghost.</summary>
    static void DailyRoadButton(GameObject buttons, MainMenu menu, RideReplays replays)
    {
        var daily = BigButton(buttons, "Daily", At(Top, 226f, 800f, 214f, 124f), "DAILY\nROAD", Cool, fontSize: 36f);
        daily.Clicked += () =>
        {
            replays.ChooseDailyRoad(DailyRoad.Today());
            menu.PlayFunction();
        };
    }
}
