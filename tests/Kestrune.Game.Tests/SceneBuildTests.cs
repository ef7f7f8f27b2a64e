using Kestrune.Engine;
using Kestrune.Game;

namespace Kestrune.Game.Tests;

public class SceneBuildTests
{
    static Runtime Load(string scene, bool tutorial = false)
    {
        SceneFixture.FreshAppRun();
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
        new FrameStepper(runtime).Frames(600);
        Assert.Equal(scene, runtime.Scenes.ActiveName);
        Assert.NotNull(runtime.MainCamera);
    }

    [Fact]
    public void Build_list_keeps_its_order_and_leaves_the_shop_out()
    {
        var sink = new MemoryLogSink();
        var runtime = new Runtime(log: new GameLog(sink));
        GameBootstrap.Configure(runtime);
        Assert.Equal("MainMenu", GameBootstrap.FirstScene);
        Assert.Equal(new[] { "MainMenu", "GameScene" }, new[] { runtime.Scenes.NameOf(0), runtime.Scenes.NameOf(1) });
        Assert.Equal(2, runtime.Scenes.Count);
        runtime.Scenes.Load("BikeShop2");
        Assert.Contains(sink.Lines, l => l.Contains("BikeShop2") && l.Contains("not in the build list"));
    }
}
