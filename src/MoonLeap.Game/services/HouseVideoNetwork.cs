using System.Diagnostics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The game's own video network, "house videos": loads take 0.5–2 s of game time on a worker thread and fail
/// ("no fill") at the rate the settings give; a shown video is a full-window showcase of the game drawn with the
/// engine's UI widgets (<see cref="HouseVideoPlayer"/>). Every event goes out on a thread-pool thread, as a real
/// network's do. Time is the game's clock, so a headless run loads and watches a video in frames; and so that a
/// seed replays a run exactly, the main thread waits (briefly) at the frame an event is due until its handler
/// has run, rather than letting it land a frame early or late as the threads happen to be scheduled.
/// </summary>
public sealed class HouseVideoNetwork : IAdNetwork
{
    public const string NoFill = "no fill";

    /// <summary>How often a load worker looks at the clock: a frame is 16.7 ms, so the load ends in the frame it is due or the next.</summary>
    private const int PollMilliseconds = 2;

    /// <summary>The longest the main thread waits for a worker or a handler: a stuck handler costs a frame, never the game.</summary>
    private const int MaxWaitMilliseconds = 1000;

    private readonly object _drawLock = new();
    private readonly Random _draws;
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<double> _clock;
    private readonly HouseRewardedVideo _rewarded;
    private int _loadsUnderWay;

    // Main thread only: the loads started and not yet settled, with the game time each is due.
    private readonly List<(double Due, Task Worker)> _loads = new(4);

    public HouseVideoNetwork(HouseVideoOptions options)
    {
        Options = options;
        _draws = new Random(options.Seed);
        _clock = options.Clock ?? HostClock();
        _rewarded = new HouseRewardedVideo(this);
    }

    public HouseVideoOptions Options { get; }

    /// <summary>The application the network was started for; null until <see cref="Initialize"/>.</summary>
    public string? ApplicationId { get; private set; }

    public IRewardedVideoAd RewardedVideo => _rewarded;

    /// <summary>The full-window player; made by <see cref="Initialize"/>.</summary>
    public HouseVideoPlayer? Player { get; private set; }

    /// <summary>Loads whose worker is still waiting.</summary>
    public int LoadsUnderWay => Volatile.Read(ref _loadsUnderWay);

    internal CallbackLane Lane { get; } = new();

    /// <summary>Main thread: builds the player's screen on an object that survives scene loads.</summary>
    public void Initialize(string applicationId)
    {
        ApplicationId = applicationId;
        if (Player == null)
        {
            Player = HouseVideoScreen.Build();
            Player.network = this;
        }
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitial(this, adUnitId);

    public IBannerAd CreateBanner(string adUnitId, AdPosition position) => new HouseBanner(this, adUnitId, position);

    /// <summary>Draws the load's time and outcome here, in request order, then lets a worker wait it out.</summary>
    internal void StartLoad(HouseAd ad)
    {
        double seconds;
        bool filled;
        lock (_drawLock)
        {
            seconds = Options.MinLoadSeconds + _draws.NextDouble() * Math.Max(0, Options.MaxLoadSeconds - Options.MinLoadSeconds);
            filled = _draws.NextDouble() < Options.FillRate;
        }

        var due = _clock() + seconds;
        var token = _stop.Token;
        Interlocked.Increment(ref _loadsUnderWay);
        var worker = Task.Run(async () =>
        {
            try
            {
                while (_clock() < due)
                {
                    await Task.Delay(PollMilliseconds, token).ConfigureAwait(false);
                }

                ad.FinishLoad(filled);
            }
            catch (OperationCanceledException)
            {
                // The network was shut down: the load never ends.
            }
            finally
            {
                Interlocked.Decrement(ref _loadsUnderWay);
            }
        }, CancellationToken.None);
        _loads.Add((due, worker));
    }

    /// <summary>
    /// Main thread, every frame: a load that is due by the game clock has ended by now, and the events it raised
    /// have been handled (their work is posted for the next frame).
    /// </summary>
    internal void SettleDueLoads()
    {
        if (_loads.Count == 0)
        {
            return;
        }

        var now = _clock();
        var settled = false;
        for (var i = _loads.Count - 1; i >= 0; i--)
        {
            var (due, worker) = _loads[i];
            if (now >= due)
            {
                worker.Wait(MaxWaitMilliseconds);
                _loads.RemoveAt(i);
                settled = true;
            }
        }

        if (settled)
        {
            WaitForCallbacks();
        }
    }

    /// <summary>Main thread: waits until every event raised so far has been handled.</summary>
    internal void WaitForCallbacks() => Lane.Drained.Wait(MaxWaitMilliseconds);

    /// <summary>Stops the waiting loads; nothing more is raised for them.</summary>
    public void Dispose()
    {
        if (!_stop.IsCancellationRequested)
        {
            _stop.Cancel();
        }

        _loads.Clear();
    }

    private static Func<double> HostClock()
    {
        var clock = Host.Current?.Clock;
        if (clock != null)
        {
            return () => clock.Time;
        }

        var watch = Stopwatch.StartNew();
        return () => watch.Elapsed.TotalSeconds;
    }
}
