/*
 * Checks tweens by asking for them through Runtime.Tweens, stepping a fixed number of frames and
 * comparing the object's scale or angle with the value worked out by hand. New gives a test its
 * own runtime, stepper and target object, so tests share no state. Frame counts stand for time: at
 * the usual 64 frames per second, 32 frames are half a second. The cases cover repeated and
 * replaced requests, delays, loops, curves, time scale and destroyed objects.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class TweenTests
{
    // 64 frames per second: frame times add up exactly in single precision
    static (Runtime rt, FrameStepper step, GameObject go) New(int fps = 64)
    {
        var rt = new Runtime();
        return (rt, new FrameStepper(rt, fps), rt.CreateObject("target"));
    }

    /// <summary>Asks for the needle's angle in every per-frame step, like a speedometer does.</summary>
    sealed class Needle : Script
    {
        public bool Up = true;
        protected internal override void OnUpdate()
        {
            // The same request is made again in each frame. This moves the needle steadily only
            // because a request equal to the running one does not restart it.
            if (Up) Runtime.Tweens.AngleZ(GameObject, -80f, Pace.AtSpeed(300f), Ease.Linear);
            else Runtime.Tweens.AngleZ(GameObject, 90f, Pace.AtSpeed(400f), Ease.Linear);
        }
    }

    static void AssertSameRotation(Vector3 expectedEuler, Quaternion actual)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value. The dot
        // product is the cosine of half the angle between the two, so 0.99999 lets through a
        // difference of about half a degree.
        float dot = MathF.Abs(Quaternion.Dot(Rotation.FromEuler(expectedEuler), actual));
        Assert.True(dot > 0.99999f, $"expected {expectedEuler}, got {Rotation.ToEuler(actual)}");
    }

    [Fact]
    public void A_needle_asked_every_frame_moves_steadily_and_swings_back_the_short_way()
    {
        var (rt, step, go) = New(fps: 60);
        go.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var needle = go.AddComponent<Needle>();

        // At 60 frames per second this is 5 degrees a frame: 90 - 15 × 5 = 15. The request made in
        // the first frame is moved on in that same frame, or the needle would be 5 degrees behind.
        step.Frames(15); // 0.25 s at 300 degrees per second
        AssertSameRotation(new Vector3(0, 0, 15), go.Transform.LocalRotation);
        step.Frames(18); // 33 frames: 5 degrees short of the stop
        AssertSameRotation(new Vector3(0, 0, -75), go.Transform.LocalRotation);
        Assert.True(rt.Tweens.IsRunning(go, TweenKind.AngleZ));
        step.Frames(2); // 170 / 300 s is just over 34 frames' worth
        Assert.False(rt.Tweens.IsRunning(go, TweenKind.AngleZ));
        // The tween ended at -80, which reads back as -80 + 360.
        Assert.Equal(280f, go.Transform.LocalEulerAngles.Z, 3);

        needle.Up = false;
        // 100 degrees up from -80 gives 20. Starting from 280 would run downwards to 90 and be at
        // 180 by now.
        step.Frames(15); // from -80, not from the 280 that reads back: 0.25 s at 400 degrees per second
        AssertSameRotation(new Vector3(0, 0, 20), go.Transform.LocalRotation);
        // The whole swing is 170 / 400 = 0.425 s, or 25.5 frames, so it ends within these 30.
        step.Frames(30);
        Assert.False(rt.Tweens.IsRunning(go, TweenKind.AngleZ));
        Assert.Equal(90f, go.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void A_prompt_grows_stays_for_a_second_and_shrinks()
    {
        var (rt, step, prompt) = New();
        prompt.Transform.LocalScale = new Vector3(0, 0, 1);
        rt.Tweens.ScaleXY(prompt, 1, 1, Pace.Over(0.5f), Ease.EaseOutBounce);
        // Both requests are made at once, and the delayed one waits without replacing the grow. It
        // takes its start value when the delay is over: at the time of asking the scale was 0, and
        // from there nothing would shrink.
        rt.Tweens.ScaleXY(prompt, 0, 0, Pace.Over(0.5f), Ease.EaseInBack, delay: 1.5f);

        step.Frames(16);
        Assert.InRange(prompt.Transform.LocalScale.X, 0.5f, 0.99f);
        step.Frames(16);
        Assert.Equal(new Vector3(1, 1, 1), prompt.Transform.LocalScale);
        // Frame 96 is exactly the end of the delay, so the shrink counts as running but has made
        // no progress yet.
        step.Frames(64); // 1.5 s: the shrink starts from where the grow ended
        Assert.Equal(new Vector3(1, 1, 1), prompt.Transform.LocalScale);
        Assert.True(rt.Tweens.IsRunning(prompt, TweenKind.ScaleXY));
        step.Frame();
        Assert.True(prompt.Transform.LocalScale.X > 1f); // the back curve first pulls the other way
        step.Frames(31);
        Assert.Equal(new Vector3(0, 0, 1), prompt.Transform.LocalScale);
        Assert.False(rt.Tweens.IsRunning(prompt, TweenKind.ScaleXY));
    }

    [Fact]
    public void An_identical_request_leaves_the_running_tween_alone()
    {
        var (rt, step, go) = New();
        rt.Tweens.ScaleXY(go, 2, 2, Pace.Over(1f), Ease.Linear);
        step.Frames(32);
        Assert.Equal(1.5f, go.Transform.LocalScale.X);
        // Had this started afresh, the scale would go from 1.5 to 2 over another whole second and
        // stand at 1.75 after the next 32 frames.
        rt.Tweens.ScaleXY(go, 2, 2, Pace.Over(1f), Ease.Linear);
        step.Frames(32);
        Assert.Equal(2f, go.Transform.LocalScale.X);
        Assert.False(rt.Tweens.IsRunning(go, TweenKind.ScaleXY));
    }

    [Theory]
    [InlineData(0f, 1f, false, 0.75f)]      // another target
    [InlineData(2f, 2f, false, 1.75f)]      // another time
    [InlineData(2f, 1f, true, 1.456151f)]   // another curve: 1.5 + 0.5 × the back curve's -0.0877 at half time
    public void A_different_request_replaces_the_running_tween_from_where_it_stands(float x, float seconds, bool easeInBack, float atHalfTime)
    {
        var (rt, step, go) = New();
        rt.Tweens.ScaleXY(go, 2, 2, Pace.Over(1f), Ease.Linear);
        step.Frames(32);
        rt.Tweens.ScaleXY(go, x, x, Pace.Over(seconds), easeInBack ? Ease.EaseInBack : Ease.Linear);
        Assert.True(rt.Tweens.IsRunning(go, TweenKind.ScaleXY));
        // seconds × 32 frames are half of the new tween's time. For the first case the scale goes
        // from 1.5 to 0 and stands at 0.75 here; for the second, 64 frames take it from 1.5 to
        // 1.75.
        step.Frames((int)(seconds * 32));
        Assert.Equal(atHalfTime, go.Transform.LocalScale.X, 5);
        step.Frames((int)(seconds * 32));
        Assert.Equal(x, go.Transform.LocalScale.X);
        Assert.False(rt.Tweens.IsRunning(go, TweenKind.ScaleXY));
    }

    [Fact]
    public void A_finished_request_asked_again_restarts_once_something_else_moved_the_object()
    {
        var (rt, step, go) = New();
        rt.Tweens.ScaleXY(go, 2, 2, Pace.Over(0.5f), Ease.Linear);
        step.Frames(32);
        // The object already stands at the target, so the repeated request starts nothing. Once
        // the scale is set back to 1 the very same request has to run again.
        rt.Tweens.ScaleXY(go, 2, 2, Pace.Over(0.5f), Ease.Linear);
        Assert.False(rt.Tweens.IsRunning(go, TweenKind.ScaleXY));
        go.Transform.LocalScale = Vector3.One;
        rt.Tweens.ScaleXY(go, 2, 2, Pace.Over(0.5f), Ease.Linear);
        Assert.True(rt.Tweens.IsRunning(go, TweenKind.ScaleXY));
    }

    [Fact]
    public void A_looping_wheel_restarts_from_its_start_angle_keeping_its_other_angles()
    {
        var (rt, step, wheel) = New();
        wheel.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        rt.Tweens.AngleX(wheel, 480f, Pace.AtSpeed(120f), Ease.Linear, loop: true); // 4 s a turn

        step.Frames(128);
        AssertSameRotation(new Vector3(240, 90, 0), wheel.Transform.LocalRotation);
        // Frame 288 is 4.5 s in: 0.5 s × 120 = 60 degrees from the start angle. A loop that went
        // on from 480 would stand at 540, which looks like 180.
        step.Frames(128 + 32); // 4.5 s: half a second into the second loop
        AssertSameRotation(new Vector3(60, 90, 0), wheel.Transform.LocalRotation);
        Assert.True(rt.Tweens.IsRunning(wheel, TweenKind.AngleX));
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.EaseOutBounce)]
    [InlineData(Ease.EaseInBack)]
    public void Every_curve_starts_at_0_and_ends_at_exactly_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Apply(ease, 0f));
        Assert.Equal(1f, Easing.Apply(ease, 1f));
        // Times outside 0 to 1 are held to the ends.
        Assert.Equal(0f, Easing.Apply(ease, -0.5f));
        Assert.Equal(1f, Easing.Apply(ease, 1.5f));

        var (rt, step, go) = New();
        go.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
        rt.Tweens.ScaleXY(go, 0.7f, 0.7f, Pace.Over(0.25f), ease);
        // 16 frames are the full 0.25 s. The comparison is exact, so the last step has to land on
        // the target without a rounding error.
        step.Frames(16);
        Assert.Equal(new Vector3(0.7f, 0.7f, 1), go.Transform.LocalScale);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.EaseOutBounce, 0.5f, 0.765625f)]       // on the second arc: 7.5625 (0.5 - 1.5 / 2.75)² + 0.75
    [InlineData(Ease.EaseInBack, 0.5f, -0.0876975f)]        // 2.70158 / 8 - 1.70158 / 4: still behind the start
    public void Curves_in_the_middle(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Apply(ease, t), 5);

    [Fact]
    public void Time_scale_zero_freezes_running_and_waiting_tweens()
    {
        var (rt, step, go) = New();
        rt.Tweens.ScaleXY(go, 2, 2, Pace.Over(1f), Ease.Linear);
        // Tweens of different kinds live side by side on one object: this one waits while the
        // scale runs.
        rt.Tweens.AngleZ(go, 90f, Pace.Over(0.5f), Ease.Linear, delay: 0.25f);
        step.Frames(8);
        rt.Time.Scale = 0f;
        // These frames would be over 3 s at normal speed, enough to end both tweens. With scale 0
        // neither the progress nor the delay may move.
        step.Frames(200);
        Assert.Equal(1.125f, go.Transform.LocalScale.X);
        Assert.True(rt.Tweens.IsWaiting(go, TweenKind.AngleZ));
        rt.Time.Scale = 1f;
        // 16 live frames in all make 0.25 s: the scale is at 1.25 and the delay has just run out.
        step.Frames(8);
        Assert.Equal(1.25f, go.Transform.LocalScale.X);
        Assert.True(rt.Tweens.IsRunning(go, TweenKind.AngleZ));
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_are_dropped()
    {
        var (rt, step, go) = New();
        rt.Tweens.ScaleXY(go, 2, 2, Pace.Over(1f), Ease.Linear);
        // One tween is running and one still waiting when the object goes, so both lists are
        // checked.
        rt.Tweens.AngleX(go, 90f, Pace.Over(1f), Ease.Linear, delay: 0.5f);
        step.Frame();
        rt.Destroy(go);
        step.Frames(2);
        Assert.Equal(0, rt.Tweens.RunningCount);
        Assert.False(rt.Tweens.IsWaiting(go, TweenKind.AngleX));
    }
}
