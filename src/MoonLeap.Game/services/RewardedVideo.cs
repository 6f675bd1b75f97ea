namespace MoonLeap.Game;

/// <summary>The slot of the advert layer: null while the game runs without one, so no video is ever ready.</summary>
public static class RewardedVideo
{
    public static IRewardedVideo? Current { get; set; }

    /// <summary>True when an advert layer exists and has a rewarded video ready.</summary>
    public static bool IsReady => Current?.rewardVideoStatus() ?? false;
}
