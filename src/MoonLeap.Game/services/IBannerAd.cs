namespace MoonLeap.Game;

/// <summary>A banner strip. The game loads one and keeps it hidden.</summary>
public interface IBannerAd
{
    event Action? OnAdLoaded;

    event Action<string>? OnAdFailedToLoad;

    bool IsLoaded();

    /// <summary>Loads (or after a failure, loads again).</summary>
    void LoadAd();

    void Hide();

    void SetPosition(AdPosition position);

    /// <summary>Releases the banner; it raises nothing afterwards.</summary>
    void Destroy();
}
