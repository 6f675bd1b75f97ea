namespace MoonLeap.Game;

/// <summary>The running game's advert layer (<see cref="GameRun.RewardedVideo"/>): null while the game runs without one, so no video is ever ready.</summary>
public static class RewardedVideo
{
    public static IRewardedVideo? Current => GameRun.Current?.RewardedVideo;

    /// <summary>True when an advert layer exists and has a rewarded video ready.</summary>
    public static bool IsReady => Current?.rewardVideoStatus() ?? false;
}
