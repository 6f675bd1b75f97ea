namespace MoonLeap.Engine;

/// <summary>
/// The running app's platform services, as the game's code asks for them: the data folder, the shipped
/// content, opening links, quitting. Each is the running host's own (<see cref="Host.DataFolder"/>,
/// <see cref="Host.ContentFolder"/>, <see cref="Host.UrlOpener"/>), so two runs one after the other share none.
/// </summary>
public static class AppServices
{
    /// <summary>The per-app persistent data folder of the running host.</summary>
    public static string persistentDataPath => Host.Current?.DataFolder ?? DataFolder.Resolve(null);

    /// <summary>Folder of the shipped content (level files, font) of the running host.</summary>
    public static string ContentPath => Host.Current?.ContentFolder ?? Host.DefaultContentFolder;

    /// <summary>Opens an http or https link with the running host's opener; anything else is refused and logged.</summary>
    public static bool OpenURL(string? url) => Host.Current?.UrlOpener.Open(url) ?? new UrlOpener().Open(url);

    /// <summary>Asks the app to close after this frame.</summary>
    public static void Quit()
    {
        if (Host.Current != null)
        {
            Host.Current.QuitRequested = true;
        }
    }
}
