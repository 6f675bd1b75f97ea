/*
 * Gives the main menu a Build entry point that leaves the scene unchanged.
 */
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The main menu.</summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
    }
}
