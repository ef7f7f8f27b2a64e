using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>
/// The ad placement: one per app run, it survives every scene load. It asks for a banner, shown at
/// the bottom for the whole run, and an interstitial, which the run control shows at every pause and
/// every second game over when it has loaded; each request also starts loading a fresh one.
/// </summary>
public sealed class AdsManager : Script
{
    public static AdsManager? Instance;

    /// <summary>Test ad units in use (the menu's placement unless settings say live).</summary>
    public bool is_testAd = true;

    public static string admob_BannerId = "";
    public static string admob_InterstitialId = "";
    public static BannerView? admob_bannerView;
    /// <summary>The interstitial now loading, loaded or on screen.</summary>
    public InterstitialAd? admob_interstitial;

    /// <summary>Privacy-policy address, store page and ad units; set by the scene.</summary>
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

    protected override void OnStart()
    {
        admob_BannerId = is_testAd ? Settings.BannerAdUnitTest : Settings.BannerAdUnitLive;
        admob_InterstitialId = is_testAd ? Settings.InterstitialAdUnitTest : Settings.InterstitialAdUnitLive;
        admob_bannerView = Runtime.Ads.CreateBanner(admob_BannerId, AdSize.Banner, AdPosition.BottomLeft);
        admob_interstitial = Runtime.Ads.CreateInterstitial(admob_InterstitialId);
        var request = new AdRequest.Builder().Build();
        admob_bannerView.LoadAd(request);
        admob_interstitial.LoadAd(request);
        ShowBannerAtBottom();
    }

    /// <summary>Shows the interstitial if it has loaded; loaded or not, a fresh one takes its place and starts loading.</summary>
    public void showAdmob()
    {
        ShowRequests++;
        if (admob_interstitial is { } current && current.IsLoaded()) current.Show();
        // the old one is only let go: if it is on screen it stays there until closed
        admob_interstitial = Runtime.Ads.CreateInterstitial(admob_InterstitialId);
        admob_interstitial.LoadAd(new AdRequest.Builder().Build());
    }

    public void ShowBannerAtBottom()
    {
        if (admob_bannerView is not { } banner) return;
        banner.SetPosition(AdPosition.Bottom);
        banner.Show();
    }

    public void ShowBannerAtTop()
    {
        if (admob_bannerView is not { } banner) return;
        banner.SetPosition(AdPosition.Top);
        banner.Show();
    }

    public void HideBanner() => admob_bannerView?.Hide();

    public void RateUs() => Runtime.Platform.OpenUrl(Settings.StorePagePrefix + Runtime.Platform.ApplicationId);

    public void PrivacyPolicy() => Runtime.Platform.OpenUrl(Settings.PrivacyPolicyAddress);
}
