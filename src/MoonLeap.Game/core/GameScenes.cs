/*
 * Gives each scene name as a constant, so it can be a default argument, as Boot is for
 * GameRun.BootPersistent.
 */
namespace MoonLeap.Game;

/// <summary>The names of the game's scenes.</summary>
public static class GameScenes
{
    public const string Boot = "Boot";
    public const string MainMenu = "MainMenu";
    public const string LevelSelection = "LevelSelection";
    public const string Gameplay = "Gameplay";
    public const string Shop = "Shop";
    public const string Editor = "Editor";
}
