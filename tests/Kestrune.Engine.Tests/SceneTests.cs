/*
 * Exercises switching scenes through a Runtime that a FrameStepper advances by hand. The tests
 * register builder callbacks with Scenes.Add, bring one up at once with LoadNow, then request
 * another with Load and step a frame, since a requested load takes effect only as a frame ends.
 * The outcome is read from the active name or index and from what Find returns.
 */
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class SceneTests
{
    [Fact]
    public void A_scene_load_destroys_everything_but_the_survivors_and_builds_the_new_scene_at_the_end_of_the_frame()
    {
        var log = new MemoryLogSink();
        var rt = new Runtime(log: new GameLog(log));
        // Both recorders write to this one list, so the order of events across the old and the new
        // scene can be checked.
        var journal = new List<string>();
        rt.Scenes.Add("One", r => r.CreateObject("one").AddComponent(new Recorder { Journal = journal, Label = "one" }));
        rt.Scenes.Add("Two", r => r.CreateObject("two").AddComponent(new Recorder { Journal = journal, Label = "two" }));
        rt.Scenes.LoadNow("One");
        var keeper = rt.CreateObject("keeper");
        rt.MarkSurvivesSceneLoad(keeper);
        var step = new FrameStepper(rt);
        step.Frame();
        rt.Scenes.Load("Two");
        // Load has only queued the change here; the switch happens inside the next Frame call.
        Assert.Equal("One", rt.Scenes.ActiveName);
        step.Frame();
        Assert.Equal("Two", rt.Scenes.ActiveName);
        // The index follows the order of the Add calls: "One" is 0 and "Two" is 1.
        Assert.Equal(1, rt.Scenes.ActiveIndex);
        Assert.Null(rt.Find("one"));
        Assert.NotNull(rt.Find("two"));
        Assert.True(keeper.IsAlive);
        Assert.Contains("one.destroy", journal);
        Assert.Equal("two.load", journal[^1]); // its first-frame step comes next frame
        step.Frame();
        Assert.Contains("two.start", journal);
    }

    [Fact]
    public void Loading_a_name_not_in_the_build_list_logs_and_changes_nothing()
    {
        var log = new MemoryLogSink();
        var rt = new Runtime(log: new GameLog(log));
        rt.Scenes.Add("MainMenu", r => r.CreateObject("menu"));
        rt.Scenes.LoadNow("MainMenu");
        rt.Scenes.Load("BikeShop2");
        new FrameStepper(rt).Frame();
        Assert.Equal("MainMenu", rt.Scenes.ActiveName);
        Assert.NotNull(rt.Find("menu"));
        Assert.Contains(log.Lines, l => l.Contains("'BikeShop2'") && l.Contains("not in the build list"));
    }

    [Fact]
    public void Reloading_by_index_builds_the_scene_afresh()
    {
        var rt = new Runtime();
        int builds = 0;
        // An empty scene comes first so that "Ride" has index 1, and a reload that fell back to
        // index 0 would leave builds at 1.
        rt.Scenes.Add("Menu", r => { });
        rt.Scenes.Add("Ride", r => { builds++; r.CreateObject("rig"); });
        rt.Scenes.LoadNow("Ride");
        var first = rt.Find("rig");
        rt.Scenes.Load(rt.Scenes.ActiveIndex);
        new FrameStepper(rt).Frame();
        Assert.Equal(2, builds);
        Assert.NotSame(first, rt.Find("rig"));
        Assert.True(first!.IsDestroyed);
    }
}
