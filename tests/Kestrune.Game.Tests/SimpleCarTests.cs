/*
 * Tests CarScript1, the simple car, in a scene built by RideFixture with the spawner off. The
 * isDouble flag sets its role: with true it waits, blinks and merges onto the middle lane; with
 * false it is a convoy car that keeps its lane and sets the speed of other cars under its parent.
 * Bare markers stand in as neighbours, since the car's windows look only at where a sibling is.
 * Waits are random, so tests step until a flag changes or sample over time. Cars drive towards
 * lower z, so a sibling with a smaller z is ahead.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Game.Tests.Fixtures;
using static Kestrune.Game.Tests.Fixtures.RideFixture;

namespace Kestrune.Game.Tests;

/// <summary>The simple car: the merge onto the middle lane, its speed table and the convoy car's pacing.</summary>
public class SimpleCarTests
{
    /// <summary>
    /// The only speeds a draw may give. A test that uses a speed outside this table can tell an
    /// undisturbed car from one that has drawn.
    /// </summary>
    static readonly float[] Table = { 16f, 18f, 20f, 22f };

    [Theory]
    // the car that changes lanes needs the sibling within 6.5 across; the convoy car looks at depth only
    [InlineData(true, 7f, 0f, false)]
    [InlineData(false, 7f, 0f, true)]
    [InlineData(true, 6.49f, 0.99f, true)]
    [InlineData(true, 6.5f, 0f, false)]
    [InlineData(false, 100f, 0.99f, true)]
    [InlineData(false, 0f, 1f, false)]
    // signed: a sibling far to the right and far ahead is always on the lane
    [InlineData(true, -20f, -50f, true)]
    public void Same_lane_window_swaps_the_roles_of_the_flag(bool isDouble, float dx, float dz, bool expected)
    {
        var ride = Create(spawner: false);
        var car = ride.AddSimpleCar(new Vector3(0f, 0f, -100f), isDouble);
        // The offsets are sibling minus car. Depth must be below 1 for both roles, and the
        // lane-changing car also needs the offset across below 6.5, so 7 across fails for it and
        // passes for the convoy car.
        ride.AddMarker(new Vector3(dx, 0f, -100f + dz));
        Assert.Equal(expected, car.AnotherCarOnSamelane());
    }

    /// <summary>
    /// Both offsets are signed and the limits themselves are outside: below 3.2 across and below
    /// 6.5 in depth. A sibling at -20 and -50 therefore counts as near.
    /// </summary>
    [Theory]
    [InlineData(3.19f, 6f, true)]
    [InlineData(3.2f, 6f, false)]
    [InlineData(0f, 6.5f, false)]
    [InlineData(-20f, -50f, true)]
    public void Near_window_is_that_of_the_lane_changing_car(float dx, float dz, bool expected)
    {
        var ride = Create(spawner: false);
        var car = ride.AddSimpleCar(new Vector3(0f, 0f, -100f), isDouble: true);
        ride.AddMarker(new Vector3(dx, 0f, -100f + dz));
        Assert.Equal(expected, car.isCarNear());
    }

    [Fact]
    public void Pause_is_0_to_9_whole_seconds_then_1_5_s_of_right_blinking_before_the_move()
    {
        var ride = Create(spawner: false, seed: 5);
        // each car is left of, and behind, every car before it: none is in another's windows
        var cars = new List<CarScript1>();
        // Seen from any car, the next one is 10 across, beyond 6.5 and 3.2, and the one before is
        // 100 behind, beyond 1 and 6.5. One offset is enough to put a sibling outside.
        for (int i = 0; i < 60; i++) cars.Add(ride.AddSimpleCar(new Vector3(LeftLane + 10f * i, 0f, -100f * i), isDouble: true));
        ride.Frames(1);
        double start = ride.Now;
        var blinkAt = new double?[cars.Count];
        var moveAt = new double?[cars.Count];
        // The longest pause of 9 s and 1.5 s of blinking make 10.5 s, so 11.5 s lets every car
        // start its move with a second to spare.
        while (ride.Now - start < 11.5)
        {
            ride.Frames(1);
            for (int i = 0; i < cars.Count; i++)
            {
                var car = cars[i];
                // Only the first time is kept, as the flag can rise again in a later round.
                if (car.blink && blinkAt[i] is null) blinkAt[i] = ride.Now - start;
                if (car.moveRight && moveAt[i] is null) moveAt[i] = ride.Now - start;
                Assert.True(LampsOff(car.LeftIndicator), "only the right indicator ever blinks");
            }
        }

        var pauses = new HashSet<int>();
        for (int i = 0; i < cars.Count; i++)
        {
            Assert.NotNull(blinkAt[i]);
            int pause = (int)Math.Round(blinkAt[i]!.Value);
            // whole seconds, give or take the frame the wait ends in
            Assert.InRange(blinkAt[i]!.Value - pause, -0.02, 0.02);
            Assert.InRange(pause, 0, 9);
            pauses.Add(pause);
            Assert.Equal(1.5, moveAt[i]!.Value - blinkAt[i]!.Value, 0.02);
            // The field position is the lane the car makes for, not where it stands: the last car
            // starts 590 across from the first and still has MiddleLane here.
            Assert.Equal(MiddleLane, cars[i].position);
        }
        // Both ends of the range must turn up among the 60 cars. The fixed seed makes that
        // repeatable, but a change in the order of random draws can upset it.
        Assert.Contains(0, pauses);
        Assert.Contains(9, pauses);
    }

    [Fact]
    public void From_the_left_lane_it_drifts_right_at_yaw_182_and_snaps_onto_the_middle_lane()
    {
        var ride = Create(spawner: false);
        var car = ride.AddSimpleCar(new Vector3(LeftLane, 0f, -100f), isDouble: true);
        // Twelve seconds at 60 frames each, more than the longest wait of 10.5 s.
        Assert.True(ride.Until(() => car.moveRight, 60 * 12));
        Assert.True(LampsOn(car.RightIndicator) || car.blink);
        ride.Frames(1);
        AssertAngle(182f, car.Transform.EulerAngles.Y);
        float x = car.Transform.LocalPosition.X;
        ride.Seconds(1f);
        // At yaw 182 the sideways part of the heading is sin 182°, about -0.035, so in one second
        // x falls by some 3.5 % of the speed.
        Assert.Equal(-TemplateSpeed * MathF.Sin(2f * Rotation.Deg2Rad), car.Transform.LocalPosition.X - x, 2e-3f);

        Assert.True(ride.Until(() => !car.moveRight, 60 * 10));
        // An exact comparison: the car is set onto the lane, not just brought close to it.
        Assert.Equal(MiddleLane, car.Transform.LocalPosition.X);
        ride.Frames(1);
        AssertAngle(180f, car.Transform.EulerAngles.Y);

        // the way is still clear: the next round blinks right again and stays on the middle lane
        Assert.True(ride.Until(() => car.blink, 60 * 10));
        Assert.True(ride.Until(() => !car.blink, 60 * 3));
        Assert.Equal(MiddleLane, car.Transform.LocalPosition.X);
        AssertAngle(180f, car.Transform.EulerAngles.Y);
    }

    [Fact]
    public void From_the_right_lane_it_jumps_onto_the_middle_lane_in_the_frame_the_move_starts()
    {
        var ride = Create(spawner: false);
        var car = ride.AddSimpleCar(new Vector3(RightLane, 0f, -100f), isDouble: true);
        Assert.True(ride.Until(() => car.moveRight, 60 * 12));
        // The flag is seen while the car is still at RightLane. One frame later it is on the
        // middle lane with the flag cleared and no drift in between.
        Assert.Equal(RightLane, car.Transform.LocalPosition.X);
        ride.Frames(1);
        Assert.Equal(MiddleLane, car.Transform.LocalPosition.X);
        Assert.False(car.moveRight);
        AssertAngle(180f, car.Transform.EulerAngles.Y);
    }

    [Fact]
    public void A_car_blocked_at_its_first_frame_never_moves_even_when_the_way_clears()
    {
        var ride = Create(spawner: false);
        var car = ride.AddSimpleCar(new Vector3(LeftLane, 0f, -100f), isDouble: true);
        // Four ahead and on the side of lower x, so both signed offsets lie inside the windows.
        var blocker = ride.AddMarker(new Vector3(MiddleLane, 0f, -104f));
        ride.Frames(2);
        ride.Runtime.Destroy(blocker);
        // The blocker is gone after two frames, and 12 s is longer than any wait. A car that
        // looked again would have blinked or moved by then.
        ride.Seconds(12f);
        Assert.False(car.blink);
        Assert.Equal(LeftLane, car.Transform.LocalPosition.X);
    }

    [Fact]
    public void Lane_changing_simple_car_draws_its_own_speeds_only_while_a_car_shares_its_lane()
    {
        var ride = Create(spawner: false);
        var car = ride.AddSimpleCar(new Vector3(MiddleLane, 0f, -100f), isDouble: true);
        var ahead = ride.AddMarker(new Vector3(MiddleLane + 7f, 0f, -200f)); // 7 across: not on its lane
        ride.Seconds(3f);
        Assert.Equal(TemplateSpeed, car.TrafficSpeed);

        // Far ahead still counts as sharing the lane, because depth has no limit in that
        // direction.
        ahead.Transform.LocalPosition = new Vector3(MiddleLane, 0f, -200f);
        var seen = new HashSet<float>();
        for (int i = 0; i < 100; i++)
        {
            ride.Seconds(0.1f);
            seen.Add(car.TrafficSpeed);
        }
        // Assert.Subset takes the allowed set first. Together with the count of four, it demands
        // every speed of the table and no other.
        Assert.Subset(new HashSet<float>(Table), seen);
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void Convoy_car_keeps_its_lane_and_speed_and_paces_the_first_two_cars_of_its_parent()
    {
        var ride = Create(spawner: false);
        var convoy = ride.AddMarker(new Vector3(0f, 0f, -100f));
        // far apart across and in depth, so the two lane-changing cars' own speed draws never run
        var first = ride.AddCar(new Vector3(-8f, 0f, 0f), parent: convoy);
        var second = ride.AddCar(new Vector3(8f, 0f, -5f), parent: convoy);
        // 19 is not in the table, so a draw that touched the pacer's own speed would show at once.
        var pacer = ride.AddSimpleCar(new Vector3(LeftLane, 0f, 10f), isDouble: false, parent: convoy, speed: 19f);
        ride.Frames(1);

        var seen = new HashSet<float>();
        for (int i = 0; i < 60; i++)
        {
            ride.Seconds(0.1f);
            // One draw serves both cars: they must agree at every sample, not merely take speeds
            // from the same table.
            Assert.Equal(first.TrafficSpeed, second.TrafficSpeed);
            seen.Add(first.TrafficSpeed);
            Assert.Equal(19f, pacer.TrafficSpeed);
        }
        Assert.Subset(new HashSet<float>(Table), seen);
        Assert.True(seen.Count >= 3, string.Join(", ", seen));
        Assert.False(pacer.blink);
        Assert.False(pacer.moveRight);
        Assert.Equal(LeftLane, pacer.Transform.LocalPosition.X);
        AssertAngle(180f, pacer.Transform.EulerAngles.Y);
    }

    [Fact]
    public void Convoy_car_whose_parent_holds_no_lane_changing_cars_just_drives_on()
    {
        var ride = Create(spawner: false);
        var convoy = ride.AddMarker(new Vector3(0f, 0f, -100f));
        var pacer = ride.AddSimpleCar(new Vector3(0f, 0f, 10f), isDouble: false, parent: convoy);
        // A sibling without a car script: the pacer must pass over it and keep its speed.
        ride.AddMarker(new Vector3(0f, 0f, 0f), convoy);
        float z = pacer.Transform.LocalPosition.Z;
        ride.Seconds(2f);
        Assert.Equal(TemplateSpeed, pacer.TrafficSpeed);
        Assert.Equal(z - 2f * TemplateSpeed, pacer.Transform.LocalPosition.Z, 0.05f);
    }

    [Fact]
    public void In_the_tutorial_it_drives_straight_with_no_speed_draws_and_no_blinking()
    {
        var ride = Create(spawner: false, tutorial: true);
        var car = ride.AddSimpleCar(new Vector3(LeftLane, 0f, -100f), isDouble: true);
        // Ahead in the same lane, where outside the tutorial it would set off speed draws.
        ride.AddMarker(new Vector3(LeftLane, 0f, -300f));
        // 120 steps of 0.1 s make 12 s, beyond the latest moment a blink could begin.
        for (int i = 0; i < 12 * 10; i++)
        {
            ride.Seconds(0.1f);
            Assert.False(car.blink);
            Assert.Equal(TemplateSpeed, car.TrafficSpeed);
        }
        Assert.Equal(LeftLane, car.Transform.LocalPosition.X);
        AssertAngle(180f, car.Transform.EulerAngles.Y);
    }
}
