using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>The run control: riding, paused and over, the three screens, and the high-score table.</summary>
public sealed class GameScene : Script
{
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

    public void PauseGame() { }
    public void Resume() { }
    public void RestartGame() { }
    public void GotoMenu() { }
    public void RateUs() { }
    public void MoreGames() { }
    public void GameOver() { }
    public void SavePlayerName() { }
}
