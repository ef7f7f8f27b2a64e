using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

/// <summary>Drawn frames into 60 Hz ticks: how many a frame runs, where the drawing lies between them, and input edges.</summary>
public class TickTests
{
    [Theory]
    // frames a second, ticks of the first frames, blend after each
    [InlineData(60, new[] { 1, 1, 1, 1 }, new[] { 1f, 1f, 1f, 1f })]
    [InlineData(30, new[] { 2, 2, 2 }, new[] { 1f, 1f, 1f })]
    // the fifth frame's moment is within a tenth of a tick past the last tick: drawn at it
    [InlineData(144, new[] { 1, 0, 1, 0, 0, 1 }, new[] { 60f / 144f, 120f / 144f, 36f / 144f, 96f / 144f, 1f, 72f / 144f })]
    [InlineData(120, new[] { 1, 0, 1, 0 }, new[] { 0.5f, 1f, 0.5f, 1f })]
    public void A_fixed_step_runs_the_ticks_its_time_asks_for(int framesPerSecond, int[] ticks, float[] blends)
    {
        var clock = new TickClock();
        for (int i = 0; i < ticks.Length; i++)
        {
            Assert.Equal(ticks[i], clock.AdvanceFixed(framesPerSecond));
            Assert.Equal(blends[i], clock.Blend, 1e-6f);
        }
    }

    [Theory]
    [InlineData(144)]
    [InlineData(50)]
    [InlineData(24)]
    [InlineData(7)]
    [InlineData(1)]
    public void A_fixed_step_makes_sixty_ticks_of_every_second(int framesPerSecond)
    {
        var clock = new TickClock();
        for (int second = 1; second <= 3; second++)
        {
            for (int i = 0; i < framesPerSecond; i++) clock.AdvanceFixed(framesPerSecond);
            Assert.Equal(60L * second, clock.Ticks);
            Assert.Equal(1f, clock.Blend);
        }
    }

    [Fact]
    public void On_the_real_clock_a_jittery_sixty_runs_one_tick_a_frame_drawn_at_the_last_tick()
    {
        var clock = new TickClock();
        var random = new Random(3);
        double last = 0;
        for (int i = 1; i <= 6000; i++)
        {
            // the pacer starts frames on its deadlines, a sixtieth apart, give or take 50 microseconds
            double start = i / 60.0 + (random.NextDouble() - 0.5) * 1e-4;
            Assert.Equal(1, clock.Advance(start - last));
            last = start;
            Assert.True(clock.Blend > 0.99f, $"frame {i}: blend {clock.Blend}");
        }
    }

    [Theory]
    [InlineData(5.0, TickClock.MaxTicksPerFrame)]
    [InlineData(1.0 / 3, TickClock.MaxTicksPerFrame)]
    [InlineData(0.1, 6)]
    [InlineData(-1.0, 0)]
    [InlineData(double.NaN, 0)]
    public void A_stall_is_caught_up_by_a_third_of_a_second_at_most(double seconds, int ticks)
    {
        var clock = new TickClock();
        Assert.Equal(ticks, clock.Advance(seconds));
        // and then the clock goes on as before
        Assert.Equal(1, clock.Advance(1.0 / 60));
    }

    static (Runtime Rt, FrameStepper Step) Ticked(int framesPerSecond) { var rt = new Runtime(); return (rt, new FrameStepper(rt, framesPerSecond, ticked: true)); }

    [Fact]
    public void What_moved_in_the_last_tick_is_drawn_between_its_two_poses()
    {
        var (rt, step) = Ticked(144);
        var mover = rt.CreateObject("mover");
        var still = rt.CreateObject("still");
        still.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        int ticks = 0;
        step.BeforeTick = _ =>
        {
            ticks++;
            mover.Transform.LocalPosition = new Vector3(ticks, 0f, 0f);
            mover.Transform.LocalRotation = Rotation.FromEuler(0f, 10f * ticks, 0f);
        };
        step.Frames(3); // 2 ticks run; the drawing lies a quarter of the way past the first
        Assert.Equal(2, ticks);
        float blend = rt.Ticks.Blend;
        Assert.Equal(0.25f, blend, 1e-6f);

        mover.Transform.GetDrawnLocalPose(blend, out var position, out var turn);
        Assert.Equal(1.25f, position.X, 1e-5f);
        Assert.Equal(12.5f, Rotation.ToEuler(turn).Y, 1e-3f);
        // the parent chain is drawn the same way
        var child = rt.CreateObject("child", mover);
        Assert.Equal(1.25f, child.Transform.DrawnLocalToWorld(blend).Translation.X, 1e-5f);
        Assert.Equal(12.5f, Rotation.ToEuler(child.Transform.DrawnWorldRotation(blend)).Y, 1e-3f);

        still.Transform.GetDrawnLocalPose(blend, out var stillAt, out _);
        Assert.Equal(new Vector3(0f, 5f, 0f), stillAt);
        // at the last tick itself (as at 60 fps) everything is where the tick left it
        mover.Transform.GetDrawnLocalPose(1f, out var atTick, out _);
        Assert.Equal(new Vector3(2f, 0f, 0f), atTick);
    }

    [Fact]
    public void A_new_object_and_a_jump_are_drawn_where_they_are()
    {
        var (rt, step) = Ticked(144);
        GameObject? born = null;
        var jumper = rt.CreateObject("jumper");
        int ticks = 0;
        step.BeforeTick = r =>
        {
            if (++ticks < 2) return;
            born = r.CreateObject("born");
            born.Transform.LocalPosition = new Vector3(7f, 0f, 0f);
            // the world wrap puts things back by thousands of units in one tick
            jumper.Transform.LocalPosition = new Vector3(0f, 0f, 2348f);
        };
        step.Frames(3);
        float blend = rt.Ticks.Blend;
        Assert.True(blend < 1f);
        born!.Transform.GetDrawnLocalPose(blend, out var bornAt, out _);
        jumper.Transform.GetDrawnLocalPose(blend, out var jumperAt, out _);
        Assert.Equal(new Vector3(7f, 0f, 0f), bornAt);
        Assert.Equal(new Vector3(0f, 0f, 2348f), jumperAt);
    }

    [Theory]
    [InlineData(144)] // frames that run no tick: the press waits for the next tick
    [InlineData(30)]  // two ticks a frame: only the first sees the press
    [InlineData(60)]
    public void A_press_reaches_exactly_one_tick(int framesPerSecond)
    {
        var (rt, step) = Ticked(framesPerSecond);
        int frame = 0, seen = 0, typed = 0, pointer = 0;
        step.BeforeFrame = r =>
        {
            frame++;
            // down for one drawn frame, then up
            r.Input.SetKey(Key.Space, frame % 10 == 2);
            r.Input.SetPointerHeld(frame % 10 == 2);
            if (frame % 10 == 2) r.Input.Type('x');
        };
        step.BeforeTick = r =>
        {
            if (r.Input.WasKeyPressed(Key.Space)) seen++;
            if (r.Input.PointerPressed) pointer++;
            typed += r.Input.TypedCharacters.Count;
        };
        step.Frames(100);
        Assert.Equal(10, seen);
        Assert.Equal(10, pointer);
        Assert.Equal(10, typed);
    }
}
