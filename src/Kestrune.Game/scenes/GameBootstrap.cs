using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Puts the game's scenes into a runtime's build list; the host then loads the first one.</summary>
public static class GameBootstrap
{
    public const string FirstScene = MainMenuBuilder.SceneName;

    /// <summary>The build list with the default settings.</summary>
    public static void Configure(Runtime runtime) => Configure(runtime, new GameSettings());

    /// <summary>The build list, in this order: "MainMenu" (first, where every app run starts), "GameScene", "BikeShop2".</summary>
    /// <param name="replays">Where the rides' records go; by default they are kept in memory only.</param>
    public static void Configure(Runtime runtime, GameSettings settings, RideReplays? replays = null)
    {
        replays ??= new RideReplays();
        runtime.Scenes.Add(MainMenuBuilder.SceneName, rt => MainMenuBuilder.Build(rt, settings, replays));
        runtime.Scenes.Add(GameSceneBuilder.SceneName, rt => GameSceneBuilder.Build(rt, settings, replays));
        runtime.Scenes.Add(BikeShopBuilder.SceneName, rt => BikeShopBuilder.Build(rt, settings));
    }
}
