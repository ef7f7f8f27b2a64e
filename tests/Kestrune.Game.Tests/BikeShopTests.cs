/*
 * Plays the bike shop through its buttons and checks prices, video unlocks, the stored choice and
 * the life of the rewarded ad. The constructor configures one runtime over an in-memory preference
 * store, a captured log and a manual ad network. OpenShop goes through the menu, sets the points
 * and waits until the shop has asked for its ad; WatchVideo then plays one ad from load to close.
 * Results are read both from the scene and from the store, since the bike on display and the
 * stored choice differ while a locked bike is shown.
 */
using Kestrune.Engine;
using Kestrune.Game;

namespace Kestrune.Game.Tests;

/// <summary>The assembled bike shop, reached from the menu and clicked headless, over a network that answers when told.</summary>
public class BikeShopTests
{
    /// <summary>
    /// Holds what outlasts a scene: tests seed it before opening the shop and read it back
    /// afterwards, and one test passes it to a second runtime.
    /// </summary>
    readonly MemoryPreferenceStore store = new();
    readonly MemoryLogSink log = new();
    readonly Runtime runtime;
    readonly FrameStepper stepper;
    readonly ManualAdNetwork network = new();

    public BikeShopTests()
    {
        SceneFixture.FreshAppRun();
        runtime = new Runtime(store, log: new GameLog(log), seed: 2);
        runtime.Ads.Network = network;
        GameBootstrap.Configure(runtime);
        stepper = new FrameStepper(runtime);
    }

    /// <summary>The menu first, as every app run starts, then a click on Shop.</summary>
    void OpenShop(int bestScore = 0)
    {
        // A second visit within one test is already on the menu and goes on from there instead of
        // loading it again.
        if (runtime.Scenes.ActiveName != "MainMenu")
        {
            runtime.Scenes.LoadNow("MainMenu");
            stepper.Frames(2);
        }
        // Written before the click, so the shop opens with these points. The default of 0 replaces
        // any score stored earlier, so a test that wants points has to pass them in.
        store.SetInt(PreferenceKeys.HighScore1, bestScore);
        Click("Shop");
        Assert.True(stepper.Until(() => runtime.Scenes.ActiveName == "BikeShop2", 60));
        // past the half second after which the shop asks for its rewarded ad
        stepper.Frames(32);
        // At sixty frames a second the 32 frames are about 0.53 s, just past the half second.
        // WatchVideo relies on this ad existing when it completes the loads.
        Assert.NotNull(Shop.rewardedAd);
    }

    /// <summary>
    /// Looked up on each use, because every visit to the scene has its own script object.
    /// </summary>
    BikeShopScript Shop => runtime.Find("BikeShop")!.Require<BikeShopScript>();
    /// <summary>
    /// Finds hidden objects too, which lets Shown answer false for them; Click insists on an active
    /// one.
    /// </summary>
    GameObject Find(string name) => runtime.Find(name) ?? throw new Xunit.Sdk.XunitException($"no '{name}' in the scene");
    void Click(string name) => runtime.Find(name, activeOnly: true)!.Require<Button>().Click();
    bool Shown(string name) => Find(name).ActiveInHierarchy;
    string TextOf(string name) => Find(name).Require<Text>().Content;
    bool DriveEnabled => Find("Drive").Require<Button>().Interactable;
    int Stored(string key) => store.GetInt(key);

    /// <summary>The models shown, by number.</summary>
    int[] ModelsShown() => Enumerable.Range(1, 6).Where(n => Shown("Bike" + n)).ToArray();

    /// <summary>
    /// Range takes a start and a count, so this covers bikes 2 to 6. Bike 1 is unlocked from the
    /// start and is left out.
    /// </summary>
    int[] VideoButtonsShown() => Enumerable.Range(2, 5).Where(n => Shown($"bike{n}_video")).ToArray();

    /// <summary>The rewarded ad loads, the video button is pressed, and the video plays to its end or not.</summary>
    void WatchVideo(int bike, bool toTheEnd = true)
    {
        // The order matters: the load has to be answered before the button can play the ad, and
        // the ad has to be showing before Finish can end it. The frame after each step lets the
        // shop react before the next one. With toTheEnd false the ad closes without a reward.
        network.CompleteLoads();
        stepper.Frame();
        Click($"bike{bike}_video");
        stepper.Frame();
        network.Finish(toTheEnd);
        stepper.Frame();
    }

