namespace MoonLeap.Engine;

/// <summary>
/// The per-app persistent data folder, where each system keeps a user's application data:
/// Linux $XDG_DATA_HOME/moonleap, else ~/.local/share/moonleap; Windows %APPDATA%\MoonLeap;
/// macOS ~/Library/Application Support/MoonLeap. A folder given on the command line wins.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "moonleap";

    /// <summary>Windows and macOS name application folders in the app's own capitals.</summary>
    public const string AppDisplayName = "MoonLeap";

    public static string Resolve(string? overridePath, Func<string, string?>? environment = null, HostSystem? system = null)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return Path.GetFullPath(overridePath);
        }

        environment ??= Environment.GetEnvironmentVariable;
        switch (system ?? HostSystems.Current)
        {
            case HostSystem.Windows:
                var appData = environment("APPDATA");
                if (string.IsNullOrWhiteSpace(appData) || !Path.IsPathRooted(appData))
                {
                    appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
                }

                return Path.Combine(appData, AppDisplayName);
            case HostSystem.MacOS:
                return Path.Combine(Home(environment), "Library", "Application Support", AppDisplayName);
            default:
                var xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
                {
                    return Path.Combine(xdg, AppFolderName);
                }

                return Path.Combine(Home(environment), ".local", "share", AppFolderName);
        }
    }

    private static string Home(Func<string, string?> environment)
    {
        var home = environment("HOME");
        return string.IsNullOrWhiteSpace(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }
}
