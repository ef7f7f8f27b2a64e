/*
 * Drives the simulated ads by hand, frame by frame, and checks the order of their events and how
 * they hold the game. Fixture.Step runs AdsLayer.BeforeFrame and then the Runtime's step, so an
 * ad's change takes effect in the game within the same frame. Listen writes the events into Heard
 * as text, and LoadedVideo brings a rewarded ad to the point where Show works. The last test
 * replaces Step with a loop that also plays a script.
 */
using System.Numerics;
using Kestrune.Desktop.Ads;
using Kestrune.Desktop.Scripting;
using Kestrune.Engine;
using Kestrune.Game;

namespace Kestrune.Tests;

/// <summary>The desktop's simulated ad network and its hold on the game, on a virtual host clock of 60 frames a second.</summary>
public class SimulatedAdsTests
{
    const float Frame = 1f / 60f;

    sealed class Fixture
    {
        public readonly Runtime Runtime = new(log: new GameLog(new MemoryLogSink()));
        public readonly AdsLayer Ads;
        /// <summary>
        /// Events in the order they were raised, across all ads passed to Listen.
        /// </summary>
        public readonly List<string> Heard = new();

        public Fixture(GameSettings? settings = null, int seed = 1)
        {
            Ads = new AdsLayer(Runtime, settings ?? new GameSettings(), seed);
        }

