namespace MoonLeap.Engine;

/// <summary>What a host is started with.</summary>
public sealed class HostOptions
{
    /// <summary>Seed of the game's random generator; a seed replays a play exactly.</summary>
    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>Where the input of each frame comes from; a scripted source when none is given.</summary>
    public IInputSource? Input { get; init; }

    public IAudioBackend? Audio { get; init; }

    /// <summary>Virtual portrait screen the game lays out for.</summary>
    public int ScreenWidth { get; init; } = Canvas.ReferencePixelWidth;

    public int ScreenHeight { get; init; } = Canvas.ReferencePixelHeight;

    /// <summary>The run's persistent data folder; the system's own folder for the app when none is given.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Folder of the shipped content (level files, fonts); the one beside the executable when none is given.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>How the run opens links; the system's opener when none is given.</summary>
    public UrlOpener? UrlOpener { get; init; }
}
