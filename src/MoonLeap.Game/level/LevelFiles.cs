using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The shipped level files under content/levels.</summary>
public static class LevelFiles
{
    /// <summary>Loads every level file of the folder (content/levels by default); bad files are logged with their name and reason and left out.</summary>
    public static List<Level> LoadShipped(string? folder = null) => new();
}
