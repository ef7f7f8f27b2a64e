/*
 * Plays a ride through RunFixture and checks what the run's commands leave behind: which screens
 * show, the time scale, the sounds, the ad count and the scene loads. The tests call the commands
 * on f.Run directly and step frames so that the scene can react. A scene load takes effect on a
 * later frame, so a test that restarts or leaves steps once more before it looks at the new scene.
 * After a restart f.Run is a different object, while GameManager.Instance keeps its ad count
 * across scenes.
 */
using System.Numerics;
using Kestrune.Game.Tests.Fixtures;

namespace Kestrune.Game.Tests;

public class RunControlTests
{
    [Fact]
    public void Game_over_shows_its_screen_freezes_time_and_plays_the_crash_once()
    {
        // The rig is asked for because the crash pose is read from BikeModel at the end.
        var f = RunFixture.Ride(withRig: true);
        f.Score.EnableMouseDown();
        f.Frames(10);

        // One game over adds 2 to adCount, so the final 2, where two counted calls would give 4,
        // shows that the second call had no effect.
        f.Run.GameOver();
        f.Run.GameOver();

        Assert.True(f.Score.isGameOver);
        Assert.True(f.GameOverScreen.ActiveSelf);
        Assert.False(f.OnScreenUI.ActiveSelf || f.PauseMenu.ActiveSelf);
        Assert.Equal(0f, f.Runtime.Time.Scale);
        Assert.Equal(1, f.CrashSound.PlayCount);
        Assert.False(f.RideSound.IsPlaying);
        // the second call returned at the guard
        Assert.Equal(2, GameManager.Instance.adCount);
        var pose = f.BikeModel!.Transform.LocalEulerAngles;
        // The angles come back from float rotation maths, so the pose is compared by distance and
        // not for exact equality.
        Assert.Equal(new Vector3(0f, 180f, 70f), pose, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void Interstitials_come_at_every_second_game_over_across_restarts()
    {
        // The run restarts after each game over, yet the same ads object collects the requests of
        // all four runs, so its numbers are running totals.
        var f = RunFixture.Ride();
        var ads = f.AddAds();
        var requests = new List<int>();
        var counts = new List<int>();
        for (int run = 0; run < 4; run++)
        {
            f.Frames(1);
            f.Run.GameOver();
            requests.Add(ads.ShowRequests);
            counts.Add(GameManager.Instance.adCount);
            f.Run.RestartGame();
            // RestartGame only queues the load; this frame carries it out, so that the next round
            // works on the new run.
            f.Frames(1);
        }

        // The count grows by 2 per game over and outlives the restart. An ad is asked for when it
        // reaches 4 and again at 8, which is why the requests step up in the second and fourth
        // runs.
        Assert.Equal(new[] { 2, 4, 6, 8 }, counts);
        Assert.Equal(new[] { 0, 1, 1, 2 }, requests);
        // One load for the fixture's own ride and four for the restarts.
        Assert.Equal(5, f.Runtime.Scenes.LoadCount);
    }

    [Fact]
    public void After_a_button_clears_the_guard_another_game_over_only_counts()
    {
        var f = RunFixture.Ride();
        var ads = f.AddAds();
        f.Frames(1);
        f.Run.GameOver();
        // The scene stays loaded here, so the run can end a second time once the buttons have
        // cleared the game-over flag.
        f.Run.SavePlayerName();
        f.Run.RateUs();

        f.Run.GameOver();

        // The second pass takes the count from 2 to 4, where the one ad request falls due, but the
        // crash sound is not started again.
        Assert.Equal(4, GameManager.Instance.adCount);
        Assert.Equal(1, ads.ShowRequests);
        Assert.Equal(1, f.CrashSound.PlayCount);
    }

    [Fact]
    public void Game_over_without_an_ad_placement_still_ends_the_run()
    {
        var f = RunFixture.Ride();
        f.Frames(1);
        // Two passes are needed: an ad falls due at a count of 4, so a single game over would
        // never come to the point where the placement is missing.
        for (int i = 0; i < 2; i++)
        {
            f.Run.GameOver();
            // MoreGames clears the game-over flag; without it the second GameOver would return
            // early and the count would stay at 2.
            f.Run.MoreGames();
        }
        Assert.Equal(4, GameManager.Instance.adCount);
        Assert.True(f.GameOverScreen.ActiveSelf);
    }

    [Fact]
    public void Every_pause_asks_for_an_interstitial_and_resume_clears_both_flags()
    {
        var f = RunFixture.Ride();
        var ads = f.AddAds();
        f.Frames(1);
        f.Score.EnableMouseDown();
        f.Frames(1);

        // Three rounds show that pausing asks each time, unlike a game over, which asks at every
        // second one.
        for (int i = 1; i <= 3; i++)
        {
            f.Run.PauseGame();
            Assert.Equal(i, ads.ShowRequests);
            Assert.True(f.Score.isGamePause);
            Assert.True(f.PauseMenu.ActiveSelf);
            Assert.False(f.OnScreenUI.ActiveSelf);
            Assert.Equal(0f, f.Runtime.Time.Scale);
            Assert.False(f.RideSound.IsPlaying);

            // Set by hand, since pausing does not end the run, so that Resume has a second flag to
            // clear.
            f.Score.isGameOver = true;
            f.Run.Resume();
            Assert.False(f.Score.isGamePause);
            Assert.False(f.Score.isGameOver);
            Assert.True(f.OnScreenUI.ActiveSelf);
            Assert.False(f.PauseMenu.ActiveSelf);
            Assert.Equal(1f, f.Runtime.Time.Scale);
            Assert.True(f.IdleSound.IsPlaying);
        }
        // Pauses ask for ads without touching the count that spaces out the game-over ads.
        Assert.Equal(0, GameManager.Instance.adCount);
    }

    [Fact]
    public void Restart_reloads_the_active_scene_with_time_running_and_a_fresh_run()
    {
        var f = RunFixture.Ride();
        f.Frames(40);
        // A name other than the empty default, so that one carried over into the new run would
        // show.
        f.Run.playerName = "Ada";
        f.Run.GameOver();
        var oldRun = f.Run;

        f.Run.RestartGame();
        // Time and the old run's flag are put right within the call itself, before the frame that
        // swaps the scene.
        Assert.Equal(1f, f.Runtime.Time.Scale);
        Assert.False(oldRun.isGameOver);
        f.Frames(1);

        Assert.Equal(RunFixture.RideScene, f.Runtime.Scenes.ActiveName);
        Assert.NotSame(oldRun, f.Run);
        Assert.Same(f.Run, GameScene.Instance);
        Assert.Equal("", f.Run.playerName);
        Assert.False(f.Score.isGameOver || f.Score.isGamePause);
        Assert.Equal(0, f.Score.score);
    }

    [Fact]
    public void Going_to_the_menu_leaves_time_frozen_until_the_menu_loads()
    {
        var f = RunFixture.Ride();
        f.Frames(1);
        f.Run.GameOver();

        f.Run.GotoMenu();
        // Unlike RestartGame, GotoMenu does not touch the time scale. The load still goes through
        // at scale 0, and time runs again once the menu is up.
        Assert.Equal(0f, f.Runtime.Time.Scale);
        f.Frames(1);

        Assert.Equal(RunFixture.MenuScene, f.Runtime.Scenes.ActiveName);
        Assert.Equal(1f, f.Runtime.Time.Scale);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    public void A_button_clicks_only_when_SoundStatus_is_1(int status, int clicks)
    {
        var f = RunFixture.Ride();
        // The value 2 tells a test for exactly 1 apart from a test for anything but zero.
        f.Store.SetInt(PreferenceKeys.SoundStatus, status);
        f.Frames(1);

        f.Run.PauseGame();

        Assert.Equal(clicks, f.RunClick.PlayCount);
    }

    [Fact]
    public void The_store_links_open_the_game_page_and_the_developer_page()
    {
        var f = RunFixture.Ride();
        f.Run.RateUs();
        f.Run.MoreGames();

        // The list is compared in order, so it also proves that each button opened one page and
        // nothing more.
        Assert.Equal(new[] { f.Settings.StorePagePrefix + f.Platform.ApplicationId, f.Settings.DeveloperPage }, f.Platform.OpenedUrls);
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must then share a hash code; a constant
        /// is a simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
