using System.Globalization;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>The main menu: first-run values, the ride and tutorial, the shop, scores, sound, sharing, links, quitting.</summary>
public sealed class MainMenu : Script
{
    public const string RideScene = "GameScene";
    public const string ShopScene = "BikeShop2";
    /// <summary>Scaled seconds between a click and the scene change, so the click is heard.</summary>
    const float SceneChangeDelay = 0.5f;

    public GameObject ScoreMenu = null!;
    public GameObject MenuButtons = null!;
    public GameObject exitPanel = null!;
    public GameObject playerName1Text = null!, playerName2Text = null!, playerName3Text = null!;
    public GameObject highScore1Text = null!, highScore2Text = null!, highScore3Text = null!;
    public GameObject soundOnOffBtn = null!;
    public GameObject shareBtn = null!;
    public AudioSource clickSound = null!;
    public string subject = "Kestrune";
    public string body = "";

    /// <summary>The settings panel; Escape there is its own.</summary>
    public SettingsScreen? settingsScreen;

    /// <summary>The desktop's stand-in for the phone's share chooser.</summary>
    public SharePanel? sharePanel;

    /// <summary>The store-page prefix; set by the scene.</summary>
    public GameSettings Settings = new();

    protected override void OnLoad()
    {
        // a ride left frozen at pause or game over must not freeze the menu's waits
        Runtime.Time.Scale = 1f;
        PreferenceKeys.WriteMainMenuDefaults(Runtime.Preferences);
    }

    protected override void OnStart()
    {
        body = StorePage;
        ShowSoundOnOffBtn();
    }

    protected override void OnUpdate()
    {
        // the phone's back key, held: the quit question comes over whatever is shown,
        // unless Escape only took the keyboard out of a text field this frame
        if (settingsScreen is { HoldsEscape: true }) return;
        if (Runtime.Input.IsKeyDown(Key.Escape) && !Runtime.Ui.EscapeConsumed) exitPanel.SetActive(true);
    }

    string StorePage => Settings.StorePagePrefix + Runtime.Platform.ApplicationId;

    void playClickSound()
    {
        if (Runtime.Preferences.GetInt(PreferenceKeys.SoundStatus) == 1) clickSound.Play();
    }

    public void PressYes()
    {
        playClickSound();
        Runtime.Platform.Quit();
    }

    public void PressNo()
    {
        playClickSound();
        exitPanel.SetActive(false);
    }

    public void PlayFunction()
    {
        GameManager.Instance.isTutorial = false;
        playClickSound();
        StartRoutine(playAction());
    }

    public void OpenTutorial()
    {
        playClickSound();
        GameManager.Instance.isTutorial = true;
        StartRoutine(PlayTutorial());
    }

    public void OpenStore()
    {
        playClickSound();
        StartRoutine(openingStore());
    }

    IEnumerator<Wait> playAction()
    {
        yield return Wait.For(SceneChangeDelay);
        Runtime.Scenes.Load(RideScene);
    }

    IEnumerator<Wait> PlayTutorial()
    {
        yield return Wait.For(SceneChangeDelay);
        Runtime.Scenes.Load(RideScene);
    }

    IEnumerator<Wait> openingStore()
    {
        yield return Wait.For(SceneChangeDelay);
        Runtime.Scenes.Load(ShopScene);
    }

    public void OpenScoreMenu()
    {
        playClickSound();
        ScoreMenu.SetActive(true);
        MenuButtons.SetActive(false);
        soundOnOffBtn.SetActive(false);
        shareBtn.SetActive(false);
        ResetHighScores();
    }

    public void CloseScoreMenu()
    {
        playClickSound();
        ScoreMenu.SetActive(false);
        MenuButtons.SetActive(true);
        soundOnOffBtn.SetActive(true);
        shareBtn.SetActive(true);
    }

    /// <summary>Fills the score menu from the store; writes nothing.</summary>
    void ResetHighScores()
    {
        var store = Runtime.Preferences;
        SetText(highScore1Text, store.GetInt(PreferenceKeys.HighScore1).ToString(CultureInfo.InvariantCulture));
        SetText(highScore2Text, store.GetInt(PreferenceKeys.HighScore2).ToString(CultureInfo.InvariantCulture));
        SetText(highScore3Text, store.GetInt(PreferenceKeys.HighScore3).ToString(CultureInfo.InvariantCulture));
        SetText(playerName1Text, Printable.WithoutControlCharacters(store.GetString(PreferenceKeys.PlayerName1, "player1")));
        SetText(playerName2Text, Printable.WithoutControlCharacters(store.GetString(PreferenceKeys.PlayerName2, "player2")));
        SetText(playerName3Text, Printable.WithoutControlCharacters(store.GetString(PreferenceKeys.PlayerName3, "player3")));
    }

    static void SetText(GameObject target, string content)
    {
        if (target.GetComponent<Text>() is { } text) text.Content = content;
    }

    /// <summary>Flips 0 and 1; the click comes first, so it is heard only when sound was on.</summary>
    public void SoundTurnOnOff()
    {
        playClickSound();
        var store = Runtime.Preferences;
        int status = store.GetInt(PreferenceKeys.SoundStatus);
        if (status == 0) store.SetInt(PreferenceKeys.SoundStatus, 1);
        else if (status == 1) store.SetInt(PreferenceKeys.SoundStatus, 0);
        ShowSoundOnOffBtn();
    }

    /// <summary>The off mark shows for 0 and hides for 1; any other value leaves it.</summary>
    void ShowSoundOnOffBtn()
    {
        int status = Runtime.Preferences.GetInt(PreferenceKeys.SoundStatus);
        if (status != 0 && status != 1) return;
        if (soundOnOffBtn.ChildCount > 0 && soundOnOffBtn.GetChild(0).GetComponent<Image>() is { } offMark)
            offMark.Enabled = status == 0;
    }

    public void OnAndroidTextSharingClick()
    {
        playClickSound();
        StartRoutine(ShareAndroidText());
    }

    /// <summary>After the frame of the press, the "Share Via" panel offers the message.</summary>
    IEnumerator<Wait> ShareAndroidText()
    {
        yield return Wait.ForEndOfFrame;
        sharePanel?.Show(subject, body);
    }

    public void RateUs()
    {
        playClickSound();
        Runtime.Platform.OpenUrl(StorePage);
    }

    public void PrivacyPolicy()
    {
        playClickSound();
        if (AdsManager.Instance is { IsAlive: true } ads) ads.PrivacyPolicy();
    }
}
