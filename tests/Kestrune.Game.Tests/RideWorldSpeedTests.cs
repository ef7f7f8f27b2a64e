/*
 * Checks what CameraMovement does during a ride: the world speed with its timed steps and boost,
 * the meter, needle and prompt, the choice of bike model, the exhaust fires, the world wrap and
 * the crash pose. Tests build a RideFixture with Create and no spawner, press and release the
 * boost with EnableMouseDown and EnableMouseUp, and step frames before reading the results. The
 * world speed is static and outlives a fixture, so the tests count on Create to reset it. Two
 * tests also require that a warmed-up ride allocates nothing.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Game.Tests.Fixtures;
using static Kestrune.Game.Tests.Fixtures.RideFixture;

namespace Kestrune.Game.Tests;

public class RideWorldSpeedTests
{
    Text Meter(RideFixture ride) => ride.SpeedText.Require<Text>();

    /// <summary>
    /// A step adds 5 to the speed and 20 to the meter, and the boost adds 20 to both while held.
    /// After three steps the speed is 25 + 15 + 20 = 60 and the meter 60 + 60 + 20 = 140; letting
    /// go takes 20 off each.
    /// </summary>
    [Fact]
    public void A_boost_held_across_three_speed_steps_adds_twenty_on_top_of_each_step()
    {
        var ride = Create(spawner: false);
        ride.Seconds(1f);
        Assert.Equal(25f, CameraMovement.Speed);
        Assert.Equal("60", Meter(ride).Content);

        ride.Movement.EnableMouseDown();
        ride.Frames(1);
        Assert.Equal(45f, CameraMovement.Speed);
        Assert.Equal("80", Meter(ride).Content);

        // the steps come 15, 30 and 45 s after the ride's first frame
        (float at, float speed, string meter)[] steps = { (16f, 50f, "100"), (31f, 55f, "120"), (46f, 60f, "140") };
        foreach (var (at, speed, meter) in steps)
        {
            // Each reading is taken about a second after its step, so the exact frame of the step
            // does not matter.
            ride.Until(() => ride.Now >= at);
            Assert.Equal(speed, CameraMovement.Speed);
            Assert.Equal(meter, Meter(ride).Content);
        }

        ride.Movement.EnableMouseUp();
        ride.Frames(1);
        Assert.Equal(40f, CameraMovement.Speed);
        Assert.Equal("120", Meter(ride).Content);
    }

    [Fact]
    public void Speed_steps_after_the_first_allocate_nothing_and_the_meter_reads_on()
    {
        var ride = Create(spawner: false);
        ride.Seconds(16f); // the first step sets up the prompt's pop

        // a second around each of the steps at 30 and 45 s (short spans: a collection run by another
        // thread in the middle of a long one can show on this thread's count)
        long allocated = 0;
        foreach (float step in new[] { 30f, 45f })
        {
            // Waiting happens outside the measured span, because the lambda passed to Until
            // allocates on this same thread.
            ride.Until(() => ride.Now >= step - 0.5);
            long before = GC.GetAllocatedBytesForCurrentThread();
            ride.Seconds(1f);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0L, allocated);
        // Three steps from 25 give 40. This shows that the steps really fell inside the measured
        // ride and the zero is not that of an idle one.
        Assert.Equal(40f, CameraMovement.Speed);
        Assert.Equal("120", Meter(ride).Content);
    }

    [Fact]
    public void Each_speed_step_pops_the_prompt_up_for_a_second()
    {
        var ride = Create(spawner: false);
        var prompt = ride.Prompt.Transform;
        ride.Until(() => CameraMovement.Speed > 25f);
        // The step's time is taken from the first frame that shows the higher speed, and the
        // moments below are measured from it.
        double step = ride.Now;

        ride.Until(() => ride.Now - step >= 1.0);
        Assert.Equal(new Vector3(1f, 1f, 1f), prompt.LocalScale);

        ride.Until(() => ride.Now - step >= 1.9); // shrinking, past the ease-in-back wind-up
        Assert.InRange(prompt.LocalScale.X, 0.01f, 0.99f);

        ride.Until(() => ride.Now - step >= 2.1);
        // Only x and y shrink to nothing; z keeps its 1.
        Assert.Equal(new Vector3(0f, 0f, 1f), prompt.LocalScale);
    }

    [Fact]
    public void The_needle_swings_to_minus_80_while_boosting_and_back_to_90_after()
    {
        var ride = Create(spawner: false);
        ride.Frames(1);
        ride.Movement.EnableMouseDown();
        ride.Seconds(0.5f);
        AssertAngle(-80f, ride.Needle.Transform.LocalEulerAngles.Z, 0.05f);

        ride.Movement.EnableMouseUp();
        // 0.25 s at 400 degrees a second covers 100 of the 170 degrees, from -80 to about 20. The
        // whole way takes 0.425 s, so the second quarter of a second finishes it.
        ride.Seconds(0.25f); // 400 degrees a second over the 170 back
        Assert.InRange(ride.Needle.Transform.LocalEulerAngles.Z, 0f, 90f);
        ride.Seconds(0.25f);
        AssertAngle(90f, ride.Needle.Transform.LocalEulerAngles.Z, 0.05f);
    }

    [Fact]
    public void The_rig_travels_towards_minus_z_at_the_world_speed_and_stands_still_at_time_scale_zero()
    {
        var ride = Create(spawner: false, framesPerSecond: 50);
        ride.Seconds(2f);
        Assert.Equal(-50f, ride.Rig.Transform.LocalPosition.Z, 1e-3f);

        ride.Runtime.Time.Scale = 0f;
        // 20 s is longer than the 15 s between steps, so a step timer that ignored the time scale
        // would raise the speed here.
        ride.Seconds(20f);
        Assert.Equal(-50f, ride.Rig.Transform.LocalPosition.Z, 1e-3f);
        Assert.Equal(25f, CameraMovement.Speed); // no speed step while frozen
    }

    [Fact]
    public void Loading_the_ride_resets_the_world_speed_and_the_meter_whatever_the_scene_set()
    {
        // Stands for a value left behind by an earlier ride; it is set before Create so that the
        // reset has something to undo.
        CameraMovement.Speed = 70f;
        var ride = Create(spawner: false);
        Assert.Equal(25f, CameraMovement.Speed);
        Assert.Equal(60f, ride.Movement.meterSpeed);
        Assert.Equal(20f, ride.Movement.totalSpeedIncremet);
    }

    [Fact]
    public void The_first_frame_sets_the_portrait_aspect_and_keeps_the_screen_awake()
    {
        var ride = Create(spawner: false);
        ride.Frames(1);
        Assert.Equal(0.625f, ride.Camera.Aspect);
        Assert.True(ride.Platform.ScreenKeptAwake);
    }

    /// <summary>
    /// Models are numbered from 1 in the stored index and in these arrays, but from 0 in
    /// ride.Models. An index from 1 to 6 replaces whatever the scene had active, while 0 and 7 fall
    /// outside and leave it alone.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1 }, new[] { 3 }, 3)]
    [InlineData(0, new[] { 2, 4 }, new[] { 2, 4 }, 2)]  // not a bike: the scene's models stay, the first active is ridden
    [InlineData(7, new[] { 2, 4 }, new[] { 2, 4 }, 2)]
    [InlineData(null, new[] { 5 }, new[] { 5 }, 5)]     // an absent key reads 0
    public void The_stored_bike_index_picks_the_model_shown_and_ridden(int? stored, int[] sceneActive, int[] shown, int ridden)
    {
        var ride = Create(bikeIndex: stored, spawner: false, activeModels: sceneActive);
        ride.Frames(1);
        for (int i = 0; i < 6; i++)
            Assert.Equal(Array.IndexOf(shown, i + 1) >= 0, ride.Models[i].ActiveSelf);
        Assert.Same(ride.Models[ridden - 1], ride.Movement.bike);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    public void The_boost_lights_both_exhaust_fires_and_on_models_5_and_6_their_inner_flames(int model, bool innerFlames)
    {
        var ride = Create(bikeIndex: model, spawner: false);
        ride.Frames(1);
        var m = ride.Movement;
        Assert.Same(ride.Models[model - 1].GetChild(4), m.fireParticle1);
        Assert.Same(ride.Models[model - 1].GetChild(3), m.fireParticle2);
        Assert.Equal(innerFlames, m.fireParticle3 is not null && m.fireParticle4 is not null);

        m.EnableMouseDown();
        ride.Frames(1);
        // Fires skips the missing emitters, so the loop checks two of them on model 1 and four on
        // models 5 and 6.
        foreach (var fire in Fires(m)) Assert.Equal(0.3f, fire.StartSize);

        m.EnableMouseUp();
        ride.Frames(1);
        foreach (var fire in Fires(m)) Assert.Equal(0f, fire.StartSize);

        // released, the fire is put out again in every frame until the next press
        foreach (var fire in Fires(m)) fire.StartSize = 0.5f;
        ride.Frames(1);
        foreach (var fire in Fires(m)) Assert.Equal(0f, fire.StartSize);
    }

    [Fact]
    public void Before_the_first_press_the_fire_is_left_as_the_scene_has_it()
    {
        var ride = Create(spawner: false);
        ride.Frames(1);
        var fire = ride.Movement.fireParticle1!.Require<ParticleEmitter>();
        // 0.12 is neither the lit size 0.3 nor the unlit 0, so any write by the script would show.
        fire.StartSize = 0.12f;
        ride.Frames(10);
        Assert.Equal(0.12f, fire.StartSize);
    }

    static IEnumerable<ParticleEmitter> Fires(CameraMovement m)
    {
        foreach (var f in new[] { m.fireParticle1, m.fireParticle2, m.fireParticle3, m.fireParticle4 })
            if (f is not null) yield return f.Require<ParticleEmitter>();
    }

    [Fact]
    public void The_world_wrap_brings_the_rig_and_all_the_traffic_back_by_2348()
    {
        var ride = Create(spawner: false);
        // One frame at 25 units a second moves the rig 25 / 60, about 0.42, which takes it from
        // -2347.9 to about -2348.32, just past the mark.
        ride.Rig.Transform.LocalPosition = new Vector3(1.5f, 0.5f, -2347.9f);
        ride.Frames(1);
        float rigZ = ride.Rig.Transform.LocalPosition.Z;
        Assert.True(rigZ < -2348f, "no wrap in the frame that first passes the mark: the next frame wraps");

        // The markers are placed between the two frames, relative to the rig's position as read,
        // so the next frame's wrap is the only thing that can move them.
        var ahead = ride.AddMarker(new Vector3(4f, 0f, rigZ - 60f));
        var level = ride.AddMarker(new Vector3(0f, 0f, rigZ));
        var behind = ride.AddMarker(new Vector3(-4f, 0f, rigZ + 10f));

        ride.Frames(1);

        Assert.Equal(new Vector3(4f, 0f, rigZ - 60f + 2348f), ahead.Transform.LocalPosition);
        // level with the rig and behind it too: nothing on the road jumps away from the rider
        Assert.Equal(new Vector3(0f, 0f, rigZ + 2348f), level.Transform.LocalPosition);
        Assert.Equal(new Vector3(-4f, 0f, rigZ + 10f + 2348f), behind.Transform.LocalPosition);
        var rig = ride.Rig.Transform.LocalPosition;
        Assert.Equal(1.5f, rig.X);
        Assert.Equal(0.5f, rig.Y);
        // The markers shift by 2348, but the rig restarts from 0: its overshoot of about 0.32 is
        // not carried over, and only x and y are kept.
        Assert.Equal(-25f / 60f, rig.Z, 1e-4f); // from 0, this frame's travel
    }

    [Fact]
    public void The_crash_pose_tips_the_model_onto_its_side_and_swaps_the_rider_parts()
    {
        var ride = Create(spawner: false);
        ride.Frames(1);
        var model = ride.Models[0];

        ride.Movement.PlayCrashAnimation();

        // The pose is read with no frame in between, so the call itself has to apply it.
        AssertEuler(new Vector3(0f, 180f, 70f), model.Transform.LocalEulerAngles);
        // n is the model's child count, 5 here: n - 3 is child 2, which is shown, and n - 4 is
        // child 1, which is hidden.
        Assert.True(model.GetChild(2).ActiveSelf);   // n − 3
        Assert.False(model.GetChild(1).ActiveSelf);  // n − 4
        Assert.True(model.GetChild(0).ActiveSelf);
    }

    [Fact]
    public void A_ride_frame_with_the_boost_held_allocates_nothing_once_warm()
    {
        var ride = Create(spawner: false);
        ride.Runtime.Input.AccelerationX = 0.5f;
        ride.Movement.EnableMouseDown();
        // The second of warm-up takes the first-use allocations. The 120 measured frames then end
        // about 3 s into the ride, well before the first speed step at 15 s.
        ride.Seconds(1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        ride.Frames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
    }
}
