using MoonLeap.Desktop;

namespace MoonLeap;

/// <summary>Where a run starts: the menu (through the first scene), the shop, an endless play or a level.</summary>
public readonly record struct PlayTarget(PlayTargetKind Kind, int Level = 0, string? File = null)
{
    public static readonly PlayTarget Menu = new(PlayTargetKind.Menu);
    public static readonly PlayTarget Endless = new(PlayTargetKind.Endless);
    public static readonly PlayTarget Shop = new(PlayTargetKind.Shop);

    public override string ToString() => Kind switch
    {
        PlayTargetKind.Endless => "endless",
        PlayTargetKind.Shop => "shop",
        PlayTargetKind.Level => "level:" + Level,
        PlayTargetKind.Editor => File != null ? "editor:" + File : "editor",
        PlayTargetKind.Custom => "custom:" + File,
        _ => "menu",
    };
}

public enum PlayTargetKind
{
    Menu,
    Shop,
    Endless,
    Level,
    Editor,
    Custom,
}

/// <summary>What the game is started with.</summary>
public sealed class LaunchOptions
{
    public string? DataDir { get; init; }

    public bool Headless { get; init; }

    /// <summary>Stop after this many logic frames; null runs until the player quits.</summary>
    public long? Frames { get; init; }

    /// <summary>Seed of the game's random draws; null picks one (and logs it, so a play can be replayed).</summary>
    public int? Seed { get; init; }

    public IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = Array.Empty<ScreenshotRequest>();

    public PlayTarget Play { get; init; } = PlayTarget.Menu;

    /// <summary>The autopilot plays through the input path instead of the mouse and keyboard.</summary>
    public bool Bot { get; init; }

    /// <summary>Writes the play's input to this file as it happens.</summary>
    public string? Record { get; init; }

    /// <summary>Plays a recorded input file back instead of the devices (its seed and target too).</summary>
    public string? Replay { get; init; }

    /// <summary>Plays a hand-written input file (it may click widgets by name) instead of the devices.</summary>
    public string? Script { get; init; }

    /// <summary>
    /// While recording or replaying, nothing outside the input file may change the play: the network
    /// services stay off (<see cref="Game.CloudServices.Enabled"/>: no fetch, no collector, no inbox).
    /// </summary>
    public bool NetworkServicesOff => Record != null || Replay != null || Script != null;
}
