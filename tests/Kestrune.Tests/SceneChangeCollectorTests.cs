using Kestrune.Desktop.Hosting;

namespace Kestrune.Tests;

/// <summary>
/// The host collects before the first draw of a scene loaded during the run (its models are merged in that
/// draw), never for the run's first scene (that is the start, whose time counts), and once a load.
/// </summary>
public sealed class SceneChangeCollectorTests
{
    [Fact]
    public void A_scene_loaded_during_the_run_is_collected_for_once_before_its_first_draw_and_the_first_scene_never()
    {
        var collector = new SceneChangeCollector();
        // the first scene, loaded before the first frame: drawn at once
        Assert.False(collector.BeforeDraw(1));
        collector.AfterFrame(1, 1);
        Assert.False(collector.BeforeDraw(1));
        collector.AfterFrame(1, 2);
        // the ride loads in a tick of frame 3: collected before that frame's draw, and not again
        Assert.True(collector.BeforeDraw(2));
        collector.AfterFrame(2, 3);
        Assert.False(collector.BeforeDraw(2));
        collector.AfterFrame(2, 4);
        // two loads in one frame (the menu again, then a ride): one collection
        Assert.True(collector.BeforeDraw(4));
        collector.AfterFrame(4, 5);
        Assert.False(collector.BeforeDraw(4));
    }
}
