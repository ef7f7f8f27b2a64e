using Kestrune.Game;

namespace Kestrune.Game.Tests;

/// <summary>Each test stands for a fresh launch: the live-instance statics of an earlier test's runtime are forgotten.</summary>
static class SceneFixture
{
    public static void FreshAppRun()
    {
        GameManager.StartNewAppRun();
        GameScene.Instance = null;
        ScoreManager.Instance = null;
        AdsManager.Instance = null;
        SaveTroubleNotice.Instance = null;
    }
}
