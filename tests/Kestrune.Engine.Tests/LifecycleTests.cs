/*
 * Fixes the order and timing of the calls a script gets from the runtime, from load to
 * destruction, along with the active state of objects, the frame clock and the list of roots. Most
 * tests attach a Recorder, advance whole frames and compare the journal it wrote. The order of
 * entries matters as much as their number, so scripts that are compared with one another write to
 * the same list.
 */
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// At the default 50 frames a second a frame lasts 0.02 s, the length of one physics step.
    /// </summary>
    static (Runtime rt, FrameStepper step) New(int fps = 50) { var rt = new Runtime(); return (rt, new FrameStepper(rt, fps)); }

    [Fact]
    public void A_frame_runs_load_then_start_then_physics_then_update_in_creation_order()
    {
        var (rt, step) = New(fps: 50); // one physics step per frame at 50 fps
        var journal = new List<string>();
        // Both objects exist before either script loads, so a load step can count on the rest of
        // its batch being there.
        rt.RunBatch(() =>
        {
            rt.CreateObject("a").AddComponent(new Recorder { Journal = journal, Label = "a" });
            rt.CreateObject("b").AddComponent(new Recorder { Journal = journal, Label = "b" });
            Assert.Empty(journal); // load steps wait for the whole batch
        });
        step.Frame();
        // A phase finishes for both scripts before the next one begins; the calls are not grouped
        // by object.
        Assert.Equal(new[] { "a.load", "b.load", "a.start", "b.start", "a.physics", "b.physics", "a.update", "b.update" }, journal);
    }

    [Fact]
    public void A_disabled_script_starts_when_first_enabled_and_only_once()
    {
        var (rt, step) = New();
        var journal = new List<string>();
        var r = rt.CreateObject("a").AddComponent(new Recorder { Journal = journal });
        r.Enabled = false;
        // Being disabled holds back start and update but not load.
        step.Frames(3);
        Assert.Equal(new[] { "r.load" }, journal);
        r.Enabled = true;
        step.Frame();
        // Switching off and on between frames must not bring a second start. The two updates come
        // from the two frames that ran with the script enabled.
        r.Enabled = false;
        r.Enabled = true;
        step.Frame();
        Assert.Equal(1, journal.Count(j => j == "r.start"));
        Assert.Equal(2, journal.Count(j => j == "r.update"));
    }

    [Fact]
    public void An_inactive_object_loads_when_first_activated()
    {
        var (rt, step) = New();
        var journal = new List<string>();
        var parent = rt.CreateObject("p");
        // The parent goes inactive before the child exists, so the child is inactive in the scene
        // from birth although its own flag was not touched.
        parent.SetActive(false);
        rt.CreateObject("c", parent).AddComponent(new Recorder { Journal = journal });
        step.Frame();
        Assert.Empty(journal);
        parent.SetActive(true);
        // No frame runs in between: the load happens inside the activating call.
        Assert.Equal(new[] { "r.load" }, journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_takes_the_children()
    {
        var (rt, step) = New();
        var journal = new List<string>();
        var parent = rt.CreateObject("p");
        var child = rt.CreateObject("c", parent);
        child.AddComponent(new Recorder { Journal = journal, Label = "c" });
        step.Frame();
        // From this call on the object no longer counts as alive, yet it is only removed when the
        // next frame ends. Code that runs in between must check IsAlive, not IsDestroyed.
        rt.Destroy(parent);
        Assert.False(parent.IsAlive);
        Assert.False(parent.IsDestroyed); // still there until the frame ends
        step.Frame();
        // Only the parent was passed to Destroy, so the child and its script's destroy call follow
        // from the hierarchy.
        Assert.True(child.IsDestroyed);
        Assert.Contains("c.destroy", journal);
        Assert.Null(rt.Find("p"));
        Assert.Equal(0, rt.LiveObjectCount);
    }

    [Fact]
    public void Active_in_the_scene_needs_every_parent_active()
    {
        var rt = new Runtime();
        var a = rt.CreateObject("a");
        var b = rt.CreateObject("b", a);
        var c = rt.CreateObject("c", b);
        // Switching off the middle object hides c without changing c's own flag, which is why c
        // comes back once its parents do.
        b.SetActive(false);
        Assert.False(c.ActiveInHierarchy);
        Assert.True(c.ActiveSelf);
        b.SetActive(true);
        a.SetActive(false);
        Assert.False(c.ActiveInHierarchy);
        Assert.Equal(b, a.GetChild(0));
        Assert.Equal(1, b.ChildCount);
    }

    [Fact]
    public void A_template_builds_a_fresh_tree_parented_active_and_loaded()
    {
        var (rt, _) = New();
        var journal = new List<string>();
        var holder = rt.CreateObject("traffic");
        // The template leaves its root inactive and without a parent, so the recorder cannot load
        // while the tree is being built. Instantiate then has to parent and activate the root, and
        // that is what sets off the load.
        Template car = r =>
        {
            var root = r.CreateObject("car");
            root.SetActive(false);
            r.CreateObject("wheel", root);
            root.AddComponent(new Recorder { Journal = journal });
            return root;
        };
        var one = rt.Instantiate(car, holder);
        var two = rt.Instantiate(car, holder);
        Assert.NotSame(one, two);
        Assert.True(one.ActiveInHierarchy);
        Assert.Equal(holder, one.Parent);
        Assert.Equal(2, holder.ChildCount);
        Assert.Equal(new[] { "r.load", "r.load" }, journal);
    }

    [Fact]
    public void Per_frame_steps_go_on_at_time_scale_zero_but_physics_does_not()
    {
        var (rt, step) = New(fps: 50);
        var journal = new List<string>();
        rt.CreateObject("a").AddComponent(new Recorder { Journal = journal });
        // This frame gets load, start and one physics step over with at normal speed, so the
        // cleared journal holds only what happens at scale zero.
        step.Frame();
        journal.Clear();
        rt.Time.Scale = 0f;
        step.Frames(5);
        Assert.Equal(5, journal.Count(j => j == "r.update"));
        Assert.DoesNotContain("r.physics", journal);
        Assert.Equal(0f, rt.Time.DeltaTime);
    }

    /// <summary>
    /// Time left over is carried to the next frame: at 100 fps two frames of 0.01 s pay for one
    /// 0.02 s step, giving 50 steps in 100 frames, while at 25 fps a 0.04 s frame pays for two,
    /// giving 200.
    /// </summary>
    [Theory]
    [InlineData(50, 1)]    // 0.02 s frames: one step each
    [InlineData(100, 0.5)] // every other frame
    [InlineData(25, 2)]
    public void Physics_steps_come_from_an_accumulator_of_scaled_time(int fps, double stepsPerFrame)
    {
        var (rt, step) = New(fps);
        var journal = new List<string>();
        rt.CreateObject("a").AddComponent(new Recorder { Journal = journal });
        step.Frames(100);
        Assert.Equal((int)(100 * stepsPerFrame), journal.Count(j => j == "r.physics"));
    }

    [Fact]
    public void A_long_stall_counts_as_a_third_of_a_second_with_a_capped_number_of_steps()
    {
        var rt = new Runtime();
        var journal = new List<string>();
        rt.CreateObject("a").AddComponent(new Recorder { Journal = journal });
        // The 5 s are cut to a third of a second before anything uses them. That would still hold
        // 16 steps of 0.02 s, so the cap also limits the work of one frame.
        rt.Step(5f);
        Assert.Equal(1f / 3f, rt.Time.UnscaledDeltaTime);
        Assert.Equal(Runtime.MaxPhysicsStepsPerFrame, journal.Count(j => j == "r.physics"));
    }
}

public class RootListTests
{
    [Fact]
    public void Only_parentless_live_objects_are_roots()
    {
        var rt = new Runtime();
        var traffic = rt.CreateObject("traffic");
        // Instantiate parents the car to traffic, so it does not show up among the roots until the
        // parent is taken away.
        var car = rt.Instantiate(r => r.CreateObject("car"), traffic);
        Assert.DoesNotContain(car, rt.RootObjects);
        car.Transform.SetParent(null);
        Assert.Contains(car, rt.RootObjects);
        car.Transform.SetParent(traffic.Transform);
        rt.Destroy(car);
        // Destruction waits for the end of a frame, so one has to run before the list is compared.
        rt.Step(1f / 60f);
        Assert.Equal(new[] { traffic }, rt.RootObjects);
    }
}
