using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The scenes of the game, built in code, each registered under its name.</summary>
public static class SceneList
{
    public static void RegisterAll(Host host)
    {
        host.RegisterScene(GameScenes.Boot, BootScene.Build);
        host.RegisterScene(GameScenes.MainMenu, MainMenuScene.Build);
        host.RegisterScene(GameScenes.LevelSelection, LevelSelectionScene.Build);
        host.RegisterScene(GameScenes.Gameplay, GameplayScene.Build);
        host.RegisterScene(GameScenes.Shop, ShopScene.Build);
        host.RegisterScene(GameScenes.Editor, LevelEditorScene.Build);
    }
}
