/*
 * Builds the registered scenes without a window and checks that they load, keep running and stay
 * in their build order. Load clears the statics, sets the tutorial flag and loads the scene at
 * once with a fixed seed.
 */
using Kestrune.Engine;
using Kestrune.Game;

namespace Kestrune.Game.Tests;

public class SceneBuildTests
{
    static Runtime Load(string scene, bool tutorial = false)
    {
        SceneFixture.FreshAppRun();
        // Set after the fresh start, which begins a new app run, and before the load, so that the
        // scene is built with the flag in place.
        GameManager.Instance.isTutorial = tutorial;
        var runtime = new Runtime(seed: 7);
        GameBootstrap.Configure(runtime);
        runtime.Scenes.LoadNow(scene);
        return runtime;
    }

    [Theory]
    [InlineData("MainMenu", false)]
    [InlineData("GameScene", false)]
    [InlineData("GameScene", true)]
    public void Scene_builds_and_runs_ten_seconds(string scene, bool tutorial)
    {
        var runtime = Load(scene, tutorial);
        // 600 frames are ten seconds at 60 frames a second.
        new FrameStepper(runtime).Frames(600);
        Assert.Equal(scene, runtime.Scenes.ActiveName);
        Assert.NotNull(runtime.MainCamera);
    }

    [Fact]
    public void Build_list_keeps_its_order_with_the_menu_first()
    {
        var sink = new MemoryLogSink();
        var runtime = new Runtime(log: new GameLog(sink));
        GameBootstrap.Configure(runtime);
        Assert.Equal("MainMenu", GameBootstrap.FirstScene);
        Assert.Equal(new[] { "MainMenu", "GameScene", "BikeShop2" }, Enumerable.Range(0, runtime.Scenes.Count).Select(runtime.Scenes.NameOf));
        runtime.Scenes.Load("Garage");
        // Asking for an unknown scene leaves a log line naming it and does not throw.
        Assert.Contains(sink.Lines, l => l.Contains("Garage") && l.Contains("not in the build list"));
    }
}
