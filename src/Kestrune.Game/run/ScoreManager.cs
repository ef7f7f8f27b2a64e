using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Score, multiplier, boost bar, bike sounds and the rider's faces of one run.</summary>
public sealed class ScoreManager : Script
{
    public static ScoreManager? Instance;

    public GameObject BoostBar = null!;
    public GameObject ScoreMultiplierText = null!;
    public GameObject ScoreText = null!;
    public AudioSource bikeIdleSound = null!;
    public AudioSource bikeSound = null!;
    public AudioSource bikeCrashSound = null!;
    public GameObject HappyFace = null!;
    public GameObject ScaredFace = null!;
    public GameObject WarningImage = null!;
    public GameObject guideText1 = null!, guideText2 = null!, guideText3 = null!;
    public GameObject tiltImage = null!;
    public GameObject welcomeScreen = null!;
    public GameObject Traffic = null!;
    public bool isGameOver;
    public bool isGamePause;
    public int score;

    public void EnableMouseDown() { }
    public void EnableMouseUp() { }
    public void PlayBikeSound() { }
    public void PlayIdleBikeSounds() { }
    public void StopBikeSounds() { }
    public void PlayCrashSound() { }
    public void ShowHappyFace() { }
    public void HideHappyFace() { }
    public void ShowScareFace() { }
    public void HideScareFace() { }
    public void ShowWelcomeScreen() { }
    public void FinishTutorial() { }
}
