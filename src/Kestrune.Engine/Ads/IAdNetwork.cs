namespace Kestrune.Engine;

/// <summary>
/// The ad network behind the SDK-shaped ads. The engine calls it on the main thread; it answers
/// through <see cref="Ad.Notify"/> from any thread it likes, later or at once.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts a load; answer Loaded or FailedToLoad.</summary>
    void Load(Ad ad);

    /// <summary>Shows a full-window ad; answer Opening then Closed (a rewarded one EarnedReward before Closed when watched), or FailedToShow.</summary>
    void Show(Ad ad);

    /// <summary>A banner moved, or was shown or hidden.</summary>
    void BannerChanged(BannerView banner);
}
