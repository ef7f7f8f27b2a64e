/*
 * Lets Monkey press controls at random from a fixed seed on the real scenes, and checks that a
 * healthy run ends without a failure and a broken one stops with a message. The whole-run tests
 * keep one order: SceneFixture.FreshAppRun, a new Runtime, GameBootstrap.Configure, the first
 * scene, then Play with a delegate that says whether to go on. Two tests skip the monkey and call
 * ProgressRules.Check directly on a store they fill themselves.
 */
using Kestrune.Engine;
using Kestrune.Game;
using Kestrune.Game.Players;

namespace Kestrune.Game.Tests;

/// <summary>The random player on the real scenes, and the rules it checks.</summary>
public class MonkeyTests
{
    [Fact]
    public void A_short_monkey_run_plays_every_scene_and_breaks_no_rule()
    {
        SceneFixture.FreshAppRun();
        var runtime = new Runtime(new MemoryPreferenceStore(), seed: 11);
        GameBootstrap.Configure(runtime);
        runtime.Scenes.LoadNow(GameBootstrap.FirstScene);
        var monkey = new Monkey(seed: 11);
        int frames = 0;

        // The post-increment makes the delegate return true exactly 3 * FramesBeforeSceneChange
        // times, which bounds the run.
        monkey.Play(runtime, () => frames++ < 3 * Monkey.FramesBeforeSceneChange);

        Assert.Null(monkey.Failure);
        Assert.True(monkey.ControlsPressed > 100, $"{monkey.ControlsPressed} controls pressed");
        // The scenes are taken from the runtime by index, so a scene added later must be visited
        // too.
        for (int i = 0; i < runtime.Scenes.Count; i++) Assert.Contains(runtime.Scenes.NameOf(i), monkey.ScenesVisited);
        Assert.True(runtime.Scenes.LoadCount > 5);
    }

    /// <summary>
    /// Three rows break a rule about change: a best score may not fall, an unlocked bike may not
    /// lock again, and the video count may not rise. The HighScore2 row breaks the order of the
    /// table instead, as the unset HighScore1 reads 0 and 9 is above it.
    /// </summary>
    [Theory]
    [InlineData("HighScore1", 5, 4, "HighScore1 fell from 5 to 4")]
    [InlineData("HighScore2", 0, 9, "HighScore2 (9) is above HighScore1 (0)")]
    [InlineData("Bike3Unlocked", 1, 0, "Bike3Unlocked went back from 1 to 0")]
    [InlineData("Bike2TotVideo", 3, 4, "Bike2TotVideo rose from 3 to 4")]
    public void Each_rule_catches_its_break(string key, int before, int after, string message)
    {
        var store = new MemoryPreferenceStore();
        var rules = new ProgressRules();
        store.SetInt(key, before);
        // This first call must pass and gives the rules the old value. The same rules object is
        // needed for the second call, since a new one would have nothing to compare with.
        Assert.Null(rules.Check(store, null));
        store.SetInt(key, after);
        Assert.Equal(message, rules.Check(store, null));
    }

    [Fact]
    public void A_name_with_a_control_character_and_a_file_that_does_not_read_back_are_caught()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(PreferenceKeys.PlayerName2, "a\u001b[31mb");
        Assert.Equal("PlayerName2 holds a control character: a\\u001B[31mb", new ProgressRules().Check(store, null));
        // The second argument is a read-back check that returns the reason it failed; passing
        // null, as the other calls do, leaves it out. The store is empty here, so no other rule
        // can speak first.
        Assert.Equal("the stored file does not read back: checksum mismatch",
            new ProgressRules().Check(new MemoryPreferenceStore(), () => "checksum mismatch"));
    }

    [Fact]
    public void A_broken_rule_stops_the_monkey_with_the_seed_and_frame_to_replay_it()
    {
        SceneFixture.FreshAppRun();
        var store = new MemoryPreferenceStore();
        var runtime = new Runtime(store, seed: 4);
        GameBootstrap.Configure(runtime);
        runtime.Scenes.LoadNow(GameBootstrap.FirstScene);
        var monkey = new Monkey(seed: 4);
        int frames = 0;
        monkey.Play(runtime, () =>
        {
            if (++frames == 50) store.SetInt(PreferenceKeys.HighScore1, -1); // a fall no play can make
            // The limit only ends the loop if the fall goes unnoticed; the asserts below want the
            // stop at frame 50.
            return frames < 1000;
        });

        Assert.Equal("monkey: HighScore1 fell from 0 to -1 (broken at frame 50; replay with --seed 4 --frames 50)", monkey.Failure);
        Assert.Equal(50, monkey.Frames);
    }

    /// <summary>
    /// Throws on the update that brings After down to 0 and on no other. After must be set above 0,
    /// because the default 0 goes straight to -1 and never throws.
    /// </summary>
    sealed class Thrower : Script
    {
        public int After;
        protected override void OnUpdate()
        {
            if (--After == 0) throw new InvalidOperationException("a script broke");
        }
    }

    [Theory]
    [InlineData("thrown")]
    [InlineData("logged")]
    public void An_exception_thrown_or_logged_stops_the_monkey_instead_of_the_game(string how)
    {
        SceneFixture.FreshAppRun();
        var runtime = new Runtime(new MemoryPreferenceStore(), seed: 5);
        GameBootstrap.Configure(runtime);
        runtime.Scenes.LoadNow(GameBootstrap.FirstScene);
        if (how == "thrown") runtime.CreateObject("Bad").AddComponent<Thrower>().After = 30;
        var monkey = new Monkey(seed: 5);
        int frames = 0;
        monkey.Play(runtime, () =>
        {
            // Nothing is thrown in this case: the monkey has to recognise the exception from the
            // text of the log line.
            if (++frames == 30 && how == "logged") runtime.Log.Write("System.NullReferenceException: somewhere");
            return frames < 200;
        });

        Assert.NotNull(monkey.Failure);
        Assert.Contains(how == "thrown" ? "InvalidOperationException: a script broke" : "an exception was logged", monkey.Failure);
        Assert.Contains("--seed 5", monkey.Failure);
    }
}
