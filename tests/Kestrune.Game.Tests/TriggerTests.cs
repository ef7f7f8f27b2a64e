/*
 * Checks two scenery scripts that react when a body with the right tag enters their collider. Each
 * test builds a trigger object at the origin and a rider that starts out of reach, then moves the
 * rider in and out with PassThrough, stepping frames so that the contacts are noticed. The results
 * are read from the scripts' fields, the objects they move or play, and the lines caught by the
 * in-memory log.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>A "tk" body passes through the scenery triggers at the origin: in at z 0, out at z 20.</summary>
public class TriggerTests
{
    readonly MemoryLogSink log = new();
    readonly Runtime runtime;
    readonly FrameStepper stepper;

    public TriggerTests()
    {
        GameManager.StartNewAppRun();
        runtime = new Runtime(log: new GameLog(log));
        stepper = new FrameStepper(runtime);
    }

    /// <summary>
    /// Starts 20 units away, well outside the 4-unit boxes, so that creating the rider is not
    /// itself a contact.
    /// </summary>
    GameObject Rider(string tag)
    {
        var go = runtime.CreateObject("Rider");
        go.Tag = tag;
        go.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
        go.AddComponent(new BoxCollider());
        go.AddComponent<Rigidbody>();
        return go;
    }

    /// <summary>
    /// The frames at the origin let the entry register, and those at Z 20 let the contact end.
    /// Without leaving, a second pass would be one long contact and not a new entry.
    /// </summary>
    void PassThrough(GameObject rider)
    {
        rider.Transform.LocalPosition = Vector3.Zero;
        stepper.Frames(3);
        rider.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
        stepper.Frames(3);
    }

    /// <summary>
    /// Compares the angles as plain numbers, so 0 and 360 count as different; expected values must
    /// be in the range the engine reports.
    /// </summary>
    static void AssertEuler(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void The_first_tk_contact_swings_the_object_from_the_trigger_s_own_rotation_and_later_ones_only_log()
    {
        var swung = runtime.CreateObject("Swung");
        swung.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var go = runtime.CreateObject("Trigger");
        go.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        go.AddComponent(new BoxCollider { Size = new Vector3(4f, 4f, 4f) });
        var t = go.AddComponent<trigger>();
        t.ob = swung;
        var rider = Rider(Tags.Tk);

        PassThrough(rider);
        // 196 degrees of roll is 164 the short way round: a 0.3 share of that is −49.2, read as 310.8
        AssertEuler(new Vector3(0f, 30f, 310.8f), swung.Transform.EulerAngles);
        Assert.True(t.check);

        // Puts the object back to a known rotation, so that a second swing would show as a change.
        swung.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        PassThrough(rider);

        AssertEuler(new Vector3(0f, 90f, 0f), swung.Transform.EulerAngles);
        Assert.Equal(new[] { "This Moves the car", "This Moves the car" }, log.Lines);
    }

    [Fact]
    public void Other_tags_leave_the_trigger_alone()
    {
        var swung = runtime.CreateObject("Swung");
        var go = runtime.CreateObject("Trigger");
        go.AddComponent(new BoxCollider { Size = new Vector3(4f, 4f, 4f) });
        var t = go.AddComponent<trigger>();
        t.ob = swung;

        PassThrough(Rider(Tags.Car));

        Assert.False(t.check);
        Assert.Empty(log.Lines);
        // The object was never turned by the test, so identity means that the script left it
        // alone.
        Assert.Equal(Quaternion.Identity, swung.Transform.WorldRotation);
    }

    [Fact]
    public void Every_tk_entry_plays_both_clips_again()
    {
        var r2 = runtime.CreateObject("R2");
        var anim2 = r2.AddComponent<AnimationPlayer>();
        anim2.AddClip(new AnimationClip("Car2", new PoseKey(0f, Vector3.Zero, Vector3.Zero), new PoseKey(1f, Vector3.One, Vector3.Zero)));
        var r22 = runtime.CreateObject("R22");
        var anim22 = r22.AddComponent<AnimationPlayer>();
        anim22.AddClip(new AnimationClip("Car22", new PoseKey(0f, Vector3.Zero, Vector3.Zero), new PoseKey(1f, Vector3.One, Vector3.Zero)));
        var go = runtime.CreateObject("Trigger1");
        go.AddComponent(new BoxCollider { Size = new Vector3(4f, 4f, 4f), IsTrigger = true });
        var t = go.AddComponent<trigger1>();
        t.r2 = r2;
        t.r22 = r22;

        // This pass has the wrong tag, so the counts of two and the four log lines below also
        // prove that it played and logged nothing.
        PassThrough(Rider("Untagged"));
        var rider = Rider(Tags.Tk);
        PassThrough(rider);
        PassThrough(rider);

        // The test sets only the two objects; the script finds the animation player on them by
        // itself.
        Assert.Same(anim2, t.anim2);
        Assert.Equal(2, anim2.PlayCount);
        Assert.Equal(2, anim22.PlayCount);
        Assert.Equal(new[] { "trigger2", "trigger22", "trigger2", "trigger22" }, log.Lines);
    }
}
