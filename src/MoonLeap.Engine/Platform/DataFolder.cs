namespace MoonLeap.Engine;

/// <summary>The per-app persistent data folder: $XDG_DATA_HOME/moonleap, else ~/.local/share/moonleap, unless one is given.</summary>
public static class DataFolder
{
    public const string AppFolderName = "moonleap";

    public static string Resolve(string? overridePath, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return Path.GetFullPath(overridePath);
        }

        environment ??= Environment.GetEnvironmentVariable;
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolderName);
        }

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