    [Fact]
    public void A_first_visit_writes_the_shop_values_and_offers_bike_one_then_a_locked_bike_two()
    {
        OpenShop();
        // The videos needed for bikes 2 to 6, in that order.
        Assert.Equal(new[] { 4, 6, 8, 10, 12 }, PreferenceKeys.BikeTotVideo.Select(Stored));
        Assert.Equal(1, Stored(PreferenceKeys.Counter));
        Assert.Equal(new[] { 1, 0, 0, 0, 0, 0 }, PreferenceKeys.BikeUnlocked.Select(Stored));

        Assert.Equal(new[] { 1 }, ModelsShown());
        Assert.Equal(("Bolt", "0", "0"), (TextOf("BikeName"), TextOf("BikePrice"), TextOf("PointsText")));
        Assert.True(DriveEnabled);
        Assert.False(Shown("Lock"));
        Assert.Empty(VideoButtonsShown());
        Assert.Equal(1, Stored(PreferenceKeys.CurrentBikeIndex));

        Click("GoRight");
        Assert.Equal(new[] { 2 }, ModelsShown());
        Assert.Equal(("Bolt", "2000"), (TextOf("BikeName"), TextOf("BikePrice")));
        Assert.Equal(new[] { 2 }, VideoButtonsShown());
        Assert.Equal("Watch 4 videos to unlock it ", Shop.t_bike2.Content);
        Assert.False(DriveEnabled);
        Assert.True(Shown("Lock"));
        Assert.Equal("2000 points, or watch 4 videos", TextOf("LockText"));
        // Looking at a locked bike does not select it: the display moved to 2 while the stored
        // choice stays 1.
        Assert.Equal(1, Stored(PreferenceKeys.CurrentBikeIndex));
        Assert.Contains("Bike Indes : 2", log.Lines);
        Assert.NotNull(Find("Bike2").GetComponent<BikeRotation>());
    }

    /// <summary>
    /// The price of bike 2 is 2000 and the bound is included. Browsing to the bike is enough to
    /// unlock and select it when the points suffice; at 1999 it stays locked and the stored choice
    /// remains 1.
    /// </summary>
    [Theory]
    [InlineData(1999, false)]
    [InlineData(2000, true)]
    [InlineData(2001, true)]
    public void Points_equal_to_a_price_unlock_the_bike(int points, bool unlocked)
    {
        OpenShop(points);
        Click("GoRight");
        Assert.Equal(unlocked ? 1 : 0, Stored(PreferenceKeys.Bike2Unlocked));
        Assert.Equal(unlocked, DriveEnabled);
        Assert.Equal(unlocked ? Array.Empty<int>() : new[] { 2 }, VideoButtonsShown());
        Assert.Equal(unlocked ? 2 : 1, Stored(PreferenceKeys.CurrentBikeIndex));
        Assert.Equal(!unlocked, Shown("Lock"));
    }

    [Fact]
    public void Browsing_past_the_last_affordable_bike_keeps_it_for_the_next_ride()
    {
        // 5000 points cover bike 3 but not bike 4, so each GoRight unlocks and stores a bike until
        // the third one, which only changes the display.
        OpenShop(5000);
        Click("GoRight");
        Click("GoRight");
        Assert.Equal((1, 3), (Stored(PreferenceKeys.Bike3Unlocked), Stored(PreferenceKeys.CurrentBikeIndex)));
        Assert.True(DriveEnabled);
        Click("GoRight");
        Assert.Equal(new[] { 4 }, ModelsShown());
        Assert.False(DriveEnabled);
        Assert.Equal(new[] { 4 }, VideoButtonsShown());
        Assert.Equal(3, Stored(PreferenceKeys.CurrentBikeIndex));
    }

    [Fact]
    public void Four_videos_unlock_bike_two_and_a_video_closed_early_counts_nothing()
    {
        OpenShop();
        Click("GoRight");
        WatchVideo(2, toTheEnd: false);
        // The video closed early leaves the count at 4, so four full ones are still needed below.
        Assert.Equal(4, Stored(PreferenceKeys.Bike2TotVideo));

        var counts = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            WatchVideo(2);
            counts.Add(Stored(PreferenceKeys.Bike2TotVideo));
        }
        // Each reward takes one off the stored count, and the bike unlocks at 0 with no points at
        // all.
        Assert.Equal(new[] { 3, 2, 1, 0 }, counts);
        Assert.Equal("Watch 0 videos to unlock it ", Shop.t_bike2.Content);
        Assert.Equal(0, Shop.v2_counter);
        Assert.Empty(VideoButtonsShown());
        Assert.Equal((1, 2), (Stored(PreferenceKeys.Bike2Unlocked), Stored(PreferenceKeys.CurrentBikeIndex)));
        Assert.True(DriveEnabled);
        Assert.False(Shown("Lock"));

