using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Puts the game's scenes into a runtime's build list; the host then loads the first one.</summary>
public static class GameBootstrap
{
    public const string FirstScene = MainMenuBuilder.SceneName;

    /// <summary>The build list with the default settings.</summary>
    public static void Configure(Runtime runtime) => Configure(runtime, new GameSettings());

    /// <summary>The build list, in this order: "MainMenu" (first, where every app run starts), "GameScene", "BikeShop2".</summary>
    public static void Configure(Runtime runtime, GameSettings settings)
    {
        runtime.Scenes.Add(MainMenuBuilder.SceneName, rt => MainMenuBuilder.Build(rt, settings));
        runtime.Scenes.Add(GameSceneBuilder.SceneName, rt => GameSceneBuilder.Build(rt, settings));
        runtime.Scenes.Add(BikeShopBuilder.SceneName, rt => BikeShopBuilder.Build(rt, settings));
    }
}
