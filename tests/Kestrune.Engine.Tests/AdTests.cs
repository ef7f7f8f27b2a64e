/*
 * Checks when and to whom ad events are delivered. Each test plays the ad network by hand:
 * CompleteLoads and Finish give its answers, and a FrameStepper runs the frames in which queued
 * events reach their handlers. What is asserted between an answer and the next frame is therefore
 * as telling as the final list. Listener records what it hears, in order.
 */
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class AdTests
{
    /// <summary>A script that listens to a rewarded ad the way the shop does, noting the thread each event came on.</summary>
    sealed class Listener : Script
    {
        /// <summary>
        /// Heard and Threads grow together in Note, so entry i of one belongs to entry i of the
        /// other.
        /// </summary>
        public readonly List<string> Heard = new();
        public readonly List<int> Threads = new();
        public RewardedAd? Ad;

        public void Listen(RewardedAd ad)
        {
            Ad = ad;
            ad.OnAdLoaded += Loaded;
            ad.OnAdFailedToLoad += FailedToLoad;
            ad.OnAdOpening += Opening;
            ad.OnAdFailedToShow += FailedToShow;
            ad.OnUserEarnedReward += Earned;
            ad.OnAdClosed += Closed;
        }

        /// <summary>
        /// Must undo each line of Listen. Named methods make this possible, as a delegate is
        /// removed by matching its target and method. Listen has to come first, since it sets Ad.
        /// </summary>
        public void StopListening()
        {
            Ad!.OnAdLoaded -= Loaded;
            Ad.OnAdFailedToLoad -= FailedToLoad;
            Ad.OnAdOpening -= Opening;
            Ad.OnAdFailedToShow -= FailedToShow;
            Ad.OnUserEarnedReward -= Earned;
            Ad.OnAdClosed -= Closed;
        }

        void Note(string what)
        {
            Heard.Add(what);
            Threads.Add(Environment.CurrentManagedThreadId);
        }

        void Loaded(object? sender, EventArgs e) => Note("loaded");
        void FailedToLoad(object? sender, AdErrorEventArgs e) => Note("failed to load: " + e.Message);
        void Opening(object? sender, EventArgs e) => Note("opening");
        void FailedToShow(object? sender, AdErrorEventArgs e) => Note("failed to show");
        void Earned(object? sender, Reward e) => Note("reward");
        void Closed(object? sender, EventArgs e) => Note("closed");
    }

    /// <summary>
    /// The listener is already subscribed to the ad 'unit' on return, and the network answers from
    /// another thread, so its events have to cross to the main one.
    /// </summary>
    static (Runtime rt, FrameStepper step, ManualAdNetwork net, Listener listener) Setup()
    {
        var rt = new Runtime();
        var net = new ManualAdNetwork { AnswerFromOtherThread = true };
        rt.Ads.Network = net;
        var listener = rt.CreateObject("shop").AddComponent<Listener>();
        listener.Listen(rt.Ads.CreateRewarded("unit"));
        return (rt, new FrameStepper(rt), net, listener);
    }

    [Fact]
    public void Events_answered_on_another_thread_reach_handlers_on_the_main_thread_in_the_next_frame()
    {
        var (rt, step, net, listener) = Setup();
        int main = Environment.CurrentManagedThreadId;
        var ad = listener.Ad!;
        ad.LoadAd(new AdRequest.Builder().Build());
        net.CompleteLoads();
        // The answer is in, but no frame has run: neither the handlers nor IsLoaded may show it
        // yet.
        Assert.Empty(listener.Heard);
        Assert.False(ad.IsLoaded());

        step.Frame();
        ad.Show();
        step.Frame();
        net.Finish(watched: true);
        step.Frame();

        Assert.Equal(new[] { "loaded", "opening", "reward", "closed" }, listener.Heard);
        Assert.All(listener.Threads, t => Assert.Equal(main, t));
    }

    [Fact]
    public void A_video_closed_before_its_end_pays_nothing_and_one_not_loaded_fails_to_show()
    {
        var (_, step, net, listener) = Setup();
        var ad = listener.Ad!;
        // Nothing is loaded yet, so this gives 'failed to show'. The same ad then goes through a
        // failed load and a good one, which shows that a failure does not use it up.
        ad.Show();
        step.Frame();
        ad.LoadAd(new AdRequest.Builder().Build());
        net.CompleteLoads(fill: false, message: "No fill.");
        step.Frame();
        ad.LoadAd(new AdRequest.Builder().Build());
        net.CompleteLoads();
        step.Frame();
        ad.Show();
        // No frame runs between Show and Finish, so 'opening' and 'closed' arrive in the same
        // frame and must keep their order.
        net.Finish(watched: false);
        step.Frame();
        Assert.Equal(new[] { "failed to show", "failed to load: No fill.", "loaded", "opening", "closed" }, listener.Heard);
    }

    /// <summary>
    /// RemoveScript destroys just the component and leaves its object alive; DestroyObject takes
    /// both.
    /// </summary>
    public enum Ending { DestroyObject, RemoveScript, Unsubscribe }

    [Theory]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.RemoveScript)]
    [InlineData(Ending.Unsubscribe)]
    public void An_event_already_queued_never_reaches_a_listener_that_went_or_unsubscribed(Ending ending)
    {
        var (rt, step, net, listener) = Setup();
        // A second listener on the same ad stays subscribed. Its 'loaded' proves the event was
        // delivered, so the first one's silence is not just a lost event.
        var other = rt.CreateObject("other").AddComponent<Listener>();
        other.Listen(listener.Ad!);
        listener.Ad!.LoadAd(new AdRequest.Builder().Build());
        // the network answers on its own thread before the listener goes, so the event is in the queue
        net.CompleteLoads();
        // One entry for two listeners: the event is queued once, not once per handler.
        Assert.Equal(1, rt.MainThread.PendingCount);
        switch (ending)
        {
            case Ending.DestroyObject: rt.Destroy(listener.GameObject); break;
            case Ending.RemoveScript: rt.Destroy(listener); break;
            case Ending.Unsubscribe: listener.StopListening(); break;
        }
        step.Frames(2);
        Assert.Empty(listener.Heard);
        Assert.Equal(new[] { "loaded" }, other.Heard);
    }

    [Fact]
    public void A_handler_that_unsubscribes_another_during_delivery_keeps_it_from_hearing()
    {
        var (rt, step, net, first) = Setup();
        var second = rt.CreateObject("second").AddComponent<Listener>();
        // Subscribed after first's own handler and before second's, so it runs between them. A
        // plain multicast call would still reach second, because its list of handlers is fixed
        // when the call starts; delivery has to check again before each handler.
        first.Ad!.OnAdLoaded += (_, _) => second.StopListening();
        second.Listen(first.Ad);
        first.Ad.LoadAd(new AdRequest.Builder().Build());
        net.CompleteLoads();
        step.Frame();
        Assert.Equal(new[] { "loaded" }, first.Heard);
        Assert.Empty(second.Heard);
    }

    [Fact]
    public void A_banner_keeps_its_place_and_visibility_and_an_interstitial_counts_as_loaded_only_once_heard()
    {
        var rt = new Runtime();
        var net = new ManualAdNetwork();
        rt.Ads.Network = net;
        var banner = rt.Ads.CreateBanner("b", AdSize.Banner, AdPosition.BottomLeft);
        var interstitial = rt.Ads.CreateInterstitial("i");
        var request = new AdRequest.Builder().Build();
        banner.LoadAd(request);
        interstitial.LoadAd(request);
        // Place and visibility are set while the load is still unanswered, and must read back at
        // once.
        banner.SetPosition(AdPosition.Bottom);
        banner.Show();
        Assert.Equal((AdPosition.Bottom, true, 320, 50), (banner.Position, banner.IsVisible, banner.Size.Width, banner.Size.Height));
        net.CompleteLoads();
        // CompleteLoads has answered, yet the interstitial turns loaded only with the frame that
        // delivers the event.
        Assert.False(interstitial.IsLoaded());
        new FrameStepper(rt).Frame();
        Assert.True(interstitial.IsLoaded());
        Assert.Equal(AdState.Loaded, banner.State);
    }
}
