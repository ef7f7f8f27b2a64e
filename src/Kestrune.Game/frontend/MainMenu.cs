using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>The main menu: first-run values, the ride and tutorial, the shop, scores, sound, sharing, links, quitting.</summary>
public sealed class MainMenu : Script
{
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

    public void PlayFunction() { }
    public void OpenTutorial() { }
    public void OpenStore() { }
    public void OpenScoreMenu() { }
    public void CloseScoreMenu() { }
    public void SoundTurnOnOff() { }
    public void OnAndroidTextSharingClick() { }
    public void RateUs() { }
    public void PrivacyPolicy() { }
    public void PressYes() { }
    public void PressNo() { }
}
