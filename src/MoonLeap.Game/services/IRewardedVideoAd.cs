namespace MoonLeap.Game;

/// <summary>A rewarded video: loaded for an ad unit, then shown once. Its events come on a thread-pool thread.</summary>
public interface IRewardedVideoAd
{
    event Action? OnAdLoaded;

    /// <summary>The load failed; the text says why (a network's own message).</summary>
    event Action<string>? OnAdFailedToLoad;

    /// <summary>The video was watched to its end: the reward is earned. Always before <see cref="OnAdClosed"/>.</summary>
    event Action? OnAdCompleted;

    /// <summary>The video is gone from the screen, watched or not.</summary>
    event Action? OnAdClosed;

    /// <summary>True while a loaded video waits to be shown.</summary>
    bool IsLoaded();

    /// <summary>Loads a video for the ad unit; a load already under way or a video already loaded is kept.</summary>
    void LoadAd(string adUnitId);

    /// <summary>Shows the loaded video (main thread); does nothing without one.</summary>
    void Show();
}
