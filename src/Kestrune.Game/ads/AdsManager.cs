using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>
/// The ad placement, reached through <see cref="Instance"/> by the run control and the menu.
/// For now it only counts the interstitial requests; the simulated ad service plugs in here.
/// </summary>
public sealed class AdsManager : Script
{
    public static AdsManager? Instance;

    /// <summary>Privacy-policy address and ad units; set by the scene.</summary>
    public GameSettings Settings = new();

    /// <summary>How many times an interstitial was asked for.</summary>
    public int ShowRequests { get; private set; }

    protected override void OnLoad()
    {
        // one placement per app run: the first one stays through every scene load, later copies go
        if (Instance is not { IsAlive: true })
        {
            Instance = this;
            Runtime.MarkSurvivesSceneLoad(GameObject);
        }
        else
        {
            Runtime.Destroy(GameObject);
        }
    }

    public void showAdmob() => ShowRequests++;

    public void PrivacyPolicy() => Runtime.Platform.OpenUrl(Settings.PrivacyPolicyAddress);
}
