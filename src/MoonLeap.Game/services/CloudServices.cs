using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>What the cloud services' start-up reports.</summary>
public enum DependencyStatus
{
    /// <summary>The services are ready: analytics, remote configuration and push messages can start.</summary>
    Available,

    /// <summary>The services are switched off for this run (<see cref="CloudServices.Enabled"/>, from the run's options).</summary>
    UnavailableDisabled,

    /// <summary>The start-up did not finish in time.</summary>
    UnavailableOther,
}

/// <summary>
/// The cloud services of one app run: the local analytics log (with its optional collector), remote
/// configuration and the push inbox. <see cref="CheckAndFixDependenciesAsync"/> is their start-up: on a
/// worker thread it takes the service sections of the settings and makes the three services, each of which
/// prepares its own folder in the data folder and fails on its own. They live until <see cref="Shutdown"/>
/// (the end of the run). The run (<see cref="GameRun"/>) owns them.
/// </summary>
public sealed class CloudServices
{
    private readonly object _lock = new();
    private readonly string _folder;
    private readonly GameSettings _settings;
    private readonly Preferences _preferences;
    private readonly MainThreadQueue _mainThread;

    // Set at the end of the run: a start-up that finishes after its run has ended makes nothing.
    private bool _ended;

    internal CloudServices(bool enabled, string folder, GameSettings settings, Preferences preferences, MainThreadQueue mainThread)
    {
        Enabled = enabled;
        _folder = folder;
        _settings = settings;
        _preferences = preferences;
        _mainThread = mainThread;
    }

    /// <summary>
    /// The one switch of every network and inbox service. Off, the start-up reports
    /// <see cref="DependencyStatus.UnavailableDisabled"/>, so nothing is fetched, collected or received and a
    /// recorded play replays exactly.
    /// </summary>
    public bool Enabled { get; }

    public AnalyticsService? Analytics { get; private set; }

    public RemoteConfigService? RemoteConfig { get; private set; }

    public PushService? Messaging { get; private set; }

    /// <summary>
    /// Prepares the services off the main thread. The services post their results to the main thread of the
    /// run's host.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var playerAllows = _preferences.Analytics;
        return Task.Run(() => Check(playerAllows));
    }

    private DependencyStatus Check(bool playerAllowsAnalytics)
    {
        if (!Enabled)
        {
            return DependencyStatus.UnavailableDisabled;
        }

        // Each service prepares its own folder and fails on its own: an event log that cannot be kept leaves
        // prices and messages working.
        lock (_lock)
        {
            // A slow machine may finish the start-up after the run has already ended (a short headless run):
            // nothing is made then, so no worker writes into a data folder that is being cleared away.
            if (_ended)
            {
                return DependencyStatus.UnavailableDisabled;
            }

            ShutdownLocked();
            var folder = _folder;
            var settings = _settings;
            var mainThread = _mainThread;
            Analytics = Make("analytics", () => new AnalyticsService(folder, settings.Analytics, playerAllowsAnalytics));
            RemoteConfig = Make("remote config", () => new RemoteConfigService(folder, settings.RemoteConfig, mainThread));
            Messaging = Make("push", () => new PushService(folder, settings.Push, mainThread));
        }

        return DependencyStatus.Available;
    }

    private static T? Make<T>(string name, Func<T> make)
        where T : class
    {
        try
        {
            return make();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"{name}: cannot start ({OutsideText.Clean(e.Message)}); it is off for this run");
            return null;
        }
    }

    /// <summary>Flushes the event log and the collector, stops the inbox and ends pending fetches (the end of a run).</summary>
    public void Shutdown()
    {
        lock (_lock)
        {
            _ended = true;
            ShutdownLocked();
        }
    }

    private void ShutdownLocked()
    {
        Messaging?.Dispose();
        Messaging = null;
        RemoteConfig?.Dispose();
        RemoteConfig = null;
        Analytics?.Dispose();
        Analytics = null;
    }
}