        /// <summary>One host frame: the ads first, then the game's frame.</summary>
        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                Ads.BeforeFrame(Frame);
                Runtime.Step(Frame);
            }
        }

        /// <summary>
        /// Must be called before LoadAd or Show for their events to be recorded. Returns the same
        /// ad, so it can wrap the create call; the reward event exists only on rewarded ads, hence
        /// the type check.
        /// </summary>
        public T Listen<T>(T ad) where T : Ad
        {
            ad.OnAdLoaded += (_, _) => Heard.Add("loaded");
            ad.OnAdFailedToLoad += (_, e) => Heard.Add("failed: " + e.Message);
            ad.OnAdOpening += (_, _) => Heard.Add("opening");
            ad.OnAdFailedToShow += (_, e) => Heard.Add("not shown: " + e.Message);
            ad.OnAdClosed += (_, _) => Heard.Add("closed");
            if (ad is RewardedAd r) r.OnUserEarnedReward += (_, _) => Heard.Add("reward");
            return ad;
        }

        /// <summary>
        /// Needs settings that always fill, such as Full(), or the assert can fail by chance. The
        /// default load takes 60 frames, so 61 leaves one to spare.
        /// </summary>
        public RewardedAd LoadedVideo()
        {
            var video = Listen(Runtime.Ads.CreateRewarded("test-rewarded-unit"));
            video.LoadAd(new AdRequest.Builder().Build());
            Step(61);
            Assert.True(video.IsLoaded());
            return video;
        }
    }

    /// <summary>
    /// A fill rate of 1 takes chance out of loading, so the seed has no say in whether an ad
    /// arrives.
    /// </summary>
    static GameSettings Full(AdsMode mode = AdsMode.Sim) => new() { AdFillRate = 1f, Ads = mode };

    [Fact]
    public void A_load_answers_after_its_load_time_on_the_host_clock()
    {
        var f = new Fixture(Full());
        var ad = f.Listen(f.Runtime.Ads.CreateInterstitial("test-interstitial-unit"));
        ad.LoadAd(new AdRequest.Builder().Build());
        // One second of load time is 60 frames: nothing may be heard after 59, and the answer
        // comes with the next.
        f.Step(59);
        Assert.Empty(f.Heard);
        f.Step(1);
        Assert.Equal(new[] { "loaded" }, f.Heard);
    }

    [Fact]
    public void Fills_follow_the_seed_and_the_fill_rate_and_leave_the_game_draws_alone()
    {
        static string Fills(int seed)
        {
            // Each of the 200 loads gives one digit, 1 for filled, so two runs can be compared
            // draw by draw and not only by their totals.
            var f = new Fixture(new GameSettings { AdFillRate = 0.9f }, seed);
            var ads = Enumerable.Range(0, 200).Select(_ => f.Runtime.Ads.CreateInterstitial("u")).ToArray();
            foreach (var ad in ads) ad.LoadAd(new AdRequest.Builder().Build());
            f.Step(61);
            return new string(ads.Select(a => a.IsLoaded() ? '1' : '0').ToArray());
        }
        string a = Fills(4), b = Fills(4), c = Fills(5);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // A rate of 0.9 gives about 180 fills in 200; 15 either way allows for the spread.
        Assert.InRange(a.Count(ch => ch == '1'), 165, 195);

        var game = new Fixture(new GameSettings(), seed: 4);
        game.Runtime.Ads.CreateBanner("b", AdSize.Banner, AdPosition.Bottom).LoadAd(new AdRequest.Builder().Build());
        game.Step(61);
        // An unused generator with seed 0 must give the same first number as the game's, which
        // holds only if the ad load drew nothing from the game's random sequence.
        Assert.Equal(new GameRandom(0).Range(0, 1_000_000), game.Runtime.Random.Range(0, 1_000_000));
    }

    [Theory]
    [InlineData(AdsMode.Fail, SimulatedAdNetwork.FailMode)]
    [InlineData(AdsMode.Off, SimulatedAdNetwork.OffMode)]
    public void Fail_and_off_fail_every_load_with_their_reason_and_show_no_banner(AdsMode mode, string reason)
    {
        var f = new Fixture(Full(mode));
        var banner = f.Listen(f.Runtime.Ads.CreateBanner("test-banner-unit", AdSize.Banner, AdPosition.Bottom));
        banner.LoadAd(new AdRequest.Builder().Build());
        // Asked for while the load is still open, so the later failure must also keep a banner
        // that was already told to show from appearing.
        banner.Show();
        var video = f.Listen(f.Runtime.Ads.CreateRewarded("test-rewarded-unit"));
        video.LoadAd(new AdRequest.Builder().Build());
        f.Step(61);
        // Showing a video that failed to load raises the not shown event, third in the list, and
        // must not stop the game.
        video.Show();
        f.Step();
        Assert.Equal(new[] { "failed: " + reason, "failed: " + reason, "not shown: " + SimulatedAdNetwork.NotReady }, f.Heard);
        Assert.Null(f.Ads.Network.VisibleBanner);
        Assert.False(f.Ads.HoldsGame);
    }

    [Fact]
    public void An_interstitial_holds_the_game_silent_and_closes_only_after_its_countdown()
    {
        var f = new Fixture(Full());
        var ad = f.Listen(f.Runtime.Ads.CreateInterstitial("test-interstitial-unit"));
        ad.LoadAd(new AdRequest.Builder().Build());
        f.Step(61);
        double gameTime = f.Runtime.Time.ScaledTime;
        ad.Show();
        // After 60 frames the ad still counts down: game time stands still, sound is muted, and
        // the close control is there but refuses the press. After 60 more it accepts.
        f.Step(60);
        Assert.True(f.Ads.HoldsGame);
        Assert.True(f.Runtime.Audio.Muted);
        Assert.Equal(gameTime, f.Runtime.Time.ScaledTime);
        Assert.Equal(HostPress.NotInteractable, f.Ads.TryPress(AdControls.Close));
        Assert.True(f.Ads.Network.Overlay!.IsTest);

        f.Step(60);
        Assert.Equal(HostPress.Pressed, f.Ads.TryPress(AdControls.Close));
        // The accepted press takes effect in the next frame. The ads go first in it, so the game
        // is freed and its clock moves on within this one step.
        f.Step();
        Assert.False(f.Ads.HoldsGame);
        Assert.False(f.Runtime.Audio.Muted);
        Assert.True(f.Runtime.Time.ScaledTime > gameTime);
        Assert.Equal(new[] { "loaded", "opening", "closed" }, f.Heard);
        // one interstitial is shown once
        ad.Show();
        f.Step();
        Assert.Equal("not shown: " + SimulatedAdNetwork.NotReady, f.Heard[^1]);
    }

    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    public void A_video_pays_only_when_watched_to_its_end(int frames, bool paid)
    {
        // The default video lasts 5 s, or 300 frames. Closing is allowed one frame earlier too,
        // but then the reward is left out; when paid, it comes before the closed event.
        var f = new Fixture(Full());
        var video = f.LoadedVideo();
        f.Runtime.Audio.Muted = true; // the player's own mute stays on after the video
        video.Show();
        f.Step(frames);
        Assert.Equal(HostPress.Pressed, f.Ads.TryPress(AdControls.Close));
        f.Step();
        var expected = paid ? new[] { "loaded", "opening", "reward", "closed" } : new[] { "loaded", "opening", "closed" };
        Assert.Equal(expected, f.Heard);
        Assert.True(f.Runtime.Audio.Muted);
    }

    [Fact]
    public void A_script_waits_through_a_video_on_the_host_clock_and_may_not_press_the_covered_game()
    {
        var f = new Fixture(Full());
        var canvas = f.Runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var play = f.Runtime.CreateObject("Play", canvas);
        play.AddComponent(UiRect.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f)));
        play.AddComponent<Button>();
        var video = f.LoadedVideo();
        var runner = new ScriptRunner(f.Runtime, ScriptParser.Parse("expect shown CloseAd\nexpect hidden Play\nwait 5\npress CloseAd\nframes 2\nexpect hidden CloseAd\nexpect shown Play\npress CloseAd")) { HostControls = f.Ads };
        video.Show();
        // The 5 s wait uses 300 of the 303 frames, which leaves three for the close, the two
        // frames after it and the remaining checks.
        for (int i = 0; i < 303 && !runner.IsFinished; i++)
        {
            // the game's loop: the script, then the frame's ticks on the host's clock
            f.Ads.BeforeFrame(Frame);
            runner.BeforeFrame();
            int ticks = f.Runtime.Ticks.AdvanceFixed(60);
            f.Runtime.RunTicks(ticks);
            f.Runtime.FinishLastTick(ticks);
        }
        Assert.Equal(new[] { "loaded", "opening", "reward", "closed" }, f.Heard);
        Assert.Equal("script line 8: control 'CloseAd' is not on screen", runner.Error);

        var covered = new ScriptRunner(f.Runtime, ScriptParser.Parse("press Play")) { HostControls = f.Ads };
        f.LoadedVideo().Show();
        // One call is enough, as the press fails in its first frame. The message adds the ad as
        // the reason, unlike the plain one above.
        covered.BeforeFrame();
        Assert.Equal("script line 1: control 'Play' is not on screen: an ad covers the game", covered.Error);
    }
}
