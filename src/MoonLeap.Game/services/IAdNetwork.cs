namespace MoonLeap.Game;

/// <summary>
/// An advertising network as the advert wrapper (<see cref="showAds"/>) uses it. The calls are made on the main
/// thread; every event of the ad objects is raised on a thread-pool thread, never on the main thread, so a
/// handler may only hand its work over to the main thread.
/// </summary>
public interface IAdNetwork : IDisposable
{
    /// <summary>Starts the network for this application; once per app run.</summary>
    void Initialize(string applicationId);

    /// <summary>The network's one shared rewarded-video object.</summary>
    IRewardedVideoAd RewardedVideo { get; }

    /// <summary>A new interstitial for an ad unit, not yet loaded.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>A new full-width banner for an ad unit at an edge of the window, not yet loaded.</summary>
    IBannerAd CreateBanner(string adUnitId, AdPosition position);
}
