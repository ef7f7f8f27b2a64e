using System.Numerics;
using Kestrune.Engine;
using Kestrune.Game.Tests.Fixtures;
using static Kestrune.Game.Tests.Fixtures.RideFixture;

namespace Kestrune.Game.Tests;

public class RideSteeringTests
{
    static readonly Vector3 Upright = new(0f, 180f, 0f);

    [Theory]
    // reading, world speed, where the bike ends up when held, sideways speed added per frame
    [InlineData(0.15f, 25.5f, 0f, 180f, 350f, 8f)]
    [InlineData(0.2f, 25.5f, 0f, 180f, 350f, 8f)]    // the upper bound belongs to the band
    [InlineData(0.2000001f, 25.5f, 0f, 185f, 340f, 13f)]
    [InlineData(0.4f, 25f, 0f, 185f, 355f, 13f)]
    [InlineData(0.5f, 25f, 0f, 185f, 350f, 20f)]     // 25 itself still rolls the shallow way
    [InlineData(0.5f, 25.5f, 0f, 185f, 335f, 20f)]
    [InlineData(0.7f, 25.5f, 0f, 185f, 335f, 20f)]
    [InlineData(1.0f, 25f, 0f, 185f, 345f, 23f)]
    [InlineData(1.0f, 25.5f, 0f, 185f, 330f, 23f)]
    [InlineData(-0.2f, 25.5f, 0f, 180f, 10f, 8f)]    // the lower bound belongs to the band
    [InlineData(-0.2f, 25f, 0f, 180f, 0f, 8f)]
    [InlineData(-0.3f, 25f, 0f, 175f, 5f, 13f)]
    [InlineData(-0.4f, 25.5f, 0f, 175f, 20f, 13f)]
    [InlineData(-0.7f, 25.5f, 0f, 175f, 25f, 20f)]
    [InlineData(-1.0f, 25f, 0f, 175f, 15f, 23f)]
    [InlineData(-1.0f, 25.5f, 0f, 175f, 30f, 23f)]
    public void A_held_tilt_turns_the_bike_to_its_bands_target_and_adds_its_increment(
        float reading, float worldSpeed, float x, float y, float z, float increment)
    {
        var ride = Create(spawner: false);
        CameraMovement.Speed = worldSpeed;
        ride.Runtime.Input.AccelerationX = reading;

        ride.Frames(1); // at 60 frames per second the first frame has no physics step
        Assert.Equal(BikeControls.BaseSpeed + increment, ride.Controls.speed);

        ride.Frames(240);
        AssertEuler(new Vector3(x, y, z), ride.Bike.Transform.EulerAngles);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(-0.1f)]
    [InlineData(0f)]
    public void The_dead_zone_straightens_the_bike_by_a_fifth_of_the_way_each_frame_and_adds_nothing(float reading)
    {
        var ride = Create(spawner: false);
        var tilted = Rotation.FromEuler(0f, 185f, 340f);
        ride.Bike.Transform.WorldRotation = tilted;
        ride.Runtime.Input.AccelerationX = reading;
        float before = Angle(tilted, Rotation.FromEuler(Upright));

        ride.Frames(1);

        Assert.Equal(BikeControls.BaseSpeed, ride.Controls.speed);
        float after = Angle(ride.Bike.Transform.WorldRotation, Rotation.FromEuler(Upright));
        Assert.Equal(0.8f * before, after, 1e-3f);
    }

    [Fact]
    public void A_reading_past_one_turns_nothing_and_adds_nothing_but_still_moves_the_bike()
    {
        var ride = Create(spawner: false, framesPerSecond: 50);
        ride.Frames(1);
        var rotation = ride.Bike.Transform.WorldRotation;
        float x = ride.Bike.Transform.Position.X;

        ride.Controls.Steer(1.05f); // the tilt device reports at most 1; a phone may not
        Assert.Equal(BikeControls.BaseSpeed, ride.Controls.speed);
        Assert.Equal(rotation, ride.Bike.Transform.WorldRotation);

        ride.Frames(1); // its physics step runs before the frame's own reading
        Assert.Equal(-1.05f * 0.02f * 10f, ride.Bike.Transform.Position.X - x, 1e-5f);
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.11f, true)]
    public void At_a_time_scale_of_a_tenth_or_less_the_tilt_is_only_recorded(float scale, bool turns)
    {
        var ride = Create(spawner: false);
        ride.Runtime.Time.Scale = scale;
        ride.Runtime.Input.AccelerationX = 0.5f;

        ride.Frames(1);

        Assert.Equal(new Vector3(0.5f, 0f, 0f), ride.Controls.Movement);
        Assert.Equal(turns ? 30f : 10f, ride.Controls.speed);
        Assert.Equal(turns, Angle(ride.Bike.Transform.WorldRotation, Rotation.FromEuler(Upright)) > 1f);
    }

    [Theory]
    [InlineData(50, 15f)]  // one frame per physics step: 0.5 × (10 + 20)
    [InlineData(25, 10f)]  // two steps a frame: the second has only the base 10
    public void The_sideways_speed_depends_on_frames_per_physics_step(int framesPerSecond, float unitsPerSecond)
    {
        var ride = Create(spawner: false, framesPerSecond: framesPerSecond);
        ride.Runtime.Input.AccelerationX = 0.5f;
        ride.Frames(2);
        float x = ride.Bike.Transform.Position.X;

        ride.Frames(framesPerSecond);

        // a positive tilt moves the bike towards −x, the rider's right
        Assert.Equal(-unitsPerSecond, ride.Bike.Transform.Position.X - x, 1e-3f);
        Assert.Equal(BikeControls.BaseSpeed + 20f, ride.Controls.speed);
    }

    static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * Rotation.Rad2Deg;
    }
}
