/*
 * Plays the assembled menu and ride frame by frame to check when ads are loaded, asked for and
 * shown. The constructor resets app-wide state, then builds a runtime on a manual ad network: a
 * load ends only when a test calls CompleteLoads, and an ad closes only at Finish. Launch must
 * come first, because it hands the settings to the game and loads the menu; Ride and CrashIntoWall
 * then carry a test through a run. AdsManager and GameManager are reached through statics that
 * outlive a scene change, so tests can compare their state before and after one.
 */
using Kestrune.Engine;
using Kestrune.Game;

namespace Kestrune.Game.Tests;

/// <summary>The ad placement in the real scenes, over a network that answers when told.</summary>
public class AdPlacementTests
{
    readonly Runtime runtime;
    readonly FrameStepper stepper;
    readonly ManualAdNetwork network = new();
    readonly GameSettings settings = new();

    public AdPlacementTests()
    {
        // Goes before the runtime is built: the tests read AdsManager.Instance and
        // GameManager.Instance, and expect counts such as adCount to begin as in a newly started
        // app.
        SceneFixture.FreshAppRun();
        runtime = new Runtime(seed: 11);
        runtime.Ads.Network = network;
        stepper = new FrameStepper(runtime);
    }

    void Launch()
    {
        // The settings are handed over here, so a test that needs live units or no ads has to
        // change them before it calls Launch.
        GameBootstrap.Configure(runtime, settings);
        runtime.Scenes.LoadNow("MainMenu");
        stepper.Frames(2);
    }

    /// <summary>
    /// Counts only active objects, so a click on a button that is hidden fails with that button's
    /// name.
    /// </summary>
    GameObject Find(string name) => runtime.Find(name, activeOnly: true) ?? throw new Xunit.Sdk.XunitException($"no '{name}' on screen");
    void Click(string name) => Find(name).Require<Button>().Click();

    /// <summary>From the menu into the ride, with the traffic held back so only a wall can end it.</summary>
    void Ride()
    {
        Click("Play");
        Assert.True(stepper.Until(() => runtime.Scenes.ActiveName == "GameScene", 120));
        Find("Traffic").Require<TrafficScript>().Enabled = false;
        stepper.Frames(2);
    }

    /// <summary>Full tilt into the wall on the right until the run ends.</summary>
    void CrashIntoWall()
    {
        // The tilt is held for up to 600 frames. GameOverScreen is looked up without activeOnly,
        // since it exists but stays inactive until the run ends.
        runtime.Input.AccelerationX = 1f;
        Assert.True(stepper.Until(() => runtime.Find("GameOverScreen")!.ActiveInHierarchy, 600), "the bike never reached the wall");
        // Levelled again so that the tilt does not carry into a ride started afterwards.
        runtime.Input.AccelerationX = 0f;
    }

    /// <summary>
    /// Read afresh at each use, because a show request puts a new ad in this field; a test that
    /// needs the earlier one keeps it in a local first.
    /// </summary>
    InterstitialAd Interstitial => AdsManager.Instance!.admob_interstitial!;

    [Theory]
    [InlineData(false, "test-banner-unit", "test-interstitial-unit")]
    [InlineData(true, "live-banner-unit", "live-interstitial-unit")]
    public void The_menu_places_a_banner_at_the_bottom_and_loads_an_interstitial(bool live, string banner, string interstitial)
    {
        settings.AdsLive = live;
        Launch();
        var ads = AdsManager.Instance!;
        Assert.Equal(!live, ads.is_testAd);
        var view = AdsManager.admob_bannerView!;
        Assert.Equal((banner, AdPosition.Bottom, true), (view.AdUnitId, view.Position, view.IsVisible));
        Assert.Equal(interstitial, Interstitial.AdUnitId);
        // Also fixes the order, banner before interstitial, and that both are still waiting for an
        // answer.
        Assert.Equal(new Ad[] { view, Interstitial }, network.Loading);
    }

