namespace MoonLeap.Game;

/// <summary>How the house video network behaves: its fill, its video length and how long a load takes.</summary>
public sealed class HouseVideoOptions
{
    /// <summary>A load takes between these many seconds of game time, drawn evenly, like a real network's round trip.</summary>
    public double MinLoadSeconds { get; init; } = 0.5;

    public double MaxLoadSeconds { get; init; } = 2.0;

    /// <summary>Share of loads that fill (0–1); the rest fail with "no fill".</summary>
    public double FillRate { get; init; } = 1;

    /// <summary>How long a video plays before its reward is earned.</summary>
    public double VideoSeconds { get; init; } = 6;

    /// <summary>Seed of the network's own draws (load times and fill), apart from the game's.</summary>
    public int Seed { get; init; }

    /// <summary>Seconds of game time now; read from the load workers. The running host's clock when not given.</summary>
    public Func<double>? Clock { get; init; }

    public static HouseVideoOptions FromSettings(AdvertSettings settings, int seed) => new()
    {
        FillRate = settings.FillRate,
        VideoSeconds = settings.VideoSeconds,
        Seed = seed,
    };
}
