namespace Kestrune.Game;

/// <summary>The in-memory state that all scenes of one app run share. Never stored.</summary>
public sealed class GameManager
{
    static GameManager? instance;

    GameManager() { }

    /// <summary>The one game state of this app run, created at first use.</summary>
    public static GameManager Instance => instance ??= new GameManager();

    /// <summary>The game scene being loaded or played is the tutorial ride.</summary>
    public bool isTutorial;

    /// <summary>Spaces interstitial ads: rises by 2 at every game over.</summary>
    public int adCount;

    /// <summary>A fresh app run, for tests that stand for several launches in one process.</summary>
    internal static void StartNewAppRun() => instance = null;
}
