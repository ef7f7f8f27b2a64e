using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>The run control: riding, paused and over, the three screens, and the high-score table.</summary>
public sealed partial class GameScene : Script
{
    public const string MenuScene = "MainMenu";

    public static GameScene? Instance;

    public GameObject OnScreenUI = null!;
    public GameObject PauseMenu = null!;
    public GameObject GameOverScreen = null!;
    public AudioSource clickSound = null!;
    public GameObject ScoreText = null!;
    public GameObject HighScoreText = null!;
    public GameObject PlayerNameText = null!;
    public string playerName = "";
    public bool isGameOver;

    /// <summary>Addresses of the store pages; set by the scene.</summary>
    public GameSettings Settings = new();

    static ScoreManager? Score => ScoreManager.Instance;

    protected override void OnLoad()
    {
        if (Instance is not { IsAlive: true }) Instance = this;
    }

    /// <summary>Every button comes through here, so a press also reopens the game-over guard.</summary>
    void playClickSound()
    {
        isGameOver = false;
        if (Runtime.Preferences.GetInt(PreferenceKeys.SoundStatus) == 1) clickSound.Play();
    }

    public void PauseGame()
    {
        if (AdsManager.Instance is { IsAlive: true } ads) ads.showAdmob();
        playClickSound();
        if (Score is { } score) score.isGamePause = true;
        OnScreenUI.SetActive(false);
        PauseMenu.SetActive(true);
        Score?.StopBikeSounds();
        Runtime.Time.Scale = 0f;
    }

    public void Resume()
    {
        playClickSound();
        Runtime.Time.Scale = 1f;
        if (Score is { } score)
        {
            score.isGamePause = false;
            score.isGameOver = false;
        }
        OnScreenUI.SetActive(true);
        PauseMenu.SetActive(false);
        Score?.PlayIdleBikeSounds();
    }

    public void RestartGame()
    {
        ConfirmTypedName();
        playClickSound();
        Runtime.Time.Scale = 1f;
        if (Score is { } score)
        {
            score.isGamePause = false;
            score.isGameOver = false;
            score.PlayIdleBikeSounds();
        }
        Runtime.Scenes.Load(Runtime.Scenes.ActiveIndex);
    }

    /// <summary>Leaves time as it is: the menu sets it back to normal when it loads.</summary>
    public void GotoMenu()
    {
        ConfirmTypedName();
        playClickSound();
        Runtime.Scenes.Load(MenuScene);
    }

    public void RateUs()
    {
        playClickSound();
        Runtime.Platform.OpenUrl(Settings.StorePagePrefix + Runtime.Platform.ApplicationId);
    }

    public void MoreGames()
    {
        playClickSound();
        Runtime.Platform.OpenUrl(Settings.DeveloperPage);
    }

    /// <summary>The bike touched a car or stayed in a wall. Two contacts in one step end the run once.</summary>
    public void GameOver()
    {
        // Ride again reloads at the end of the frame; the bike still in the wall then is no second crash
        if (Runtime.Scenes.IsLoadRequested) return;
        if (isGameOver) return;
        isGameOver = true;

        if (!GameOverScreen.ActiveInHierarchy)
        {
            if (Score is { } score) score.isGameOver = true;
            Runtime.MainCamera?.GameObject.Parent?.GetComponent<CameraMovement>()?.PlayCrashAnimation();
            GameOverScreen.SetActive(true);
            PauseMenu.SetActive(false);
            OnScreenUI.SetActive(false);
            SortHighScore();
            SetGameOverStats();
            Score?.StopBikeSounds();
            Score?.PlayCrashSound();
            Runtime.Time.Scale = 0f;
        }

        // two steps of one: an interstitial comes at every second game over of the app run
        var state = GameManager.Instance;
        state.adCount += 1;
        state.adCount += 1;
        if ((state.adCount & 3) == 0 && AdsManager.Instance is { IsAlive: true } ads) ads.showAdmob();
    }
}