        // Five of each: the video closed early and the four watched to the end.
        Assert.Equal(5, log.Lines.Count(l => l == "HandleRewardBasedVideoOpened event received"));
        Assert.Equal(5, log.Lines.Count(l => l == "HandleRewardBasedVideoClosed event received"));
        // the menu's banner and interstitial; then one when the shop opened, one after each close and one more after each reward
        Assert.Equal(2 + 1 + 5 + 4, network.LoadCount);
    }

    [Fact]
    public void Leaving_after_three_of_four_videos_and_coming_back_shows_one_to_go()
    {
        OpenShop();
        Click("GoRight");
        for (int i = 0; i < 3; i++) WatchVideo(2);
        Click("Back");
        Assert.True(stepper.Until(() => runtime.Scenes.ActiveName == "MainMenu", 60));
        stepper.Frames(2);

        OpenShop();
        // the shop opens on the stored choice, still bike 1
        Assert.Equal(new[] { 1 }, ModelsShown());
        Click("GoRight");
        // Four less the three watched leaves 1, read back from the store by a new shop object; the
        // first visit left the Counter key at 1, so the counts were not started over. This label
        // says videos even for one, while the lock text below uses the singular.
        Assert.Equal("Watch 1 videos to unlock it ", Shop.t_bike2.Content);
        Assert.Equal("2000 points, or watch 1 video", TextOf("LockText"));
        WatchVideo(2);

        // unlocked by videos while the points are still below the price
        Click("GoLeft");
        // Stepping away and back makes the shop judge bike 2 again. With 0 points against a price
        // of 2000, only the stored unlock can keep it available.
        Click("GoRight");
        Assert.Empty(VideoButtonsShown());
        Assert.True(DriveEnabled);
        Assert.Equal(2, Stored(PreferenceKeys.CurrentBikeIndex));
    }

    [Theory]
    [InlineData(1, "Watch 1 videos to unlock it ")]
    [InlineData(0, "Watch 4 videos to unlock it ")]
    public void Video_counts_start_over_only_while_counter_reads_zero(int counter, string countText)
    {
        // Both keys are set before the shop opens. With Counter at 1 the stored count of 1
        // survives; with 0 it is overwritten by the starting value, 4. Counter reads 1 afterwards
        // in both cases.
        store.SetInt(PreferenceKeys.Counter, counter);
        store.SetInt(PreferenceKeys.Bike2TotVideo, 1);
        OpenShop();
        Assert.Equal(countText, Shop.t_bike2.Content);
        Assert.Equal(1, Stored(PreferenceKeys.Counter));
    }

    [Fact]
    public void Browsing_stops_at_both_ends_and_still_logs_on_the_right()
    {
        OpenShop();
        Click("GoLeft");
        Assert.Equal(1, Shop.bikeIndex);
        // From bike 1, five clicks reach bike 6 and the sixth has nowhere to go. It still writes a
        // log line, hence the two equal lines at the end.
        for (int i = 0; i < 6; i++) Click("GoRight");
        Assert.Equal(6, Shop.bikeIndex);
        Assert.Equal(new[] { 6 }, ModelsShown());
        Assert.Equal(("Zeus", "20000"), (TextOf("BikeName"), TextOf("BikePrice")));
        Assert.Equal(new[] { "Bike Indes : 6", "Bike Indes : 6" }, log.Lines.Where(l => l.StartsWith("Bike Indes")).TakeLast(2));
        Assert.Equal("Watch 12 videos to unlock it ", Shop.t_bike6.Content);
    }

    [Fact]
    public void Without_a_stored_bike_the_shop_opens_on_none_and_moves_to_bike_one()
    {
        // straight into the shop, so the menu never wrote the key
        store.SetInt(PreferenceKeys.HighScore1, 300);
        runtime.Scenes.LoadNow("BikeShop2");
        stepper.Frames(2);
        // Asked with HasKey, since a number alone could not show that the key is absent.
        Assert.False(store.HasKey(PreferenceKeys.CurrentBikeIndex));
        Assert.Equal(0, Shop.bikeIndex);
        Assert.Empty(ModelsShown());
        Assert.Empty(VideoButtonsShown());
        Assert.Equal(("300", ""), (TextOf("PointsText"), TextOf("BikeName")));
        Assert.False(Shown("Lock"));

        // From index 0 a step left changes nothing and stores nothing; the step right goes to bike
        // 1, which is unlocked and therefore stored.
        Click("GoLeft");
        Assert.Equal(0, Shop.bikeIndex);
        Assert.False(store.HasKey(PreferenceKeys.CurrentBikeIndex));
        Click("GoRight");
        Assert.Equal(new[] { 1 }, ModelsShown());
        Assert.Equal(1, Stored(PreferenceKeys.CurrentBikeIndex));
    }

    [Fact]
    public void The_bike_unlocked_in_the_shop_is_ridden_and_turns_on_the_menu()
    {
        OpenShop(2500);
        Click("GoRight");
        Click("Drive");
        Assert.True(stepper.Until(() => runtime.Scenes.ActiveName == "GameScene", 60));
        stepper.Frames(2);
        var bike = Find("Bike");
        // The ridden object has children of other kinds too, so the names are filtered; of the
        // bike models only the chosen one may be active.
        Assert.Equal(new[] { "Bike2" }, Enumerable.Range(0, bike.ChildCount).Select(bike.GetChild).Where(c => c.ActiveSelf && c.Name.StartsWith("Bike")).Select(c => c.Name));

        Find("Pause").Require<Button>().Click();
        Click("Menu");
        stepper.Frames(2);
        Assert.Equal("MainMenu", runtime.Scenes.ActiveName);
        // The menu reads the same stored choice, so its spinner carries the bike unlocked in the
        // shop.
        Assert.NotNull(Find("Spinner").FindChild("Bike2"));
    }

    [Fact]
    public void Escape_and_Back_both_return_to_the_menu_half_a_second_later()
    {
        OpenShop();
        // The key is down for a single frame. With the 25 that follow, about 0.43 s have passed
        // and the shop is still up; ten more make 0.6 s, past the delay.
        runtime.Input.SetKey(Key.Escape, true);
        stepper.Frame();
        runtime.Input.SetKey(Key.Escape, false);
        stepper.Frames(25);
        Assert.Equal("BikeShop2", runtime.Scenes.ActiveName);
        stepper.Frames(10);
        Assert.Equal("MainMenu", runtime.Scenes.ActiveName);
    }

    [Fact]
    public void Live_banner_and_interstitial_units_leave_the_shop_on_its_one_rewarded_unit()
    {
        // A second runtime on the same store and network. The one from the constructor never loads
        // a scene here, so the static banner belongs to this one.
        var live = new Runtime(store, seed: 2);
        live.Ads.Network = network;
        GameBootstrap.Configure(live, new GameSettings { AdsLive = true, RewardedAdUnit = "rewarded-7" });
        live.Scenes.LoadNow("MainMenu");
        var steps = new FrameStepper(live);
        steps.Frames(2);
        live.Find("Shop")!.Require<Button>().Click();
        // Long enough for the scene change and for the half second before the shop asks for its
        // ad.
        steps.Frames(70);
        Assert.Equal("live-banner-unit", AdsManager.admob_bannerView!.AdUnitId);
        Assert.Equal("rewarded-7", live.Find("BikeShop")!.Require<BikeShopScript>().rewardedAd!.AdUnitId);
    }

    [Fact]
    public void No_event_of_a_rewarded_ad_reaches_the_shop_once_it_is_gone()
    {
        // Answers now come from another thread, so they can still be on their way when the scene
        // that wanted them has gone.
        network.AnswerFromOtherThread = true;
        OpenShop();
        Click("GoRight");
        WatchVideo(2);
        // the reward and the close each made a fresh ad; both still load, and the shop unsubscribed from the last only
        var pending = network.Loading.ToArray();
        Assert.Equal(2, pending.Length);
        // Marks where the log stands before leaving, so only lines written later are searched.
        int heard = log.Lines.Count;
        Click("Back");
        Assert.True(stepper.Until(() => runtime.Scenes.ActiveName == "MainMenu", 60));
        // Fails both pending loads after the shop has gone; the frames that follow give the engine
        // time to deliver the answers if it were going to.
        network.CompleteLoads(fill: false, message: "late");
        stepper.Frames(3);
        Assert.DoesNotContain(log.Lines.Skip(heard), l => l.StartsWith("HandleRewardBasedVideo"));
        // the earlier ad still holds the gone shop's handlers; the engine kept its answer from them
        Assert.Equal((6, 0), (pending[0].SubscriberCount, pending[1].SubscriberCount));
    }
}
