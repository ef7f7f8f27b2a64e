/*
 * Checks when and where the spawner puts vehicles on the road, using the smaller RideFixture in
 * place of the real scene. Tests about timing and choice of vehicle use FreeRoad, which keeps
 * spawn points from being blocked, and SpawnTimes, which turns growth in the number of traffic
 * children into a list of game times. The others use Create directly, to test taken points or the
 * tutorial. The world speed is static and decides the wait between attempts, so tests set it only
 * after the ride has been created.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Game.Tests.Fixtures;
using static Kestrune.Game.Tests.Fixtures.RideFixture;

namespace Kestrune.Game.Tests;

public class TrafficSpawnerTests
{
    /// <summary>Steps frame by frame and notes the game time of every new child of the traffic.</summary>
    static List<double> SpawnTimes(RideFixture ride, float seconds)
    {
        var times = new List<double>();
        int count = ride.Traffic.ChildCount;
        // Rounding keeps a float product just under a whole number from losing a frame: 14.9
        // seconds at 60 frames a second is 894 frames.
        int frames = (int)MathF.Round(seconds * ride.Stepper.FramesPerSecond);
        for (int i = 0; i < frames; i++)
        {
            ride.Frames(1);
            // The count is taken again after every frame, so a vehicle that leaves lowers it and
            // the next arrival still shows as growth. Two arrivals in one frame would give one
            // time.
            if (ride.Traffic.ChildCount > count) times.Add(ride.Now);
            count = ride.Traffic.ChildCount;
        }
        return times;
    }

    /// <summary>The spawn depth follows the rig, so no attempt ever finds its point taken.</summary>
    static RideFixture FreeRoad(int seed = 7)
    {
        var ride = Create(seed: seed);
        ride.Spawner.bike = ride.Rig;
        return ride;
    }

    const double Frame = 1.0 / 60.0;

    [Fact]
    public void The_first_vehicle_comes_four_seconds_into_the_ride_then_one_every_six_at_the_start_speed()
    {
        var ride = FreeRoad();
        // Vehicles are due at about 4 and 10 seconds; the third, at about 16, falls outside this
        // window.
        var times = SpawnTimes(ride, 14.9f); // before the first speed step

        Assert.Equal(2, times.Count);
        // The wait is over at four seconds, and the vehicle is seen one frame later.
        Assert.Equal(4.0 + Frame, times[0], 1e-6);
        Assert.Equal(6.0, times[1] - times[0], 1e-6);
    }

    /// <summary>
    /// A speed of 25 still gives the fixed wait of six seconds, while 25.5 already gives a random
    /// one of one to two seconds.
    /// </summary>
    [Theory]
    [InlineData(25f, 6.0, 6.0)]
    [InlineData(25.5f, 1.0, 2.0)]
    public void The_wait_after_an_attempt_depends_on_the_world_speed_at_that_moment(float worldSpeed, double shortest, double longest)
    {
        var ride = FreeRoad();
        CameraMovement.Speed = worldSpeed;
        var times = SpawnTimes(ride, 14.9f);

        Assert.True(times.Count >= 2);
        for (int i = 1; i < times.Count; i++)
        {
            double gap = times[i] - times[i - 1];
            // A wait can only end on a frame, so a gap may run up to one frame over the longest
            // wait; the tiny extra allows for rounding.
            Assert.InRange(gap, shortest - 1e-5, longest + Frame + 1e-5);
        }
    }

    /// <summary>
    /// The limit itself is free: 6 and 8 give the root of 36 + 64, exactly 10, which is not closer
    /// than ten. In the last row 5.9 and 8 give the root of 98.81, about 9.94, so height counts and
    /// the point is taken.
    /// </summary>
    [Theory]
    [InlineData(9.99f, 0f, 0f, true)]
    [InlineData(10f, 0f, 0f, false)]
    [InlineData(6f, 8f, 0f, false)]   // exactly 10 away in three dimensions
    [InlineData(0f, 5.9f, 8f, true)]
    public void A_vehicle_closer_than_ten_takes_a_spawn_point(float dx, float dy, float dz, bool taken)
    {
        var ride = Create(spawner: false);
        var point = new Vector3(4f, 0f, -200f);
        ride.AddMarker(point + new Vector3(dx, dy, dz));
        Assert.Equal(taken, ride.Spawner.isCarPresent(point));
    }

    [Fact]
    public void Singles_may_take_any_spawn_point_and_pairs_take_theirs_with_the_lane_changer_marked()
    {
        var ride = FreeRoad(seed: 11);
        ride.Movement.EnableMouseDown(); // a fast world: an attempt every 1 to 2 s
        var singleXs = new HashSet<float>();
        int moveable = 0, fixedPairs = 0;

        // look at each vehicle in the frame it appears, before it has driven
        int seen = 0;
        for (int frame = 0; frame < 60 * 150; frame++)
        {
            ride.Frames(1);
            // The index carries over from frame to frame, so each vehicle is looked at once, in
            // the frame it appears. This holds as long as new children join at the end and none
            // leave.
            for (; seen < ride.Traffic.ChildCount; seen++)
            {
                var v = ride.Traffic.GetChild(seen);
                var at = v.Transform.LocalPosition;
                Assert.Equal(ride.Rig.Transform.LocalPosition.Z, at.Z, 2f); // the depth of this frame's attempt
                // A single has the car script on its root; a pair's root has none, as the scripts
                // sit on its two children.
                if (v.GetComponent<CarScript>() is { } single)
                {
                    Assert.False(single.isDouble);
                    singleXs.Add(at.X);
                    continue;
                }
                bool isMoveable = v.Name == "MoveablePair";
                Assert.Equal(isMoveable ? SpawnPoints[3].X : SpawnPoints[4].X, at.X);
                Assert.Equal(isMoveable, v.GetChild(0).Require<CarScript>().isDouble);
                Assert.False(v.GetChild(1).Require<CarScript>().isDouble);
                if (isMoveable) moveable++;
                else fixedPairs++;
            }
        }

        Assert.True(moveable > 0 && fixedPairs > 0, $"{moveable} moveable and {fixedPairs} fixed pairs");
        // entries 3 and 4 are the pairs' spawn points, yet singles are drawn over every entry
        Assert.Equal(new HashSet<float> { 4f, 0f, -4f, 2f, -2f }, singleXs);
    }

    [Fact]
    public void A_vehicle_standing_at_a_lanes_stored_point_blocks_every_pair_but_no_single()
    {
        var ride = FreeRoad(seed: 5);
        // Nine units along Z is under the limit of ten, so the stored point of this lane counts as
        // taken.
        var marker = ride.AddMarker(SpawnPoints[1] + new Vector3(0f, 0f, 9f));
        ride.Movement.EnableMouseDown();
        for (int second = 0; second < 60; second++)
        {
            ride.Seconds(1f);
            // the world wrap takes the marker back with the rig: it is put where it stood again
            marker.Transform.LocalPosition = SpawnPoints[1] + new Vector3(0f, 0f, 9f);
        }

        int singles = 0;
        for (int i = 0; i < ride.Traffic.ChildCount; i++)
        {
            var v = ride.Traffic.GetChild(i);
            // A pair's root has a name ending in "Pair", so a single one on the road fails here.
            Assert.True(v.Name is "Marker" or "Car", v.Name);
            if (v.Name == "Car") singles++;
        }
        Assert.True(singles > 10, $"{singles} singles, {ride.Traffic.ChildCount} children");
    }

    [Fact]
    public void A_pairs_root_stays_at_its_spawn_point_and_keeps_it_taken()
    {
        var ride = Create(seed: 3);
        ride.Movement.EnableMouseDown();
        Assert.True(ride.Until(() => FindPair(ride) is not null, 60 * 120));
        var pair = FindPair(ride)!;
        var at = pair.Transform.LocalPosition;

        ride.Seconds(20f);

        Assert.Equal(at, pair.Transform.LocalPosition);
        // The root stands at distance zero from the point, so it blocks the point itself, even
        // with its cars long gone.
        Assert.True(ride.Spawner.isCarPresent(at));
        // The cars' positions are relative to the root, so this means they are over 100 units
        // further on.
        Assert.True(pair.GetChild(0).Transform.LocalPosition.Z < -100f, "its cars drove on");
    }

    /// <summary>
    /// Matches moveable and fixed pairs alike, by the common end of their root names.
    /// </summary>
    static GameObject? FindPair(RideFixture ride)
    {
        for (int i = 0; i < ride.Traffic.ChildCount; i++)
            if (ride.Traffic.GetChild(i).Name.EndsWith("Pair")) return ride.Traffic.GetChild(i);
        return null;
    }

    [Fact]
    public void The_tutorial_places_one_car_fifty_ahead_of_the_spawn_depth_in_the_lane_of_entry_2_and_nothing_more()
    {
        var ride = Create(tutorial: true);
        ride.Seconds(10f);
        Assert.False(ride.Spawner.Enabled);
        Assert.Equal(0, ride.Traffic.ChildCount);

        ride.Spawner.Enabled = true; // as the tutorial's guide does
        ride.Frames(1);

        Assert.Equal(1, ride.Traffic.ChildCount);
        var car = ride.Traffic.GetChild(0);
        var expected = new Vector3(SpawnPoints[2].X, SpawnPoints[2].Y, ride.SpawnDepth.Transform.LocalPosition.Z + 50f);
        Assert.Equal(expected.X, car.Transform.LocalPosition.X);
        // Cars drive towards lower Z, so after one frame the car is at most a sixtieth of its
        // speed below the place it was put.
        Assert.InRange(car.Transform.LocalPosition.Z, expected.Z - TemplateSpeed / 60f - 1e-3f, expected.Z); // it drove one frame
        Assert.True(car.Require<CarScript>().isDouble, "the tutorial leaves the template's value");

        // Even a speed that would bring a vehicle every second or two in a normal run adds nothing
        // in a minute.
        CameraMovement.Speed = 60f;
        ride.Seconds(60f);
        Assert.Equal(1, ride.Traffic.ChildCount);
    }

    [Fact]
    public void Nothing_is_placed_while_the_game_is_frozen_and_the_pending_wait_resumes_where_it_stopped()
    {
        var ride = FreeRoad();
        var first = SpawnTimes(ride, 5f);
        Assert.Single(first);

        ride.Runtime.Time.Scale = 0f;
        Assert.Empty(SpawnTimes(ride, 30f));

        ride.Runtime.Time.Scale = 1f;
        // The first vehicle came at about 4.02 seconds, so some 0.98 of the six-second wait had
        // passed by the freeze. The remaining 5.02 seconds fit in this window, and the game time
        // between the two vehicles is still six seconds.
        var next = SpawnTimes(ride, 6f);
        Assert.Single(next);
        Assert.Equal(6.0, next[0] - first[0], 1e-6);
    }
}
