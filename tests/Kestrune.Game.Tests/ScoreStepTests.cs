using Kestrune.Game.Tests.Fixtures;

namespace Kestrune.Game.Tests;

/// <summary>At 60 fps a score step starts in frame 4k+1 and ends in frame 4k+4: 0.05 s and the rest of that frame.</summary>
public class ScoreStepTests
{
    [Fact]
    public void A_step_adds_the_multiplier_once_its_wait_is_over()
    {
        var f = RunFixture.Ride();

        f.Frames(3);
        Assert.Equal(0, f.Score.score);
        f.Frames(1);
        Assert.Equal(1, f.Score.score);
        Assert.Equal("1", f.ScoreText.Content);

        f.Frames(56);
        Assert.Equal(15, f.Score.score);
        Assert.Equal("15", f.ScoreText.Content);
    }

    [Theory]
    [InlineData(false, 29)]
    [InlineData(true, 28)]
    public void A_waiting_step_adds_the_multiplier_that_holds_when_it_ends(bool releaseWhileWaiting, int scoreAfter108)
    {
        var f = RunFixture.Ride();
        f.Score.EnableMouseDown();

        // the step started in frame 101 sees x2, which came in frame 102
        f.Frames(103);
        Assert.Equal(25, f.Score.score);
        f.Frames(1);
        Assert.Equal(27, f.Score.score);

        // the next one starts in frame 105 and ends in frame 108
        f.Frames(1);
        if (releaseWhileWaiting) f.Score.EnableMouseUp();
        f.Frames(3);
        Assert.Equal(scoreAfter108, f.Score.score);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Frozen_by_pause_or_game_over_the_score_stands_while_the_bar_still_fills(bool pause)
    {
        var f = RunFixture.Ride();
        f.Frames(2);
        if (pause) f.Run.PauseGame();
        else f.Run.GameOver();
        int frozen = f.Score.score;

        f.Score.EnableMouseDown();
        f.Frames(200);

        Assert.Equal(frozen, f.Score.score);
        Assert.Equal("x2", f.MultiplierText.Content);
        Assert.False(f.RideSound.IsPlaying);
        Assert.False(f.IdleSound.IsPlaying);
    }

    [Fact]
    public void After_a_pause_the_waiting_step_finishes_and_counting_goes_on()
    {
        var f = RunFixture.Ride();
        f.Frames(2);
        f.Run.PauseGame();
        f.Frames(100);
        Assert.Equal(0, f.Score.score);

        f.Run.Resume();
        // the step from frame 1 had 1/30 s of its wait behind it
        f.Frames(1);
        Assert.Equal(0, f.Score.score);
        f.Frames(1);
        Assert.Equal(1, f.Score.score);
    }
}
