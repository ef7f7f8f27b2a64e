/*
 * Runs the turntable and wheel scripts on bare runtimes without a scene and reads the object's
 * local angles after a known stretch of time.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Game.Tests.Fixtures;

namespace Kestrune.Game.Tests;

public class RideSpinTests
{
    /// <summary>
    /// 1.5 s at 100 degrees a second is 150 degrees. The three rates reach it in different numbers
    /// of frames, so the turn must scale with frame time.
    /// </summary>
    [Theory]
    [InlineData(24)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_turntable_turns_100_degrees_a_second_at_any_frame_rate(int framesPerSecond)
    {
        var rt = new Runtime();
        var model = rt.CreateObject("Bike3");
        model.AddComponent<BikeRotation>();
        var stepper = new FrameStepper(rt, framesPerSecond);

        stepper.Seconds(1.5f);

        RideFixture.AssertAngle(150f, model.Transform.LocalEulerAngles.Y, 0.05f);
        RideFixture.AssertAngle(0f, model.Transform.LocalEulerAngles.X);
    }

    [Fact]
    public void A_turntable_stands_still_at_time_scale_zero()
    {
        var rt = new Runtime();
        var model = rt.CreateObject("Bike3");
        model.AddComponent<BikeRotation>();
        rt.Time.Scale = 0f;
        new FrameStepper(rt).Seconds(1f);
        Assert.Equal(0f, model.Transform.LocalEulerAngles.Y);
    }

    [Fact]
    public void A_wheel_spins_about_its_own_x_axis_at_its_speed_and_starts_each_loop_again_from_where_it_began()
    {
        var rt = new Runtime();
        var wheel = rt.CreateObject("Wheel");
        // The starting 30 degrees about y must survive, which shows that the wheel turns about its
        // own x axis.
        wheel.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        wheel.AddComponent<TyreRotation>();
        var stepper = new FrameStepper(rt, 50);
        stepper.Frames(1); // asked for in the first frame, and turned in it already: 2 degrees

        stepper.Seconds(0.5f);
        RideFixture.AssertEuler(new Vector3(52f, 30f, 0f), wheel.Transform.LocalEulerAngles, 0.05f);

        // 480 degrees is a full turn and 120 more, so a wheel that simply ran on would read 502 -
        // 360 = 142 degrees here instead of 22.
        stepper.Seconds(4.5f); // 480 degrees take 4.8 s: 0.22 s into the second loop
        RideFixture.AssertEuler(new Vector3(22f, 30f, 0f), wheel.Transform.LocalEulerAngles, 0.05f);
    }
}
