namespace MoonLeap.Game;

/// <summary>The house network's rewarded video: a full-window showcase of the game that pays once watched to its end.</summary>
public sealed class HouseRewardedVideo : HouseAd, IRewardedVideoAd
{
    internal HouseRewardedVideo(HouseVideoNetwork network)
        : base(network, "")
    {
    }

    public event Action? OnAdCompleted;

    public event Action? OnAdClosed;

    public void LoadAd(string adUnitId)
    {
        AdUnitId = adUnitId;
        BeginLoad();
    }

    public void Show()
    {
        if (IsDestroyed || Network.Player is not { } player || player.isPlaying || !TakeLoaded())
        {
            return;
        }

        player.Play(this, (float)Network.Options.VideoSeconds);
    }

    /// <summary>The player reached the end of the video (main thread; returns once the handlers have run).</summary>
    internal void Completed()
    {
        Network.Lane.Raise(OnAdCompleted);
        Network.WaitForCallbacks();
    }

    /// <summary>The player closed the video, watched or not (main thread; returns once the handlers have run).</summary>
    internal void Closed()
    {
        Network.Lane.Raise(OnAdClosed);
        Network.WaitForCallbacks();
    }
}
