/*
 * Checks how long the shared GameManager state lives: it survives a scene change within one app
 * run, and StartNewAppRun resets it. Each test begins with StartNewAppRun, because the instance is
 * static and would otherwise carry values over from another test.
 */
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

public class StateGameManagerTests
{
    [Fact]
    public void The_game_state_outlives_a_scene_load_with_its_values()
    {
        GameManager.StartNewAppRun();
        var rt = new Runtime();
        rt.Scenes.Add("MainMenu", r => r.CreateObject("Menu"));
        rt.Scenes.Add("GameScene", r => r.CreateObject("Ride"));
        rt.Scenes.LoadNow("MainMenu");
        var before = GameManager.Instance;
        before.isTutorial = true;
        before.adCount = 4;

        rt.Scenes.Load("GameScene");
        // Load, unlike LoadNow above, is given frames to take effect before the active scene is
        // read.
        new FrameStepper(rt).Frames(2);

        Assert.Equal("GameScene", rt.Scenes.ActiveName);
        Assert.Same(before, GameManager.Instance);
        Assert.True(GameManager.Instance.isTutorial);
        Assert.Equal(4, GameManager.Instance.adCount);
    }

    [Fact]
    public void A_new_app_run_starts_from_a_normal_run_and_no_game_overs()
    {
        GameManager.StartNewAppRun();
        GameManager.Instance.isTutorial = true;
        GameManager.Instance.adCount = 6;

        GameManager.StartNewAppRun();

        Assert.False(GameManager.Instance.isTutorial);
        Assert.Equal(0, GameManager.Instance.adCount);
    }
}
