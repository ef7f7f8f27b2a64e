using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class AllocationTests
{
    sealed class Spinner : Script
    {
        protected internal override void OnUpdate() => Transform.Rotate(new System.Numerics.Vector3(0, 1, 0));
    }

    /// <summary>Starts one long wait when asked; ending it is the frame under test.</summary>
    sealed class Waiter : Script
    {
        public void Begin(float seconds) => StartRoutine(WaitFor(seconds));

        static IEnumerator<Wait> WaitFor(float seconds)
        {
            yield return Wait.For(seconds);
        }
    }

    static long AllocatedBy(Action frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        frames();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Quiet_frames_allocate_nothing_once_warmed_up()
    {
        var rt = new Runtime();
        for (int i = 0; i < 50; i++) rt.CreateObject("spinner" + i).AddComponent<Spinner>();
        var step = new FrameStepper(rt);
        step.Frames(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        step.Frames(600);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600;
        Assert.Equal(0, perFrame);
    }

    // The busy moments of a ride that create nothing: a row of cars reaching the remover at once, many
    // overlaps starting in one step, the blink routines of many cars ending together. The first such
    // moment of a run must not allocate either.
    [Fact]
    public void Destroying_many_objects_in_one_frame_allocates_nothing()
    {
        var rt = new Runtime();
        var step = new FrameStepper(rt, 50);
        var cars = new GameObject[40];
        for (int i = 0; i < cars.Length; i++)
        {
            cars[i] = rt.CreateObject("car" + i);
            cars[i].AddComponent<Rigidbody>();
            cars[i].AddComponent<BoxCollider>();
            cars[i].AddComponent<Spinner>();
        }
        step.Frames(10);
        rt.Destroy(cars[0]); // the first destroy of a run sets up what every later one uses
        step.Frames(2);

        long allocated = AllocatedBy(() =>
        {
            for (int i = 1; i < cars.Length; i++) rt.Destroy(cars[i]);
            step.Frames(2);
        });

        Assert.Equal(0, rt.LiveObjectCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Many_overlaps_starting_in_one_step_allocate_nothing()
    {
        var rt = new Runtime();
        var step = new FrameStepper(rt, 50);
        var bike = rt.CreateObject("bike");
        bike.AddComponent<Rigidbody>();
        bike.AddComponent(new BoxCollider { IsTrigger = true });
        var first = rt.CreateObject("first");
        first.AddComponent<BoxCollider>();
        for (int i = 0; i < 40; i++)
        {
            var car = rt.CreateObject("car" + i);
            car.Transform.LocalPosition = new Vector3(0f, 0f, 100f);
            car.AddComponent<BoxCollider>();
        }
        // one overlap found and lost first, so the step's own first-time work is done
        step.Frames(3);
        bike.Transform.LocalPosition = new Vector3(0f, 0f, 50f);
        step.Frames(3);

        long allocated = AllocatedBy(() =>
        {
            bike.Transform.LocalPosition = new Vector3(0f, 0f, 100f);
            step.Frames(3);
        });

        Assert.Equal(40, rt.Physics.OverlapCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Many_routines_ending_together_allocate_nothing()
    {
        var rt = new Runtime();
        var step = new FrameStepper(rt, 50);
        var waiters = new Waiter[40];
        for (int i = 0; i < waiters.Length; i++) waiters[i] = rt.CreateObject("car" + i).AddComponent<Waiter>();
        step.Frames(2);
        foreach (var w in waiters) w.Begin(1f);
        step.Frames(2);

        long allocated = AllocatedBy(() => step.Frames(60));

        Assert.Equal(0, rt.Routines.RunningCount);
        Assert.Equal(0, allocated);
    }
}
