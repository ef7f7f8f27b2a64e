namespace Kestrune.Engine;

/// <summary>
/// One ad of an ad unit. The network reports on it from any thread through <see cref="Notify"/>;
/// the report waits in the main-thread queue and reaches handlers at the start of a later frame.
/// A handler hears an event only if it is still subscribed then, and never once the script it
/// belongs to is removed or its object destroyed.
/// </summary>
public abstract class Ad
{
    readonly Runtime runtime;
    readonly List<EventHandler<EventArgs>> loaded = new();
    readonly List<EventHandler<AdErrorEventArgs>> failedToLoad = new();
    readonly List<EventHandler<EventArgs>> opening = new();
    readonly List<EventHandler<AdErrorEventArgs>> failedToShow = new();
    readonly List<EventHandler<EventArgs>> closed = new();

    private protected Ad(Runtime runtime, AdFormat format, string adUnitId)
    {
        this.runtime = runtime;
        Format = format;
        AdUnitId = adUnitId;
    }

    public AdFormat Format { get; }
    public string AdUnitId { get; }
    /// <summary>Main thread only.</summary>
    public AdState State { get; private set; } = AdState.New;

    protected IAdNetwork Network => runtime.Ads.Network;

    public event EventHandler<EventArgs> OnAdLoaded { add => Subscribe(loaded, value); remove => Unsubscribe(loaded, value); }
    public event EventHandler<AdErrorEventArgs> OnAdFailedToLoad { add => Subscribe(failedToLoad, value); remove => Unsubscribe(failedToLoad, value); }
    public event EventHandler<EventArgs> OnAdOpening { add => Subscribe(opening, value); remove => Unsubscribe(opening, value); }
    public event EventHandler<AdErrorEventArgs> OnAdFailedToShow { add => Subscribe(failedToShow, value); remove => Unsubscribe(failedToShow, value); }
    public event EventHandler<EventArgs> OnAdClosed { add => Subscribe(closed, value); remove => Unsubscribe(closed, value); }

    /// <summary>Asks the network for an ad; the answer comes as an event.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        State = AdState.Loading;
        Network.Load(this);
    }

    /// <summary>The network's report, from any thread. <paramref name="message"/> goes with a failure.</summary>
    public void Notify(AdEvent what, string message = "") => runtime.MainThread.Post(() => Deliver(what, message));

    void Deliver(AdEvent what, string message)
    {
        switch (what)
        {
            case AdEvent.Loaded: State = AdState.Loaded; Raise(loaded, EventArgs.Empty); break;
            case AdEvent.FailedToLoad: State = AdState.FailedToLoad; Raise(failedToLoad, new AdErrorEventArgs(message)); break;
            case AdEvent.Opening: State = AdState.Showing; Raise(opening, EventArgs.Empty); break;
            case AdEvent.FailedToShow: Raise(failedToShow, new AdErrorEventArgs(message)); break;
            case AdEvent.Closed: State = AdState.Closed; Raise(closed, EventArgs.Empty); break;
            case AdEvent.EarnedReward: DeliverReward(); break;
        }
    }

    private protected virtual void DeliverReward() { }

    private protected static void Subscribe<T>(List<T> handlers, T? handler) where T : Delegate
    {
        if (handler is null) return;
        foreach (var single in handler.GetInvocationList()) handlers.Add((T)single);
    }

    private protected static void Unsubscribe<T>(List<T> handlers, T? handler) where T : Delegate
    {
        if (handler is null) return;
        foreach (var single in handler.GetInvocationList())
        {
            int at = handlers.LastIndexOf((T)single);
            if (at >= 0) handlers.RemoveAt(at);
        }
    }

    /// <summary>Calls the handlers subscribed now whose owner is still alive; a handler may unsubscribe others on the way.</summary>
    private protected void Raise<T>(List<EventHandler<T>> handlers, T args)
    {
        foreach (var handler in handlers.ToArray())
        {
            if (!handlers.Contains(handler) || !OwnerAlive(handler)) continue;
            handler(this, args);
        }
    }

    /// <summary>A script's handler dies with the script; other handlers (a test's, a host's) live on.</summary>
    static bool OwnerAlive(Delegate handler) => handler.Target is not Component owner || owner.IsAlive;

    /// <summary>Handlers still subscribed to any event: for tests.</summary>
    public virtual int SubscriberCount => loaded.Count + failedToLoad.Count + opening.Count + failedToShow.Count + closed.Count;
}

/// <summary>A banner strip at an edge of the screen.</summary>
public sealed class BannerView : Ad
{
    internal BannerView(Runtime runtime, string adUnitId, AdSize size, AdPosition position)
        : base(runtime, AdFormat.Banner, adUnitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; private set; }
    /// <summary>Shown by the game; the network draws it once it has loaded.</summary>
    public bool IsVisible { get; private set; }

    public void SetPosition(AdPosition position)
    {
        Position = position;
        Network.BannerChanged(this);
    }

    public void Show()
    {
        IsVisible = true;
        Network.BannerChanged(this);
    }

    public void Hide()
    {
        IsVisible = false;
        Network.BannerChanged(this);
    }
}

/// <summary>A full-window ad shown between screens.</summary>
public sealed class InterstitialAd : Ad
{
    internal InterstitialAd(Runtime runtime, string adUnitId) : base(runtime, AdFormat.Interstitial, adUnitId) { }

    public bool IsLoaded() => State == AdState.Loaded;

    public void Show() => Network.Show(this);
}

/// <summary>A video that pays a reward when watched to its end.</summary>
public sealed class RewardedAd : Ad
{
    readonly List<EventHandler<Reward>> earned = new();

    internal RewardedAd(Runtime runtime, string adUnitId) : base(runtime, AdFormat.Rewarded, adUnitId) { }

    /// <summary>What a watched video pays; the shop only counts the event.</summary>
    public Reward Reward { get; set; } = new("video", 1);

    public event EventHandler<Reward> OnUserEarnedReward { add => Subscribe(earned, value); remove => Unsubscribe(earned, value); }

    public bool IsLoaded() => State == AdState.Loaded;

    public void Show() => Network.Show(this);

    private protected override void DeliverReward() => Raise(earned, Reward);

    public override int SubscriberCount => base.SubscriberCount + earned.Count;
}
