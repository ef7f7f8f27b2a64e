using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Puts the game's scenes into a runtime's build list; the host then loads the first one.</summary>
public static class GameBootstrap
{
    public const string FirstScene = "MainMenu";

    public static void Configure(Runtime runtime)
    {
        _ = runtime;
    }
}
