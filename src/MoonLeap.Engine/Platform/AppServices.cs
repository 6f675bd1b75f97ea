namespace MoonLeap.Engine;

/// <summary>The app's platform services: data folder, opening links, quitting.</summary>
public static class AppServices
{
    private static UrlOpener s_urlOpener = new();

    /// <summary>The per-app persistent data folder; set by the executable at start-up.</summary>
    public static string persistentDataPath { get; set; } = DataFolder.Resolve(null);

    /// <summary>Folder of the shipped content (level files, font).</summary>
    public static string ContentPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static UrlOpener UrlOpener
    {
        get => s_urlOpener;
        set => s_urlOpener = value ?? new UrlOpener();
    }

    /// <summary>Opens an http or https link with the system's opener; anything else is refused and logged.</summary>
    public static bool OpenURL(string? url) => s_urlOpener.Open(url);

    /// <summary>Asks the app to close after this frame.</summary>
    public static void Quit()
    {
        if (Host.Current != null)
        {
            Host.Current.QuitRequested = true;
        }
    }
}
