namespace Kestrune.Engine;

/// <summary>The runtime's ad SDK: makes ads of each kind over the network in use.</summary>
public sealed class AdService
{
    readonly Runtime runtime;

    internal AdService(Runtime runtime) => this.runtime = runtime;

    /// <summary>The network behind the ads; the host sets its own, tests a <see cref="ManualAdNetwork"/>.</summary>
    public IAdNetwork Network { get; set; } = new ManualAdNetwork();

    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new(runtime, adUnitId, size, position);
    public InterstitialAd CreateInterstitial(string adUnitId) => new(runtime, adUnitId);
    public RewardedAd CreateRewarded(string adUnitId) => new(runtime, adUnitId);
}
