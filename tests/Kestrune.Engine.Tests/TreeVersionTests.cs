/*
 * Checks that a transform's TreeVersion takes a new value when something below it changes, and
 * keeps its value when the change is in a neighbouring branch. Tree builds a small hierarchy, a
 * test makes a change in it, and versions read before and after are compared. Above the change the
 * tests ask only for a different value, so the size of a step is left open.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

/// <summary>A transform's tree version: every change below it shows in it, and nothing from beside it.</summary>
public class TreeVersionTests
{
    /// <summary>A root with two groups; the first group's child has a child of its own, the one each case changes.</summary>
    static (Runtime Runtime, Transform Root, Transform Group, Transform Child, Transform Leaf, Transform Beside) Tree()
    {
        var rt = new Runtime();
        var root = rt.CreateObject("root").Transform;
        var group = rt.CreateObject("group").Transform;
        var beside = rt.CreateObject("beside").Transform;
        var child = rt.CreateObject("child").Transform;
        var leaf = rt.CreateObject("leaf").Transform;
        // Gives root > group > child > leaf, with beside as a second child of root; a change that
        // leaked sideways would show there.
        group.SetParent(root);
        beside.SetParent(root);
        child.SetParent(group);
        leaf.SetParent(child);
        return (rt, root, group, child, leaf, beside);
    }

    /// <summary>
    /// These strings are the case labels of the switch in the test below. A name without a case
    /// there changes nothing, so its test fails.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "position", "rotation", "scale", "a child added", "a child taken away", "a child destroyed",
        "a component added", "a component destroyed", "children reordered",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_deep_in_a_subtree_bumps_every_transform_above_it_and_none_beside(string change)
    {
        var (rt, root, group, child, leaf, beside) = Tree();
        var extra = rt.CreateObject("extra").Transform;
        var extraComponent = leaf.GameObject.AddComponent<MeshRenderer>();
        var sibling = rt.CreateObject("sibling").Transform;
        sibling.SetParent(child);
        // Building the tree counts as changes too, so a frame is run before the snapshot to keep
        // the setup out of the comparison.
        new FrameStepper(rt).Frame();
        int[] before = { root.TreeVersion, group.TreeVersion, child.TreeVersion };
        int besideBefore = beside.TreeVersion;

        switch (change)
        {
            case "position": leaf.LocalPosition = new Vector3(0f, 0f, -300f); break;
            case "rotation": leaf.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f); break;
            case "scale": leaf.LocalScale = new Vector3(2f); break;
            case "a child added": extra.SetParent(leaf); break;
            case "a child taken away": sibling.SetParent(null); break;
            // A frame runs after Destroy before the versions are read, here and for the component
            // below.
            case "a child destroyed": rt.Destroy(sibling.GameObject); new FrameStepper(rt).Frame(); break;
            case "a component added": leaf.GameObject.AddComponent<ParticleEmitter>(); break;
            case "a component destroyed": rt.Destroy(extraComponent); new FrameStepper(rt).Frame(); break;
            // leaf was parented before sibling, so index 0 is a real move: leaf, sibling becomes
            // sibling, leaf.
            case "children reordered": sibling.SetSiblingIndex(0); break;
        }

        int[] after = { root.TreeVersion, group.TreeVersion, child.TreeVersion };
        for (int i = 0; i < after.Length; i++)
            Assert.True(after[i] != before[i], $"{change}: level {i} above the change kept its tree version");
        Assert.Equal(besideBefore, beside.TreeVersion);
    }

    [Fact]
    public void A_child_moved_away_leaves_its_old_parents_chain_changed_too()
    {
        var (_, root, group, child, _, beside) = Tree();
        int groupBefore = group.TreeVersion, besideBefore = beside.TreeVersion, rootBefore = root.TreeVersion;
        // root keeps the same objects below it, yet it has to change as well, being above both
        // places.
        child.SetParent(beside);
        Assert.NotEqual(groupBefore, group.TreeVersion);
        Assert.NotEqual(besideBefore, beside.TreeVersion);
        Assert.NotEqual(rootBefore, root.TreeVersion);
    }
}
