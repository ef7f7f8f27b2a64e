using Kestrune.Engine;
using Kestrune.Game;

namespace Kestrune.Desktop.Ads;

/// <summary>
/// The desktop's ad network. Loads finish after a set time on the host's clock and fill at a set
/// rate, drawn from a generator of its own so the game's draws are untouched and a seeded run
/// repeats. Answers are given on a worker thread, as a real network's are, and the step waits
/// until the worker has queued them, so they always reach the game in the same frame. Shown ads
/// are house ads of the game itself; a full-window one holds the game until closed.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork
{
    public const string NoFill = "No fill.";
    public const string FailMode = "No fill: every load fails in this run (--ads fail).";
    public const string OffMode = "Ads are off in this run (--ads off).";
    public const string NotReady = "The ad has not loaded.";
    public const string Busy = "Another ad is on screen.";

    readonly AdsMode mode;
    readonly float loadSeconds, fillRate, closeSeconds, videoSeconds;
    readonly GameRandom random;
    readonly HashSet<string> testUnits;
    readonly List<(Ad Ad, double Due, bool Fill)> pending = new();
    readonly List<BannerView> banners = new();
    double clock;

    public SimulatedAdNetwork(GameSettings settings, int seed)
    {
        mode = settings.Ads;
        loadSeconds = settings.AdLoadSeconds;
        fillRate = settings.AdFillRate;
        closeSeconds = settings.InterstitialCloseSeconds;
        videoSeconds = settings.RewardedVideoSeconds;
        random = new GameRandom(seed);
        // the network knows its own test units, as a real one does; the built-in rewarded unit is one
        testUnits = new HashSet<string>(StringComparer.Ordinal)
        {
            settings.BannerAdUnitTest, settings.InterstitialAdUnitTest, new GameSettings().RewardedAdUnit,
        };
    }

    /// <summary>The full-window ad on screen, if any: while it is up the game is held.</summary>
    public AdOverlay? Overlay { get; private set; }
    public bool HoldsGame => Overlay is not null;

    public bool IsTestUnit(string adUnitId) => testUnits.Contains(adUnitId);

    /// <summary>The banner to draw: shown by the game and filled. With ads off there is none.</summary>
    public BannerView? VisibleBanner
    {
        get
        {
            for (int i = banners.Count - 1; i >= 0; i--)
                if (banners[i] is { IsVisible: true } b && IsFilled(b)) return b;
            return null;
        }
    }

    static bool IsFilled(Ad ad) => ad.State is AdState.Loaded or AdState.Showing or AdState.Closed;

    public void Load(Ad ad)
    {
        if (ad is BannerView banner && !banners.Contains(banner)) banners.Add(banner);
        // drawn when asked, so the order of requests alone decides which fill
        bool fill = mode == AdsMode.Sim && (fillRate >= 1f || random.Value < fillRate);
        pending.Add((ad, clock + loadSeconds, fill));
    }

    public void Show(Ad ad)
    {
        if (Overlay is not null) { Answer(ad, AdEvent.FailedToShow, Busy); return; }
        if (ad.State != AdState.Loaded) { Answer(ad, AdEvent.FailedToShow, NotReady); return; }
        Overlay = new AdOverlay(ad, ad.Format == AdFormat.Rewarded ? videoSeconds : closeSeconds, IsTestUnit(ad.AdUnitId));
        Answer(ad, AdEvent.Opening);
    }

    public void BannerChanged(BannerView banner)
    {
        if (!banners.Contains(banner)) banners.Add(banner);
    }

    /// <summary>One host frame: loads that are due answer, the ad on screen moves on.</summary>
    public void Advance(float seconds)
    {
        clock += seconds;
        for (int i = 0; i < pending.Count; i++)
        {
            var (ad, due, fill) = pending[i];
            if (due > clock + AdOverlay.ClockSlack) continue;
            pending.RemoveAt(i--);
            if (fill) Answer(ad, AdEvent.Loaded);
            else Answer(ad, AdEvent.FailedToLoad, mode switch { AdsMode.Fail => FailMode, AdsMode.Off => OffMode, _ => NoFill });
        }
        if (Overlay is { } overlay && overlay.Advance(seconds)) Answer(overlay.Ad, AdEvent.EarnedReward);
    }

    /// <summary>The close control: false while an interstitial still counts down, or with nothing on screen.</summary>
    public bool Close()
    {
        if (Overlay is not { CanClose: true } overlay) return false;
        Overlay = null;
        Answer(overlay.Ad, AdEvent.Closed);
        return true;
    }

    static void Answer(Ad ad, AdEvent what, string message = "") =>
        Task.Run(() => ad.Notify(what, message)).Wait();
}
