using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Game.Tests.Ui;

namespace MoonLeap.Game.Tests.Services;

/// <summary>The advert wrapper on a network the test picks, made as the first scene makes it (persistent, started on the next frame).</summary>
internal static class VideoTestKit
{
    /// <summary>Frames of a video of <paramref name="seconds"/> and of the wait before it closes by itself.</summary>
    public static int Frames(double seconds) => (int)Math.Ceiling(seconds * Clock.StepsPerSecond);

    public static showAds AddAds(UiGame game, IAdNetwork network)
    {
        var ads = new GameObject("showAds").AddComponent<showAds>();
        ads.network = network;
        game.Step();
        return ads;
    }

    public static (showAds Ads, HouseVideoNetwork Network) AddHouseAds(UiGame game, double fillRate = 1, double videoSeconds = 6)
    {
        var network = new HouseVideoNetwork(new HouseVideoOptions { FillRate = fillRate, VideoSeconds = videoSeconds, Seed = 5 });
        return (AddAds(game, network), network);
    }

    /// <summary>Steps until the condition holds; fails after the frame budget.</summary>
    public static int StepUntil(UiGame game, Func<bool> done, int maxFrames, string what)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return i;
            }

            game.Step();
        }

        Assert.Fail($"{what}: not within {maxFrames} frames");
        return maxFrames;
    }

    /// <summary>Steps until the loaded video is ready (a load takes at most 2 s) and its news has reached the main thread.</summary>
    public static void StepUntilLoaded(UiGame game, showAds ads)
    {
        StepUntil(game, ads.rewardVideoStatus, Frames(2.5), "a video loaded");
        game.Step();
    }

    /// <summary>Steps a whole video through: its seconds, the wait before it closes itself, and the frame that pays.</summary>
    public static void WatchToTheEnd(UiGame game, HouseVideoNetwork network)
    {
        Assert.True(network.Player!.isPlaying, "no video is playing");
        game.Step(Frames(network.Options.VideoSeconds + HouseVideoPlayer.AutoCloseAfterEnd) + 2);
        Assert.False(network.Player.isPlaying);
    }

    public static int Count(string line) => Log.RecentLines().Count(l => l == line);
}

/// <summary>A network whose events the test raises itself, from whatever thread it likes; it counts what it is asked.</summary>
internal sealed class FakeNetwork : IAdNetwork
{
    public int Initializations;
    public readonly FakeRewarded Video = new();
    public readonly List<FakeBanner> Banners = new();

    public IRewardedVideoAd RewardedVideo => Video;

    public void Initialize(string applicationId) => Initializations++;

    public IInterstitialAd CreateInterstitial(string adUnitId) => new FakeInterstitial();

    public IBannerAd CreateBanner(string adUnitId, AdPosition position)
    {
        var banner = new FakeBanner();
        Banners.Add(banner);
        return banner;
    }

    public void Dispose()
    {
    }

    internal sealed class FakeRewarded : IRewardedVideoAd
    {
        public volatile bool Loaded;
        public int LoadedChecks;
        public int LoadedChecksOffMainThread;
        public int MainThreadId = Environment.CurrentManagedThreadId;

        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;
        public event Action? OnAdCompleted;
        public event Action? OnAdClosed;

        public bool IsLoaded()
        {
            Interlocked.Increment(ref LoadedChecks);
            if (Environment.CurrentManagedThreadId != MainThreadId)
            {
                Interlocked.Increment(ref LoadedChecksOffMainThread);
            }

            return Loaded;
        }

        public void LoadAd(string adUnitId)
        {
        }

        public void Show()
        {
        }

        public void RaiseLoaded() => OnAdLoaded?.Invoke();

        public void RaiseFailed(string message) => OnAdFailedToLoad?.Invoke(message);

        public void RaiseCompleted() => OnAdCompleted?.Invoke();

        public void RaiseClosed() => OnAdClosed?.Invoke();
    }

    internal sealed class FakeInterstitial : IInterstitialAd
    {
        public event Action? OnAdLoaded
        {
            add { }
            remove { }
        }

        public event Action<string>? OnAdFailedToLoad
        {
            add { }
            remove { }
        }

        public bool IsLoaded() => false;

        public void LoadAd()
        {
        }

        public void Destroy()
        {
        }
    }

    /// <summary>A banner that never fills: each load fails at once, from the thread pool; the frames of the loads are kept.</summary>
    internal sealed class FakeBanner : IBannerAd
    {
        public readonly List<long> LoadFrames = new();

        public event Action? OnAdLoaded
        {
            add { }
            remove { }
        }

        public event Action<string>? OnAdFailedToLoad;

        public bool IsLoaded() => false;

        public void LoadAd()
        {
            LoadFrames.Add(Host.Current!.Clock.Frame);
            var failed = OnAdFailedToLoad;
            Task.Run(() => failed?.Invoke("offline")).Wait();
        }

        public void Hide()
        {
        }

        public void SetPosition(AdPosition position)
        {
        }

        public void Destroy()
        {
        }
    }
}
