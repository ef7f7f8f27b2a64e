/*
 * Exercises overlap detection between box colliders and the events that scripts get from it. Box
 * builds an object with a collider, optionally a body, and a Touches script that writes down what
 * it hears; a test then moves, removes or disables something and compares those lists. One frame
 * is one physics step, so the number of frames says how many stay events to expect. Pairs are
 * remembered from step to step, which is what separates enter from stay and exit. Further tests
 * cover the box geometry itself, including rotation, scale and sorting.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class PhysicsTests
{
    /// <summary>Writes every contact and trigger event it gets as "kind other".</summary>
    sealed class Touches : Script
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Runs after the entry is noted, so the list is complete even when the handler destroys
        /// the other object.
        /// </summary>
        public Action<Collider>? OnEnter;

        protected internal override void OnContactBegin(Collider other) => Seen.Add("begin " + other.GameObject.Name);
        protected internal override void OnTriggerEnter(Collider other) { Seen.Add("enter " + other.GameObject.Name); OnEnter?.Invoke(other); }
        protected internal override void OnTriggerStay(Collider other) => Seen.Add("stay " + other.GameObject.Name);
        protected internal override void OnTriggerExit(Collider other) => Seen.Add("exit " + other.GameObject.Name);
    }

    // 50 frames per second: exactly one physics step per frame
    static (Runtime rt, FrameStepper step) New() { var rt = new Runtime(); return (rt, new FrameStepper(rt, 50)); }

    /// <summary>
    /// The position is local, so with a parent it is relative to that object. Without body the
    /// object gets no Rigidbody of its own, and its collider then belongs to a body further up, if
    /// there is one.
    /// </summary>
    static (GameObject go, BoxCollider box, Touches seen) Box(Runtime rt, string name, Vector3 position,
        bool trigger = false, bool body = false, GameObject? parent = null)
    {
        var go = rt.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        if (body) go.AddComponent<Rigidbody>();
        var box = go.AddComponent(new BoxCollider { IsTrigger = trigger });
        return (go, box, go.AddComponent<Touches>());
    }

    [Fact]
    public void Solid_boxes_that_start_to_overlap_get_one_contact_begin_each()
    {
        var (rt, step) = New();
        var bike = Box(rt, "bike", new Vector3(0, 0, 5), body: true);
        var car = Box(rt, "car", Vector3.Zero);
        step.Frame();
        Assert.Empty(bike.seen.Seen);

        // At 0.5 apart the unit boxes overlap by half. The overlap lasts through the five frames,
        // yet begin must come once and not once a step.
        bike.go.Require<Rigidbody>().MovePosition(new Vector3(0, 0, 0.5f));
        step.Frames(5);

        Assert.Equal(new[] { "begin car" }, bike.seen.Seen);
        Assert.Equal(new[] { "begin bike" }, car.seen.Seen);
    }

    [Fact]
    public void A_body_passing_through_a_trigger_gets_enter_then_stay_each_step_then_exit()
    {
        var (rt, step) = New();
        var bike = Box(rt, "bike", new Vector3(-3, 0, 0), body: true);
        var wall = Box(rt, "wall", Vector3.Zero, trigger: true);
        var body = bike.go.Require<Rigidbody>();
        // one unit per step: the unit boxes touch at x = -1, 0 and 1
        for (int x = -2; x <= 3; x++)
        {
            body.MovePosition(new Vector3(x, 0, 0));
            step.Frame();
        }
        Assert.Equal(new[] { "enter wall", "stay wall", "stay wall", "exit wall" }, bike.seen.Seen);
        Assert.Equal(new[] { "enter bike", "stay bike", "stay bike", "exit bike" }, wall.seen.Seen);
    }

    [Fact]
    public void Events_for_a_child_collider_also_reach_the_scripts_on_its_body()
    {
        var (rt, step) = New();
        var rig = rt.CreateObject("rig");
        rig.AddComponent<Rigidbody>();
        var rigSeen = rig.AddComponent<Touches>();
        // The wheel spans z -0.5 to 0.5 and the wall starts at 0.4, so they meet. The frame ends
        // at -0.1 and stays clear of the wall, which leaves wheel and wall as the one pair to
        // count.
        var wheel = Box(rt, "wheel", Vector3.Zero, parent: rig);
        Box(rt, "frame", new Vector3(0.5f, 0, -0.6f), parent: rig); // touches the wheel, but they share a body
        Box(rt, "wall", new Vector3(0, 0, 0.9f), trigger: true);

        step.Frames(2);

        Assert.Equal(new[] { "enter wall", "stay wall" }, wheel.seen.Seen);
        // The body's object has no collider, so what it hears comes from its child's collider, and
        // once per event.
        Assert.Equal(new[] { "enter wall", "stay wall" }, rigSeen.Seen);
        Assert.Equal(1, rt.Physics.OverlapCount);
    }

    /// <summary>
    /// The boxes overlap by 0.8 and one is a trigger, but without a Rigidbody on either side the
    /// pair is not even counted.
    /// </summary>
    [Fact]
    public void Overlapping_colliders_without_a_body_raise_nothing()
    {
        var (rt, step) = New();
        var a = Box(rt, "a", Vector3.Zero);
        var b = Box(rt, "b", new Vector3(0.2f, 0, 0), trigger: true);
        step.Frames(3);
        Assert.Empty(a.seen.Seen);
        Assert.Empty(b.seen.Seen);
        Assert.Equal(0, rt.Physics.OverlapCount);
    }

    [Fact]
    public void Destroying_a_trigger_sends_exit_to_the_other_side_once_the_object_is_gone()
    {
        var (rt, step) = New();
        var bike = Box(rt, "bike", Vector3.Zero, body: true);
        var wall = Box(rt, "wall", Vector3.Zero, trigger: true);
        step.Frame();

        rt.Destroy(wall.go);
        // The bike still gets a stay from this step, because the wall is removed only after
        // physics has run.
        step.Frame(); // still there in this frame's physics step; gone at its end
        Assert.Equal(new[] { "enter wall", "stay wall" }, bike.seen.Seen);
        // The next step finds the wall gone and sends the exit. The remembered pair has to outlive
        // the destroyed object long enough for that event to name it.
        step.Frames(2);

        Assert.Equal(new[] { "enter wall", "stay wall", "exit wall" }, bike.seen.Seen);
        Assert.Equal(new[] { "enter bike" }, wall.seen.Seen); // a dying object's scripts hear nothing
    }

    [Fact]
    public void A_handler_may_destroy_what_it_touches_and_add_colliders()
    {
        var (rt, step) = New();
        var remover = Box(rt, "remover", Vector3.Zero, trigger: true, body: true);
        var cars = new List<GameObject>();
        // The cars have no body; the remover's body is what makes the pairs count. At 0.1 spacing
        // the three overlap the remover in the same step, so the handler changes the set of
        // colliders while events are still being sent.
        for (int i = 0; i < 3; i++) cars.Add(Box(rt, "car", new Vector3(0.1f * i, 0, 0)).go);
        remover.seen.OnEnter = other =>
        {
            // Without this check the new boxes would enter too and spawn more boxes in turn.
            if (other.GameObject.Name != "car") return;
            rt.Destroy(other.GameObject);
            Box(rt, "late", new Vector3(0, 0, 0.2f));
        };

        step.Frames(3);

        Assert.All(cars, c => Assert.True(c.IsDestroyed));
        Assert.Equal(3, remover.seen.Seen.Count(s => s == "exit car"));
        // Boxes added by a handler take part from a later step on, and one is added for each car.
        Assert.Equal(3, remover.seen.Seen.Count(s => s == "enter late"));
    }

    /// <summary>
    /// Ways for a collider to leave the simulation without moving; the last destroys the component
    /// and keeps its object.
    /// </summary>
    public enum Leaving { DeactivateObject, DeactivateParent, DisableCollider, RemoveCollider }

    [Theory]
    [InlineData(Leaving.DeactivateObject)]
    [InlineData(Leaving.DeactivateParent)]
    [InlineData(Leaving.DisableCollider)]
    [InlineData(Leaving.RemoveCollider)]
    public void A_trigger_that_goes_away_ends_its_overlaps_with_exit(Leaving how)
    {
        var (rt, step) = New();
        var bike = Box(rt, "bike", Vector3.Zero, body: true);
        var side = rt.CreateObject("side");
        var wall = Box(rt, "wall", Vector3.Zero, trigger: true, parent: side);
        step.Frame();

        // In these four cases the following step sends exit with no stay before it, unlike
        // destroying the whole object, which leaves the wall in place for one more step.
        switch (how)
        {
            case Leaving.DeactivateObject: wall.go.SetActive(false); break;
            case Leaving.DeactivateParent: side.SetActive(false); break;
            case Leaving.DisableCollider: wall.box.Enabled = false; break;
            case Leaving.RemoveCollider: rt.Destroy(wall.box); break;
        }
        step.Frames(2);

        Assert.Equal(new[] { "enter wall", "exit wall" }, bike.seen.Seen);
        // the wall's own script hears the exit only while its object is still active
        var expectedWall = how is Leaving.DisableCollider or Leaving.RemoveCollider
            ? new[] { "enter bike", "exit bike" }
            : new[] { "enter bike" };
        Assert.Equal(expectedWall, wall.seen.Seen);
    }

    [Fact]
    public void A_deactivated_trigger_enters_again_when_it_comes_back()
    {
        var (rt, step) = New();
        var bike = Box(rt, "bike", Vector3.Zero, body: true);
        var wall = Box(rt, "wall", Vector3.Zero, trigger: true);
        step.Frame();
        // Going inactive ends the remembered pair, so coming back counts as a new enter and not as
        // a stay.
        wall.go.SetActive(false);
        step.Frame();
        wall.go.SetActive(true);
        step.Frame();
        Assert.Equal(new[] { "enter wall", "exit wall", "enter wall" }, bike.seen.Seen);
    }

    [Fact]
    public void A_disabled_script_hears_nothing()
    {
        var (rt, step) = New();
        var bike = Box(rt, "bike", Vector3.Zero, body: true);
        Box(rt, "wall", Vector3.Zero, trigger: true);
        // The collider and body stay in the simulation; only the delivery to this script is cut
        // off.
        bike.seen.Enabled = false;
        step.Frames(2);
        Assert.Empty(bike.seen.Seen);
    }

    /// <summary>Moves its body in the physics step and notes where it is when the per-frame step runs.</summary>
    sealed class Mover : Script
    {
        public Vector3 Target;
        public Vector3 SeenInUpdate;
        /// <summary>
        /// The target is a world position. The object must have a Rigidbody of its own, as Require
        /// looks for one there.
        /// </summary>
        protected internal override void OnPhysicsStep() => GameObject.Require<Rigidbody>().MovePosition(Target);
        protected internal override void OnUpdate() => SeenInUpdate = Transform.Position;
    }

    [Fact]
    public void A_requested_position_is_applied_in_the_physics_step_before_overlaps_are_found()
    {
        var (rt, step) = New();
        var parent = rt.CreateObject("rig");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var bike = Box(rt, "bike", Vector3.Zero, body: true, parent: parent);
        var mover = bike.go.AddComponent(new Mover { Target = new Vector3(0, 0, -20) });
        Box(rt, "wall", new Vector3(0, 0, -20), trigger: true);

        // A single frame has to do it all: the script asks for the move, the body is moved,
        // overlaps are found at the new place, and the update then sees the result.
        step.Frame();

        Assert.Equal(new Vector3(0, 0, -20), mover.SeenInUpdate);
        // The parent stands at x = 10, so reaching world x = 0 takes a local x of -10.
        Assert.Equal(new Vector3(-10, 0, -20), bike.go.Transform.LocalPosition);
        Assert.Equal(new[] { "enter wall" }, bike.seen.Seen);
    }

    [Fact]
    public void At_time_scale_zero_there_are_no_physics_steps()
    {
        var (rt, step) = New();
        var bike = Box(rt, "bike", new Vector3(5, 0, 0), body: true);
        var mover = bike.go.AddComponent(new Mover { Target = Vector3.Zero });
        Box(rt, "wall", Vector3.Zero, trigger: true);
        rt.Time.Scale = 0f;

        step.Frames(10);

        // Updates still run and see the starting place, since the step that would ask for the move
        // does not happen.
        Assert.Equal(new Vector3(5, 0, 0), mover.SeenInUpdate);
        Assert.Empty(bike.seen.Seen);
    }

    /// <summary>
    /// Along the diagonal the bike's corner reaches 0.707 and the turned car's face 0.5, together
    /// 1.207. At 0.80 the centres are 0.80 × 1.414 = 1.13 apart and the boxes meet; at 1.15 they
    /// are 1.63 apart and do not. The bounds reach 0.5 + 0.707 = 1.207 on each of x and z, enough
    /// for both rows.
    /// </summary>
    [Theory]
    // a box turned 45 degrees about y, its centre on the diagonal: the enclosing boxes overlap in every case
    [InlineData(1.15f, false)]
    [InlineData(0.80f, true)]
    public void Turned_boxes_overlap_by_their_own_faces_not_their_bounds(float diagonal, bool overlap)
    {
        var (rt, step) = New();
        var bike = Box(rt, "bike", Vector3.Zero, body: true);
        var car = Box(rt, "car", new Vector3(diagonal, 0, diagonal));
        car.go.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        // Guards the test itself: if the bounds were apart, the first row would pass without the
        // exact face check being needed.
        Assert.True(bike.box.ComputeWorldBox().BoundsOverlap(car.box.ComputeWorldBox()));

        step.Frame();

        Assert.Equal(overlap, rt.Physics.WereOverlapping(bike.box, car.box));
        Assert.Equal(overlap ? new[] { "begin car" } : Array.Empty<string>(), bike.seen.Seen);
    }

    /// <summary>
    /// Plain unit boxes reach 0.5 + 0.5 = 1, short of 1.4. Doubling scale or size gives 1 + 0.5 =
    /// 1.5, and the moved centre puts the bike's far face at 1.0, past the car's near face at 0.9.
    /// </summary>
    [Theory]
    // a unit box at x = 1.4 meets the bike's box only when scale or size reach far enough
    [InlineData(1f, 1f, 0f, false)]
    [InlineData(2f, 1f, 0f, true)]   // the bike's object scaled twice along x
    [InlineData(1f, 2f, 0f, true)]   // the collider's own size doubled
    [InlineData(1f, 1f, 0.5f, true)] // centre moved half a unit towards the car
    public void A_box_follows_its_objects_scale_and_its_own_centre_and_size(float scaleX, float sizeX, float centreX, bool overlap)
    {
        var (rt, step) = New();
        var bike = Box(rt, "bike", Vector3.Zero, body: true);
        bike.go.Transform.LocalScale = new Vector3(scaleX, 1, 1);
        bike.box.Size = new Vector3(sizeX, 1, 1);
        bike.box.Center = new Vector3(centreX, 0, 0);
        var car = Box(rt, "car", new Vector3(1.4f, 0, 0));
        step.Frame();
        Assert.Equal(overlap, rt.Physics.WereOverlapping(bike.box, car.box));
    }

    [Fact]
    public void Many_boxes_in_a_row_pair_only_with_their_neighbours()
    {
        var (rt, step) = New();
        var boxes = new List<BoxCollider>();
        // shuffled along z so the sort has work to do; neighbours 0.9 apart overlap, the next ones do not
        int[] order = { 7, 2, 9, 0, 5, 3, 8, 1, 6, 4 };
        foreach (int k in order) boxes.Add(Box(rt, "car" + k, new Vector3(0, 0, k * 0.9f), body: true).box);
        step.Frame();
        // Ten boxes in a row have nine neighbouring pairs; the next but one is 1.8 away, beyond
        // the reach of 1.
        Assert.Equal(9, rt.Physics.OverlapCount);
        step.Frame();
        // Pairs that carry on must not be counted again in the second step.
        Assert.Equal(9, rt.Physics.OverlapCount);
    }
}
