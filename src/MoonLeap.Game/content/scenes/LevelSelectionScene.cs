using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The level selection: three stage tiles and three pages of nine levels.</summary>
public static class LevelSelectionScene
{
    public static void Build(Scene scene)
    {
    }
}
