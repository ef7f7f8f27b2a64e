/*
 * Checks the boost bar, the multiplier, the faces and the bike sounds frame by frame, with
 * EnableMouseDown and EnableMouseUp standing for the press and release of the boost control. The
 * bar has four segments that fill by 0.01 a frame while the control is held, and each one filled
 * raises the multiplier by one, from x1 to x5. The faces change within the press itself, while the
 * bar, the text and the sounds follow on the next frame, so tests step frames before reading
 * those. The frame counts are exact: one frame more or less is a change in behaviour. The last two
 * tests check that a held, full bar costs no memory per frame.
 */
using Kestrune.Engine;
using Kestrune.Game.Tests.Fixtures;

namespace Kestrune.Game.Tests;

public class ScoreBoostTests
{
    [Theory]
    [InlineData(102, "x1", "x2")]
    [InlineData(204, "x2", "x3")]
    [InlineData(306, "x3", "x4")]
    [InlineData(408, "x4", "x5")]
    public void Holding_from_an_empty_bar_raises_the_multiplier_at_the_held_frame(int heldFrames, string before, string after)
    {
        var f = RunFixture.Ride();
        f.Score.EnableMouseDown();

        // A segment takes 102 frames: 101 to fill, since a hundred float steps of 0.01 add up to
        // just under 1, and one more that finds it full and raises the multiplier. Stopping one
        // frame short pins the exact frame, and four segments give 4 * 102 = 408.
        f.Frames(heldFrames - 1);
        // the first rise is the first write of the multiplier text
        Assert.Equal(heldFrames == 102 ? RunFixture.SceneMultiplierText : before, f.MultiplierText.Content);
        f.Frames(1);
        Assert.Equal(after, f.MultiplierText.Content);
    }

    [Fact]
    public void A_full_bar_blinks_its_marker_and_holding_on_changes_nothing()
    {
        var f = RunFixture.Ride();
        f.Score.EnableMouseDown();

        // The fourth segment is found full on frame 408, so at 407 the marker must still be
        // hidden.
        f.Frames(407);
        Assert.False(f.Marker.ActiveSelf);
        f.Frames(1);
        Assert.True(f.Marker.ActiveSelf);
        var blink = f.Marker.GetComponent<BlinkScript>();
        Assert.NotNull(blink);

        f.Frames(300);
        Assert.Equal("x5", f.MultiplierText.Content);
        // The same component after 300 more frames shows that blinking is set up once and not
        // again on each frame the bar stays full.
        Assert.Same(blink, f.Marker.GetComponent<BlinkScript>());
        // The last segment keeps its fill, as there is no next one whose start would empty it.
        Assert.Equal(1f, f.Segments[3].FillAmount);
        Assert.Equal(5, f.Score.scoreMultiplier);
    }

    [Fact]
    public void Each_new_segment_empties_the_one_before()
    {
        var f = RunFixture.Ride();
        f.Score.EnableMouseDown();

        f.Frames(101);
        Assert.Equal(1f, f.Segments[0].FillAmount);
        // frame 102 sees segment 0 full, frame 103 takes up segment 1
        f.Frames(2);
        Assert.Equal(0f, f.Segments[0].FillAmount);
        Assert.Equal(0.01f, f.Segments[1].FillAmount);
    }

    [Fact]
    public void A_release_sets_x1_empties_the_segment_and_stops_the_blinking_at_once()
    {
        var f = RunFixture.Ride();
        f.Score.EnableMouseDown();
        // Past frame 408, so the bar is full and the marker is blinking.
        f.Frames(450);
        // leave the marker caught in a hidden phase of its blinking
        f.Marker.GetComponent<Image>()!.Enabled = false;

        f.Score.EnableMouseUp();
        // The release is carried out by the next frame, which is what the checks below look at.
        f.Frames(1);

        Assert.Equal("x1", f.MultiplierText.Content);
        Assert.Equal(0f, f.Segments[3].FillAmount);
        Assert.False(f.Marker.ActiveSelf);
        Assert.Null(f.Marker.GetComponent<BlinkScript>());
        // Ending the blinking must also switch the image back on, or the marker would stay
        // invisible the next time it is shown.
        Assert.True(f.Marker.GetComponent<Image>()!.Enabled);
        Assert.False(f.HappyFace.Enabled);
        Assert.True(f.IdleSound.IsPlaying);
        Assert.False(f.RideSound.IsPlaying);
    }

    [Fact]
    public void A_press_shows_the_happy_face_and_plays_the_riding_sound()
    {
        var f = RunFixture.Ride();
        f.Frames(1);

        f.Score.EnableMouseDown();
        // The face changes within the press, before any frame has run; the sounds need the frame
        // below.
        Assert.True(f.HappyFace.Enabled);
        f.Frames(1);
        Assert.True(f.RideSound.IsPlaying);
        Assert.False(f.IdleSound.IsPlaying);
    }

