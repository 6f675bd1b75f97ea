namespace MoonLeap.Game;

/// <summary>
/// What the screens and the level manager ask of the advert layer. The advert wrapper (<see cref="showAds"/>) implements it
/// and registers itself in <see cref="RewardedVideo.Current"/>; until then no video is ever ready.
/// </summary>
public interface IRewardedVideo
{
    /// <summary>True when a rewarded video is loaded and can be shown now.</summary>
    bool rewardVideoStatus();

    /// <summary>Asks for a rewarded video to be loaded, so one may be ready at a later death.</summary>
    void RequestRewardBasedVideo();

    /// <summary>Orders an interstitial advert.</summary>
    void ShowInter();

    /// <summary>True while a shown video covers the window (until its close is handled).</summary>
    bool IsShowingVideo { get; }

    /// <summary>Shows a rewarded video paying reward number n (1 coins, 2 revive, 3 double coins, 4 to 6 characters).</summary>
    void showRewardAd(int rewardNumber);

    /// <summary>The player tapped the cross-promotion button.</summary>
    void CrossPromoNativeAdClicked();
}
