/*
 * Checks how a traffic car decides to change lanes, indicates, drifts across and settles, and how
 * it reacts to cars near it. Each test builds a ride through RideFixture, places cars and markers
 * by hand and steps time. An ordinary change runs in a fixed order: a check for a clear way in the
 * first frame, the lane test at 0.1 s, 0.5 s of blinking, then a slanted drive that ends exactly
 * on the target lane. Cars drive towards smaller z at yaw 180, and their right is towards smaller
 * x. Cars in a pair follow separate rules.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Game.Tests.Fixtures;
using static Kestrune.Game.Tests.Fixtures.RideFixture;

namespace Kestrune.Game.Tests;

public class CarLaneChangeTests
{
    static float Yaw(CarScript car) => car.Transform.EulerAngles.Y;

    [Fact]
    public void A_car_in_the_left_lane_looks_blinks_right_drifts_at_yaw_182_and_snaps_onto_the_middle_lane()
    {
        // No spawner, so the only cars that can affect the result are the ones the test adds.
        var ride = Create(spawner: false);
        var car = ride.AddCar(new Vector3(LeftLane, 0f, -100f));
        ride.Frames(1); // its first-frame step: the way is clear, the lane test is 0.1 s away

        ride.Seconds(0.08f);
        Assert.False(car.blink);
        Assert.True(LampsOff(car.RightIndicator));

        ride.Seconds(0.04f); // the lane test has found the left lane: blink right at once
        Assert.True(car.blink);
        Assert.True(LampsOn(car.RightIndicator));
        Assert.True(LampsOff(car.LeftIndicator));
        Assert.False(car.moveRight);

        ride.Seconds(0.45f); // 0.5 s of blinking before the move
        Assert.False(car.moveRight);
        AssertAngle(180f, Yaw(car));

        ride.Seconds(0.05f);
        Assert.True(car.moveRight);
        // The target x is set when the move begins; the turn to yaw 182 shows only in the next
        // frame.
        Assert.Equal(MiddleLane, car.position);
        ride.Frames(1);
        AssertAngle(182f, Yaw(car));

        float x = car.Transform.LocalPosition.X;
        ride.Seconds(1f);
        // 20 × sin 2° would be 0.70 a second; this template drives at 15
        Assert.Equal(-TemplateSpeed * MathF.Sin(2f * Rotation.Deg2Rad), car.Transform.LocalPosition.X - x, 2e-3f);
        Assert.True(car.blink, "the lamps blink all through the move");

        Assert.True(ride.Until(() => !car.moveRight, 60 * 10));
        // Compared exactly, because the car is placed on the lane rather than left wherever its
        // last step took it.
        Assert.Equal(MiddleLane, car.Transform.LocalPosition.X);
        Assert.False(car.blink);
        ride.Frames(1);
        AssertAngle(180f, Yaw(car)); // straight again from the frame after the snap

        // the way is still clear: the next change starts at once, from the middle lane either way
        ride.Seconds(0.12f);
        Assert.True(car.blink);
        // From the middle lane both sides are possible: a randomDirection of 1 means left,
        // anything else right.
        Assert.True(LampsOn(car.randomDirection == 1 ? car.LeftIndicator : car.RightIndicator));
        ride.Seconds(0.5f);
        Assert.True(car.randomDirection == 1 ? car.moveLeft : car.moveRight);
        Assert.Equal(car.randomDirection == 1 ? LeftLane : RightLane, car.position);
    }

    [Fact]
    public void A_car_in_the_right_lane_blinks_left_and_drifts_towards_larger_x_at_yaw_178()
    {
        var ride = Create(spawner: false);
        var car = ride.AddCar(new Vector3(RightLane, 0f, -100f));
        // Past the first frame and the lane test at 0.1 s, so the lamps are already going.
        ride.Seconds(0.15f);
        Assert.True(LampsOn(car.LeftIndicator));
        Assert.True(LampsOff(car.RightIndicator));

        ride.Seconds(0.5f);
        Assert.True(car.moveLeft);
        // Taken before the frame that turns the car, so the comparison below shows which way it
        // drifts.
        float x = car.Transform.LocalPosition.X;
        ride.Frames(1);
        AssertAngle(178f, Yaw(car));
        Assert.True(car.Transform.LocalPosition.X > x);

        Assert.True(ride.Until(() => !car.moveLeft, 60 * 10));
        Assert.Equal(MiddleLane, car.Transform.LocalPosition.X);
    }

    [Fact]
    public void The_lamps_blink_two_tenths_on_and_two_tenths_off_and_end_off()
    {
        var ride = Create(spawner: false);
        var car = ride.AddCar(new Vector3(LeftLane, 0f, -100f));
        ride.Seconds(0.1f + 1f / 60f); // blinking starts now
        Assert.True(LampsOn(car.RightIndicator));
        // Counted from the start of blinking, the samples fall at about 0.1 s (on), 0.3 s (off)
        // and 0.5 s (on), each in the middle of a phase.
        ride.Seconds(0.1f);
        Assert.True(LampsOn(car.RightIndicator));
        ride.Seconds(0.2f);
        Assert.True(LampsOff(car.RightIndicator));
        ride.Seconds(0.2f);
        Assert.True(LampsOn(car.RightIndicator));

        // Cleared during an on phase. 0.45 s later, at about 0.95 s, a rhythm still running would
        // have the lamps lit again, so dark lamps show that it ended.
        car.blink = false;
        ride.Seconds(0.45f);
        Assert.True(LampsOff(car.RightIndicator));
        ride.Seconds(1f);
        Assert.True(LampsOff(car.RightIndicator));
    }

    [Theory]
    [InlineData(LeftLane + 0.1f, false)]    // the bound is excluded: in no lane
    [InlineData(LeftLane + 0.09f, true)]
    [InlineData(MiddleLane - 0.1f, false)]
    [InlineData(RightLane - 0.09f, true)]
    public void A_car_changes_lanes_only_from_within_a_tenth_of_a_lane(float x, bool changes)
    {
        var ride = Create(spawner: false);
        var car = ride.AddCar(new Vector3(x, 0f, -100f));
        // Covers the lane test and the 0.5 s of blinking, so a car that is going to move has begun
        // to.
        ride.Seconds(1f);
        Assert.Equal(changes, car.moveLeft || car.moveRight);
        Assert.Equal(changes, car.blink);
        if (!changes) Assert.Equal(x, car.Transform.LocalPosition.X, 1e-4f);
    }

    [Fact]
    public void A_car_blocked_at_its_first_frame_drives_straight_for_good_even_once_the_way_is_clear()
    {
        var ride = Create(spawner: false);
        // One unit to the side and two behind the car, inside the window that isCarNear tests.
        var blocker = ride.AddMarker(new Vector3(LeftLane + 1f, 0f, -98f));
        var car = ride.AddCar(new Vector3(LeftLane, 0f, -100f));
        ride.Frames(2);
        ride.Runtime.Destroy(blocker);

        // The way is judged clear or not in the first frame and not again, so removing the blocker
        // later brings no lane change.
        ride.Seconds(5f);

        Assert.False(car.blink);
        Assert.False(car.moveLeft || car.moveRight);
        Assert.Equal(LeftLane, car.Transform.LocalPosition.X, 1e-4f);
        AssertAngle(180f, Yaw(car));
    }

    [Fact]
    public void Indicating_again_on_lamps_still_blinking_restarts_their_rhythm_at_the_usual_pace_without_allocating()
    {
        var ride = Create(spawner: false);
        var blocker = ride.AddMarker(new Vector3(LeftLane + 1f, 0f, -98f));
        var car = ride.AddCar(new Vector3(LeftLane, 0f, -100f)); // blocked: it never indicates by itself
        ride.Frames(2);
        ride.Runtime.Destroy(blocker);
        ride.Frames(1);
        // Set by hand because the routine blinks only while this is true, and this car never
        // indicates by itself.
        car.blink = true;
        car.StartRoutine(car.BlinkLights(car.RightIndicator));
        ride.Seconds(0.3f); // in an off phase
        // Created before the measurement and with room for all the runs, about seven in 90 frames,
        // so that adding to it does not allocate.
        var runs = new List<int>(32); // each run of the lamps, on or off, in frames

        long before = GC.GetAllocatedBytesForCurrentThread();
        car.StartRoutine(car.BlinkLights(car.RightIndicator));
        // The results are kept in locals and asserted after the measurement, so that the
        // assertions cannot add to the allocated bytes.
        bool onAtOnce = LampsOn(car.RightIndicator);
        ride.Seconds(0.5f);
        // The first restart came in an off phase and this one 0.5 s later in an on phase, so both
        // cases are covered.
        car.StartRoutine(car.BlinkLights(car.RightIndicator)); // in an on phase
        bool lit = LampsOn(car.RightIndicator);
        int length = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            ride.Frames(1);
            length++;
            if (LampsOn(car.RightIndicator) == lit) continue;
            runs.Add(length);
            lit = !lit;
            length = 0;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(onAtOnce);
        // whole runs of 0.2 s (12 frames): two blinks out of step would make runs of half that
        Assert.True(runs.Count >= 6, string.Join(" ", runs));
        // One frame either way is allowed for rounding of the frame times.
        Assert.All(runs, r => Assert.InRange(r, 11, 13));
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void A_lane_move_that_starts_past_its_target_snaps_in_its_first_frame()
    {
        var ride = Create(spawner: false);
        var car = ride.AddCar(new Vector3(LeftLane, 0f, -100f));
        // The target now lies on the side the car is already past, so the test for having arrived
        // holds at once and the car is put at 6 without drifting.
        car.middlePosition = 6f; // out of the usual order: "moving right" to a larger x
        Assert.True(ride.Until(() => car.moveRight, 60));
        ride.Frames(1);
        Assert.False(car.moveRight);
        Assert.Equal(6f, car.Transform.LocalPosition.X);
    }

    /// <summary>
    /// The car stands at the origin, so dx and dz are the other's offset from it. A car is near
    /// only while both are below their limits; 3.2 across and 6.5 in depth are already outside.
    /// There is no lower limit, which is why -20 and -50 count.
    /// </summary>
    [Theory]
    [InlineData(3.19f, 6f, true)]
    [InlineData(3.2f, 6f, false)]
    [InlineData(0f, 6.5f, false)]
    [InlineData(-20f, -50f, true)]   // signed: far to the right and far ahead still counts
    public void isCarNear_is_a_signed_window(float dx, float dz, bool near)
    {
        var ride = Create(spawner: false);
        var car = ride.AddCar(Vector3.Zero);
        ride.AddMarker(new Vector3(dx, 0f, dz));
        Assert.Equal(near, car.isCarNear());
    }

    /// <summary>
    /// The same one-sided test with other limits: 6.5 across and 1 in depth are outside. With
    /// isDouble set the sideways offset is ignored, so 50 across still counts at a depth of 0.9 but
    /// not at 1.
    /// </summary>
    [Theory]
    [InlineData(false, 6.4f, 0.9f, true)]
    [InlineData(false, 6.5f, 0.9f, false)]
    [InlineData(false, 0f, 1f, false)]
    [InlineData(false, -30f, -40f, true)]
    [InlineData(true, 50f, 0.9f, true)]    // a pair's lane changer looks at depth only
    [InlineData(true, 50f, 1f, false)]
    public void AnotherCarOnSamelane_is_a_signed_window_that_a_pair_member_narrows_to_depth(bool isDouble, float dx, float dz, bool sameLane)
    {
        var ride = Create(spawner: false);
        var car = ride.AddCar(Vector3.Zero, isDouble: isDouble);
        ride.AddMarker(new Vector3(dx, 0f, dz));
        Assert.Equal(sameLane, car.AnotherCarOnSamelane());
    }

    [Fact]
    public void A_car_keeps_its_template_speed_until_another_car_comes_into_its_lane_window()
    {
        var ride = Create(spawner: false);
        var car = ride.AddCar(new Vector3(10f, 0f, -100f)); // in no lane: it drives straight
        var other = ride.AddMarker(new Vector3(10f, 0f, 0f)); // behind it
        ride.Seconds(2f);
        Assert.Equal(TemplateSpeed, car.TrafficSpeed);

        // Five ahead in the same line gives a depth of -5, below the limit of 1. At its starting
        // place the other was 100 behind and did not count.
        other.Transform.LocalPosition = car.Transform.LocalPosition + new Vector3(0f, 0f, -5f);
        // Long enough for one more lane check, which swaps the template speed for the drawn one,
        // 20 in this ride.
        ride.Seconds(0.12f);
        Assert.Equal(20f, car.TrafficSpeed);
    }

    [Fact]
    public void A_pairs_lane_changer_blinks_right_and_drifts_at_yaw_183_while_showing_180()
    {
        var ride = Create(spawner: false);
        var pair = ride.Runtime.Instantiate(Pair("MoveablePair"), ride.Traffic);
        pair.Transform.LocalPosition = new Vector3(2f, 0f, -100f);
        var mover = pair.GetChild(0).Require<CarScript>();
        var partner = pair.GetChild(1).Require<CarScript>();
        // Set before the first frame, so the car's opening checks already treat this one as the
        // lane changer.
        mover.isDouble = true;
        partner.isDouble = false;

        ride.Seconds(0.15f);
        Assert.True(mover.blink);
        Assert.True(LampsOn(mover.RightIndicator));
        Assert.False(partner.blink, "its partner is beside it and never moves");
        // the partner is in the same lane window: both take the drawn speed
        Assert.Equal(20f, mover.TrafficSpeed);
        Assert.Equal(20f, partner.TrafficSpeed);

        Assert.True(ride.Until(() => mover.moveRightD, 60));
        // A pair member has its own flag and target, moveRightD and positionD; the ordinary move
        // flags stay false.
        Assert.Equal(mover.RightPositionD, mover.positionD);
        Assert.Contains("Move RIght is true Man:True", ride.Log.Lines);
        Assert.False(mover.moveLeft || mover.moveRight);

        ride.Frames(1);
        float x = mover.Transform.LocalPosition.X;
        ride.Seconds(1f);
        // The model keeps facing 180 while the car travels along 183: at speed 20 that is 20 × sin
        // 3°, about 1.05 a second sideways.
        AssertAngle(180f, Yaw(mover));
        Assert.Equal(-20f * MathF.Sin(3f * Rotation.Deg2Rad), mover.Transform.LocalPosition.X - x, 2e-3f);

        Assert.True(ride.Until(() => mover.Transform.LocalPosition.X <= mover.positionD, 60 * 5));
        x = mover.Transform.LocalPosition.X;
        ride.Seconds(1f);
        Assert.Equal(x, mover.Transform.LocalPosition.X, 1e-4f); // no snap: straight on from where it got to
        // Passing the target ends only the sideways drift. The flag and the lamps stay on, unlike
        // in an ordinary change, where both are cleared.
        Assert.True(mover.moveRightD && mover.blink);
    }

    [Fact]
    public void A_pair_member_whose_first_child_is_not_at_the_left_pair_position_stays_straight()
    {
        var ride = Create(spawner: false);
        var pair = ride.Runtime.Instantiate(Pair("MoveablePair"), ride.Traffic);
        var mover = pair.GetChild(0).Require<CarScript>();
        mover.isDouble = true;
        // The body at 0 is exactly a tenth from this value, and the bound is excluded, as with the
        // lanes.
        mover.leftPositionD = 0.1f; // its body sits at x 0: just outside
        pair.GetChild(1).Require<CarScript>().isDouble = false;

        ride.Seconds(2f);

        Assert.False(mover.blink || mover.moveRightD);
        // 1.5 is the car's own place within the pair, so it has not moved sideways.
        Assert.Equal(1.5f, mover.Transform.LocalPosition.X, 1e-4f);
    }

    [Fact]
    public void In_the_tutorial_a_car_only_drives_straight_at_its_template_speed()
    {
        var ride = Create(tutorial: true);
        var car = ride.AddCar(new Vector3(LeftLane, 0f, -100f));
        // Ten units ahead in the same lane, which in an ordinary ride would give the car the drawn
        // speed.
        ride.AddMarker(new Vector3(LeftLane, 0f, -110f)); // in its lane window all along
        ride.Seconds(3f);

        Assert.False(car.blink);
        Assert.True(LampsOff(car.RightIndicator) && LampsOff(car.LeftIndicator));
        Assert.Equal(TemplateSpeed, car.TrafficSpeed);
        Assert.Equal(LeftLane, car.Transform.LocalPosition.X, 1e-4f);
        AssertAngle(180f, Yaw(car));
        // Three seconds at 15 make 45, so z ends near -145. The tolerance of 0.3 is a little more
        // than the 0.25 covered in one frame.
        Assert.Equal(-100f - 3f * TemplateSpeed, car.Transform.LocalPosition.Z, 0.3f);
    }
}
