using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The scenes of the game, built in code, by name.</summary>
public static class GameScenes
{
    public const string Boot = "Boot";
    public const string MainMenu = "MainMenu";
    public const string LevelSelection = "LevelSelection";
    public const string Gameplay = "Gameplay";
    public const string Shop = "Shop";
    public const string Editor = "Editor";

    public static void RegisterAll(Host host)
    {
        host.RegisterScene(Boot, BootScene.Build);
        host.RegisterScene(MainMenu, MainMenuScene.Build);
        host.RegisterScene(LevelSelection, LevelSelectionScene.Build);
        host.RegisterScene(Gameplay, GameplayScene.Build);
        host.RegisterScene(Shop, ShopScene.Build);
        host.RegisterScene(Editor, LevelEditorScene.Build);
    }
}
