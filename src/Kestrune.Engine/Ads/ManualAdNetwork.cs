namespace Kestrune.Engine;

/// <summary>
/// A network that answers only when told: loads wait until <see cref="CompleteLoads"/>, shows until
/// <see cref="Finish"/>. With <see cref="AnswerFromOtherThread"/> every answer is given on a thread
/// of its own, as a real network's are. For tests; nothing is ever shown.
/// </summary>
public sealed class ManualAdNetwork : IAdNetwork
{
    readonly List<Ad> loading = new();
    readonly List<Ad> showing = new();

    public bool AnswerFromOtherThread { get; set; }
    /// <summary>Loads asked for and not answered yet, oldest first.</summary>
    public IReadOnlyList<Ad> Loading => loading;
    /// <summary>Full-window ads on screen now.</summary>
    public IReadOnlyList<Ad> Showing => showing;
    public int LoadCount { get; private set; }
    public List<BannerView> Banners { get; } = new();

    public void Load(Ad ad)
    {
        LoadCount++;
        if (!loading.Contains(ad)) loading.Add(ad);
        if (ad is BannerView b && !Banners.Contains(b)) Banners.Add(b);
    }

    public void Show(Ad ad)
    {
        if (ad.State != AdState.Loaded || showing.Count > 0)
        {
            Answer(ad, AdEvent.FailedToShow, "The ad is not ready to be shown.");
            return;
        }
        showing.Add(ad);
        Answer(ad, AdEvent.Opening);
    }

    public void BannerChanged(BannerView banner) { }

    /// <summary>Answers every load asked for so far: filled, or failed with <paramref name="message"/>.</summary>
    public void CompleteLoads(bool fill = true, string message = "No fill.")
    {
        var due = loading.ToArray();
        loading.Clear();
        foreach (var ad in due) Answer(ad, fill ? AdEvent.Loaded : AdEvent.FailedToLoad, fill ? "" : message);
    }

    /// <summary>Ends the ad on screen: a rewarded one pays first when <paramref name="watched"/>.</summary>
    public void Finish(bool watched)
    {
        if (showing.Count == 0) return;
        var ad = showing[0];
        showing.RemoveAt(0);
        if (watched && ad.Format == AdFormat.Rewarded) Answer(ad, AdEvent.EarnedReward);
        Answer(ad, AdEvent.Closed);
    }

    void Answer(Ad ad, AdEvent what, string message = "")
    {
        if (!AnswerFromOtherThread)
        {
            ad.Notify(what, message);
            return;
        }
        var thread = new Thread(() => ad.Notify(what, message)) { IsBackground = true, Name = "ad network" };
        thread.Start();
        thread.Join();
    }
}