    [Fact]
    public void A_game_over_while_the_interstitial_still_loads_shows_nothing_and_starts_a_new_load()
    {
        Launch();
        Ride();
        var first = Interstitial;
        GameManager.Instance.adCount = 2; // the next game over is an even one
        CrashIntoWall();
        Assert.Equal(1, AdsManager.Instance!.ShowRequests);
        Assert.Empty(network.Showing);
        // The request drops the ad that was still loading and puts another in its place, which is
        // why the network now has the new one pending.
        Assert.NotSame(first, Interstitial);
        Assert.Contains(Interstitial, network.Loading);
    }

    [Fact]
    public void A_pause_right_after_a_shown_interstitial_shows_nothing_until_the_replacement_has_loaded()
    {
        Launch();
        // Answers the banner and the interstitial together, so the first pause finds an ad ready.
        network.CompleteLoads();
        Ride();
        Click("Pause");
        stepper.Frame();
        Assert.Single(network.Showing);
        network.Finish(watched: false);
        Click("Resume");
        stepper.Frame();

        Click("Pause");
        stepper.Frame();
        // The replacement made after the first show has had no answer yet, so this second pause is
        // counted as a request but puts nothing on screen.
        Assert.Empty(network.Showing);
        Click("Resume");
        network.CompleteLoads();
        stepper.Frame();
        Click("Pause");
        Assert.Single(network.Showing);
        // One request for each of the three pauses, although only the first and third showed an
        // ad.
        Assert.Equal(3, AdsManager.Instance!.ShowRequests);
    }

    [Fact]
    public void A_second_placement_in_a_later_menu_removes_itself_and_leaves_the_first_in_place()
    {
        Launch();
        var ads = AdsManager.Instance!;
        var banner = AdsManager.admob_bannerView;
        var interstitial = Interstitial;
        Ride();
        Find("Pause").Require<Button>().Click();
        Click("Menu");
        stepper.Frames(3);
        Assert.Equal("MainMenu", runtime.Scenes.ActiveName);

        Assert.Same(ads, AdsManager.Instance);
        Assert.True(ads.IsAlive);
        Assert.Same(banner, AdsManager.admob_bannerView);
        Assert.Single(runtime.RootObjects, r => r.Name == "Ads" && r.IsAlive);
        // the pause asked once; the copy's first-frame step never ran, so nothing else was loaded
        Assert.Equal(1, ads.ShowRequests);
        Assert.NotSame(interstitial, Interstitial);
        // Banner and interstitial from the first menu, plus the replacement made when the pause
        // asked for an ad.
        Assert.Equal(3, network.LoadCount);
    }

    [Fact]
    public void Ride_again_after_a_wall_crash_counts_one_game_over_not_two()
    {
        Launch();
        Ride();
        CrashIntoWall();
        Assert.Equal(2, GameManager.Instance.adCount);
        // Restart brings the ride up afresh, so the traffic must be held back a second time before
        // the next crash.
        Click("Restart");
        stepper.Frames(3);
        Assert.Equal("GameScene", runtime.Scenes.ActiveName);
        Assert.Equal(2, GameManager.Instance.adCount);
        Assert.Equal(0, AdsManager.Instance!.ShowRequests);

        // the second crash is the one that asks for an interstitial
        Find("Traffic").Require<TrafficScript>().Enabled = false;
        CrashIntoWall();
        Assert.Equal(4, GameManager.Instance.adCount);
        Assert.Equal(1, AdsManager.Instance.ShowRequests);
    }

    [Fact]
    public void With_ads_off_there_is_no_placement_and_a_run_still_ends_and_returns_to_the_menu()
    {
        // With no placement Instance stays null, so pause, crash and menu all have to get by
        // without it.
        settings.Ads = AdsMode.Off;
        Launch();
        Assert.Null(AdsManager.Instance);
        Ride();
        Click("Pause");
        Click("Resume");
        CrashIntoWall();
        Click("Menu");
        stepper.Frames(2);
        Assert.Equal("MainMenu", runtime.Scenes.ActiveName);
        Assert.Equal(0, network.LoadCount);
    }
}