    [Fact]
    public void Released_in_the_middle_of_a_segment_the_same_segment_fills_again_then_segment_0()
    {
        var f = RunFixture.Ride();
        f.Score.EnableMouseDown();
        // x2 at frame 102, then 50 fill steps on segment 1
        f.Frames(152);
        // Frame 152 less the 102 of the first segment leaves 50 steps of 0.01, compared to five
        // places because of the float sums.
        Assert.Equal(0.5f, f.Segments[1].FillAmount, 5);

        f.Score.EnableMouseUp();
        f.Frames(1);
        Assert.Equal(0f, f.Segments[1].FillAmount);

        f.Score.EnableMouseDown();
        // A release empties the segment but does not move back to the first one. Segment 1
        // therefore fills again from 0 in 101 frames, and the 102nd raises the text to x2.
        f.Frames(101);
        Assert.Equal(1f, f.Segments[1].FillAmount);
        Assert.Equal(0f, f.Segments[0].FillAmount);
        Assert.Equal("x1", f.MultiplierText.Content);
        f.Frames(1);
        Assert.Equal("x2", f.MultiplierText.Content);
        f.Frames(1);
        Assert.Equal(0f, f.Segments[1].FillAmount);
        Assert.Equal(0.01f, f.Segments[0].FillAmount);

        // the count started again from segment 0, so four more segments still end at x5
        f.Frames(600);
        Assert.Equal("x5", f.MultiplierText.Content);
        Assert.NotNull(f.Marker.GetComponent<BlinkScript>());
    }

    [Fact]
    public void Before_the_first_press_no_bike_sound_starts_and_the_multiplier_text_is_left_alone()
    {
        var f = RunFixture.Ride();
        // The sounds and the text wait for a first press, so a second of riding without one leaves
        // them as the scene set them.
        f.Frames(60);

        Assert.False(f.IdleSound.IsPlaying);
        Assert.False(f.RideSound.IsPlaying);
        Assert.False(f.CrashSound.IsPlaying);
        Assert.Equal(RunFixture.SceneMultiplierText, f.MultiplierText.Content);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    [InlineData(7, RunFixture.SceneVolume)]
    public void SoundStatus_sets_the_three_bike_volumes(int status, float volume)
    {
        var f = RunFixture.Ride();
        // The value 7 is neither on nor off, and the volumes then stay as the scene has them.
        f.Store.SetInt(PreferenceKeys.SoundStatus, status);
        f.Frames(1);

        Assert.Equal(volume, f.IdleSound.Volume);
        Assert.Equal(volume, f.RideSound.Volume);
        Assert.Equal(volume, f.CrashSound.Volume);
    }

    [Fact]
    public void With_sound_off_the_bike_sounds_still_play_at_volume_0()
    {
        var f = RunFixture.Ride();
        f.Store.SetInt(PreferenceKeys.SoundStatus, 0);
        f.Score.EnableMouseDown();
        f.Frames(1);

        // Sound off works through the volume alone, so the sound keeps playing and can be heard
        // again as soon as the volume returns.
        Assert.True(f.RideSound.IsPlaying);
        Assert.Equal(0f, f.RideSound.Volume);
    }

    [Fact]
    public void The_scare_face_and_the_warning_show_and_hide_together()
    {
        var f = RunFixture.Ride();
        f.Score.ShowScareFace();
        Assert.True(f.ScaredFace.Enabled && f.WarningImage.Enabled);
        f.Score.HideScareFace();
        Assert.False(f.ScaredFace.Enabled || f.WarningImage.Enabled);
        // Hiding switches off the image component and leaves its object active.
        Assert.True(f.ScaredFace.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_back_key_after_game_over_does_nothing_on_the_desktop()
    {
        var f = RunFixture.Ride();
        f.Frames(1);
        f.Run.GameOver();
        f.HoldEscape(true);
        f.Frames(10);

        Assert.Equal(RunFixture.RideScene, f.Runtime.Scenes.ActiveName);
        // The one load is the fixture's own ride, so the held key started no other.
        Assert.Equal(1, f.Runtime.Scenes.LoadCount);
    }

    [Fact]
    public void Paused_with_a_full_bar_held_a_frame_allocates_nothing()
    {
        var f = RunFixture.Ride();
        f.Score.EnableMouseDown();
        // Beyond frame 408, so the objects made once when the bar fills are already there and stay
        // out of the measurement.
        f.Frames(420);
        f.Run.PauseGame();
        // Lets the pause settle, so that what it allocates on its first frames is not counted.
        f.Frames(60);

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(300);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Riding_with_a_full_bar_held_allocates_nothing()
    {
        var f = RunFixture.Ride();
        f.Score.EnableMouseDown();
        f.Frames(480);
        f.Score.score = 1000;

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(400);
        // Worked out before the asserts, so that nothing they allocate can enter the figure.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 100 score steps go by; the score text holds a number, not a new string each time
        Assert.Equal(0, allocated);
        // Shows that the score did move while measuring; with a standing score, zero bytes would
        // prove nothing about its text.
        Assert.True(f.Score.score > 1000);
    }
}
