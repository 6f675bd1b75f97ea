namespace MoonLeap.Game;

/// <summary>
/// A full-screen advert between plays. The game requests one and never shows it, so the network offers no
/// way to show it either, and no event of a shown interstitial (closed, leaving the app) can occur.
/// </summary>
public interface IInterstitialAd
{
    event Action? OnAdLoaded;

    event Action<string>? OnAdFailedToLoad;

    bool IsLoaded();

    void LoadAd();

    /// <summary>Releases the advert; it raises nothing afterwards.</summary>
    void Destroy();
}
