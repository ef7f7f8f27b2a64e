using Kestrune.Engine;
using Kestrune.Game.Tests.Fixtures;

namespace Kestrune.Game.Tests;

public class RideSpinTests
{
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
}
