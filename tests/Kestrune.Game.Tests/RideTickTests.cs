using Kestrune.Engine;
using Kestrune.Game.Tests.Fixtures;
using static Kestrune.Game.Tests.Fixtures.RideFixture;

namespace Kestrune.Game.Tests;

/// <summary>The ride on the game's 60 Hz ticks: drawn at 30, 60 or 144 frames a second it is the same ride.</summary>
public class RideTickTests
{
    /// <summary>Where the bike is after each of two seconds of a held tilt, drawn at the given rate.</summary>
    static (float AfterOne, float AfterTwo) HeldTilt(int framesPerSecond, bool ticked, float tilt = 0.15f)
    {
        var ride = Create(spawner: false, framesPerSecond: framesPerSecond, ticked: ticked);
        ride.Runtime.Input.AccelerationX = tilt;
        ride.Frames(framesPerSecond);
        float afterOne = ride.Bike.Transform.LocalPosition.X;
        ride.Frames(framesPerSecond);
        return (afterOne, ride.Bike.Transform.LocalPosition.X);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    [InlineData(144)]
    [InlineData(50)]
    public void A_held_tilt_moves_the_bike_exactly_as_far_at_any_frame_rate(int framesPerSecond)
    {
        var atSixty = HeldTilt(60, ticked: true);
        var here = HeldTilt(framesPerSecond, ticked: true);
        Assert.Equal(atSixty.AfterOne, here.AfterOne);
        Assert.Equal(atSixty.AfterTwo, here.AfterTwo);
        Assert.True(atSixty.AfterTwo < atSixty.AfterOne, "a positive tilt moves the bike towards -x");
    }

    [Fact]
    public void At_sixty_frames_a_second_ticks_are_the_plain_frames_bit_for_bit()
    {
        Assert.Equal(HeldTilt(60, ticked: false), HeldTilt(60, ticked: true));
        Assert.Equal(HeldTilt(60, ticked: false, tilt: -0.7f), HeldTilt(60, ticked: true, tilt: -0.7f));
    }

    [Fact]
    public void At_144_frames_a_second_the_drawn_camera_moves_an_even_step_every_frame()
    {
        var ride = Create(spawner: false, framesPerSecond: 144, ticked: true);
        ride.Frames(144);
        var steps = new List<float>();
        float last = ride.Camera.Transform.DrawnLocalToWorld(ride.Runtime.Ticks.Blend).Translation.Z;
        for (int i = 0; i < 144; i++)
        {
            ride.Frames(1);
            float z = ride.Camera.Transform.DrawnLocalToWorld(ride.Runtime.Ticks.Blend).Translation.Z;
            steps.Add(MathF.Abs(z - last));
            last = z;
        }
        // the world speed, 25 units a second, spread over the frames; without blending, frames that
        // run no tick would stand still and the others jump a whole tick
        float even = CameraMovement.StartSpeed / 144f;
        Assert.All(steps, step => Assert.InRange(step, even * 0.75f, even * 1.25f));
    }
}
