using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>What the cloud services' start-up reports.</summary>
public enum DependencyStatus
{
    /// <summary>The services are ready: analytics, remote configuration and push messages can start.</summary>
    Available,

    /// <summary>The services are switched off for this run (<see cref="CloudServices.Enabled"/>).</summary>
    UnavailableDisabled,

    /// <summary>The data folder could not be prepared.</summary>
    UnavailableOther,
}

/// <summary>
/// The cloud services of one app run: the local analytics log (with its optional collector), remote
/// configuration and the push inbox. <see cref="CheckAndFixDependenciesAsync"/> is their start-up: on a
/// worker thread it takes the service sections of the settings and prepares the folders in the data
/// folder, then makes the three services. They live until <see cref="Shutdown"/> (the end of the run).
/// </summary>
public static class CloudServices
{
    /// <summary>
    /// The one switch of every network and inbox service. Off, the start-up reports
    /// <see cref="DependencyStatus.UnavailableDisabled"/>, so nothing is fetched, collected or received and a
    /// recorded play replays exactly.
    /// </summary>
    public static volatile bool Enabled = true;

    private static readonly object s_lock = new();

    public static AnalyticsService? Analytics { get; private set; }

    public static RemoteConfigService? RemoteConfig { get; private set; }

    public static PushService? Messaging { get; private set; }

    /// <summary>
    /// Prepares the services off the main thread. The services post their results to the main thread of the
    /// host that is running now.
    /// </summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var mainThread = Host.Current?.MainThread;
        var folder = AppServices.persistentDataPath;
        var settings = GameSettings.Current;
        var playerAllows = Preferences.Current.Analytics;
        return Task.Run(() => Check(folder, settings, playerAllows, mainThread));
    }

    private static DependencyStatus Check(string folder, GameSettings settings, bool playerAllowsAnalytics, MainThreadQueue? mainThread)
    {
        if (!Enabled || mainThread == null)
        {
            return DependencyStatus.UnavailableDisabled;
        }

        try
        {
            Directory.CreateDirectory(Path.Combine(folder, AnalyticsService.FolderName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"cloud services: the data folder cannot be prepared ({e.Message})");
            return DependencyStatus.UnavailableOther;
        }

        lock (s_lock)
        {
            ShutdownLocked();
            Analytics = new AnalyticsService(folder, settings.Analytics, playerAllowsAnalytics);
            RemoteConfig = new RemoteConfigService(folder, settings.RemoteConfig, mainThread);
            Messaging = new PushService(folder, settings.Push, mainThread);
        }

        return DependencyStatus.Available;
    }

    /// <summary>Flushes the event log and the collector, stops the inbox and ends pending fetches (the end of a run).</summary>
    public static void Shutdown()
    {
        lock (s_lock)
        {
            ShutdownLocked();
        }
    }

    private static void ShutdownLocked()
    {
        Messaging?.Dispose();
        Messaging = null;
        RemoteConfig?.Dispose();
        RemoteConfig = null;
        Analytics?.Dispose();
        Analytics = null;
    }
}
