/*
 * Puts a bike with a collider, a rigidbody and its controls into the ride fixture, lays tagged
 * boxes over it and steps frames to see what the contact does. Each test starts from Ride, which
 * returns a Road holding the fixture and the bike, and then adds volumes with Road.Box. The
 * outcome is read from the run control, the score script, the time scale and the warning images.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Game.Tests.Fixtures;

namespace Kestrune.Game.Tests;

/// <summary>The bike's contacts, against the real run control and score script.</summary>
public class RideContactTests
{
    /// <summary>
    /// Run and Bike are filled by Ride's initializer; Box needs Run to be set, since it creates its
    /// object in that runtime.
    /// </summary>
    sealed class Road
    {
        public RunFixture Run = null!;
        public GameObject Bike = null!;

        public GameObject Box(string tag, Vector3 at, Vector3 size, bool trigger)
        {
            var go = Run.Runtime.CreateObject(tag + "Volume");
            go.Tag = tag;
            go.Transform.Position = at;
            go.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
            return go;
        }
    }

    /// <summary>
    /// The bike hangs under the camera rig and so travels with it. One frame is run before
    /// returning, so the boxes a test adds meet a ride already under way.
    /// </summary>
    static Road Ride()
    {
        var run = RunFixture.Ride(withRig: true);
        var rig = run.Runtime.Find("CameraRig")!;
        var bike = run.Runtime.CreateObject("Bike", rig);
        bike.Tag = Tags.Tk;
        bike.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        bike.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 1.2f, 1.8f) });
        bike.AddComponent<Rigidbody>();
        bike.AddComponent<BikeControls>();
        run.Frames(1);
        return new Road { Run = run, Bike = bike };
    }

    [Fact]
    public void Touching_a_car_ends_the_run()
    {
        var road = Ride();
        road.Box(Tags.Car, road.Bike.Transform.Position, new Vector3(1.8f, 1.2f, 4f), trigger: false);

        road.Run.Frames(3);

        Assert.True(road.Run.Run.isGameOver);
        Assert.True(road.Run.Score.isGameOver);
        Assert.Equal(0f, road.Run.Runtime.Time.Scale);
    }

    [Fact]
    public void Two_cars_touched_in_one_step_end_the_run_once()
    {
        var road = Ride();
        var at = road.Bike.Transform.Position;
        // Each car is 1.8 wide and set 0.5 to one side, so they span -0.4 to 1.4 and -1.4 to 0.4
        // around the bike. Both cover its 0.6 width, and both contacts fall in the same step.
        road.Box(Tags.Car, at + new Vector3(0.5f, 0f, 0f), new Vector3(1.8f, 1.2f, 4f), trigger: false);
        road.Box(Tags.Car, at - new Vector3(0.5f, 0f, 0f), new Vector3(1.8f, 1.2f, 4f), trigger: false);

        road.Run.Frames(3);

        Assert.True(road.Run.Run.isGameOver);
        Assert.Equal(2, GameManager.Instance.adCount); // one game over's worth
    }

    [Fact]
    public void Staying_in_a_wall_ends_the_run()
    {
        var road = Ride();
        // The wall reaches 5,000 units each way along the road, so the rig's travel during the
        // test cannot carry the bike out of it.
        road.Box(Tags.Walls, road.Bike.Transform.Position, new Vector3(2f, 5f, 10_000f), trigger: true);

        road.Run.Frames(1); // the first step inside is the entry, not yet a stay
        Assert.False(road.Run.Run.isGameOver);
        road.Run.Frames(2);

        Assert.True(road.Run.Run.isGameOver);
    }

    [Fact]
    public void Staying_in_a_wall_once_the_run_is_over_calls_nothing()
    {
        var road = Ride();
        // Only the score script's flag is set. The run control's own flag stays false, so a game
        // over called from the wall would show in the assertions below.
        road.Run.Score.isGameOver = true;
        road.Box(Tags.Walls, road.Bike.Transform.Position, new Vector3(2f, 5f, 10_000f), trigger: true);

        road.Run.Frames(10);

        Assert.False(road.Run.Run.isGameOver);
        Assert.False(road.Run.GameOverScreen.ActiveSelf);
        Assert.Equal(1f, road.Run.Runtime.Time.Scale);
    }

    [Fact]
    public void A_warning_zone_entered_and_left_shows_and_then_hides_the_scared_face_and_the_sign()
    {
        var road = Ride();
        var zone = road.Box(Tags.Warning, road.Bike.Transform.Position, new Vector3(2f, 5f, 10_000f), trigger: true);

        road.Run.Frames(2);
        Assert.True(road.Run.ScaredFace.Enabled);
        Assert.True(road.Run.WarningImage.Enabled);

        // Moved aside, the zone spans x from 49 to 51, so the bike leaves it without itself being
        // moved.
        zone.Transform.Position = new Vector3(50f, 0f, 0f);
        road.Run.Frames(2);
        Assert.False(road.Run.ScaredFace.Enabled);
        Assert.False(road.Run.WarningImage.Enabled);
        Assert.False(road.Run.Run.isGameOver);
    }

    /// <summary>
    /// The box has the same size and place as in the car test, so the tag alone makes the
    /// difference.
    /// </summary>
    [Theory]
    [InlineData("Untagged")]
    [InlineData("warning")]   // a warning volume frightens only as a trigger
    [InlineData("tk")]
    public void Solid_objects_of_other_tags_are_ridden_into_without_a_game_over(string tag)
    {
        var road = Ride();
        road.Box(tag, road.Bike.Transform.Position, new Vector3(1.8f, 1.2f, 4f), trigger: false);
        road.Run.Frames(5);
        Assert.False(road.Run.Run.isGameOver);
        Assert.Equal(1f, road.Run.Runtime.Time.Scale);
    }
}
