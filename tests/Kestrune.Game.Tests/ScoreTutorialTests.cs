/*
 * Rides a tutorial run frame by frame and checks which prompt objects are active as the press and
 * the multiplier change. The tests build their rides through RunFixture, call the score object's
 * press and release methods directly and then read the guides, the tilt image and the spawner's
 * enabled flag. An ordinary run, the welcome screen and the reload that ends the tutorial are
 * covered too.
 */
using Kestrune.Game.Tests.Fixtures;

namespace Kestrune.Game.Tests;

public class ScoreTutorialTests
{
    [Fact]
    public void The_prompts_follow_the_press_and_the_multiplier_and_x4_switches_the_spawner_on()
    {
        var f = RunFixture.Ride(tutorial: true, withSpawner: true);
        var spawner = f.Traffic.GetComponent<TrafficScript>()!;
        f.Frames(1);
        Assert.True(f.Guide1.ActiveSelf);
        Assert.False(f.Guide2.ActiveSelf);

        // a short hold shows the second prompt, and a release leaves both
        f.Score.EnableMouseDown();
        f.Frames(1);
        f.Score.EnableMouseUp();
        f.Frames(5);
        Assert.True(f.Guide1.ActiveSelf && f.Guide2.ActiveSelf);
        Assert.False(spawner.Enabled);

        // The multiplier rises once per 102 held frames, so x4 is due in frame 306 of this hold
        // and frame 305 still shows x3. The one-frame hold before it gives no head start.
        f.Score.EnableMouseDown();
        f.Frames(305);
        Assert.Equal("x3", f.MultiplierText.Content);
        Assert.False(spawner.Enabled);
        f.Frames(1);

        Assert.Equal("x4", f.MultiplierText.Content);
        Assert.False(f.Guide1.ActiveSelf || f.Guide2.ActiveSelf);
        Assert.True(f.Guide3.ActiveSelf && f.TiltImage.ActiveSelf);
        Assert.True(spawner.Enabled);
    }

    [Fact]
    public void An_ordinary_run_shows_no_prompt()
    {
        var f = RunFixture.Ride(withSpawner: true);
        f.Score.EnableMouseDown();
        f.Frames(310);

        Assert.False(f.Guide1.ActiveSelf || f.Guide2.ActiveSelf || f.Guide3.ActiveSelf || f.TiltImage.ActiveSelf);
        Assert.False(f.Traffic.GetComponent<TrafficScript>()!.Enabled);
    }

    [Fact]
    public void The_welcome_screen_hides_every_prompt_each_time_it_is_shown()
    {
        var f = RunFixture.Ride(tutorial: true);
        f.Frames(1);
        for (int i = 0; i < 2; i++)
        {
            // Guide3 and the tilt image otherwise appear only at x4, so they are switched on by
            // hand, and again in the second round to show that the hiding repeats.
            f.Guide3.SetActive(true);
            f.TiltImage.SetActive(true);
            f.Score.ShowWelcomeScreen();

            Assert.True(f.WelcomeScreen.ActiveSelf);
            Assert.False(f.Guide1.ActiveSelf || f.Guide2.ActiveSelf || f.Guide3.ActiveSelf || f.TiltImage.ActiveSelf);
        }
        // the ride goes on behind the screen
        int score = f.Score.score;
        // A score step takes four frames, so eight contain the end of at least one, wherever the
        // ride stands.
        f.Frames(8);
        Assert.True(f.Score.score > score);
    }

    [Fact]
    public void Finishing_the_tutorial_reloads_the_scene_as_an_ordinary_run()
    {
        var f = RunFixture.Ride(tutorial: true);
        f.Frames(1);
        var old = f.Score;

        f.Score.FinishTutorial();
        Assert.False(GameManager.Instance.isTutorial);
        f.Frames(2);

        Assert.Equal(2, f.Runtime.Scenes.LoadCount);
        // The fixture looks the score object up afresh, so after the reload it must give the new
        // scene's one.
        Assert.NotSame(old, f.Score);
        Assert.Same(f.Score, ScoreManager.Instance);
        Assert.False(f.Guide1.ActiveSelf);
    }
}
