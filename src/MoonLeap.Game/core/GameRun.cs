using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>What a run of the game is started with.</summary>
public sealed class GameRunOptions
{
    /// <summary>The run's data folder: the save, the settings, the preferences and the services' folders.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The shipped content (level files, fonts); the folder beside the executable when none is given.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>Seed of the game's random generator; a seed replays a play exactly.</summary>
    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>Where each frame's input comes from; a scripted source when none is given.</summary>
    public IInputSource? Input { get; init; }

    public IAudioBackend? Audio { get; init; }

    /// <summary>How links open; the system's opener when none is given.</summary>
    public UrlOpener? UrlOpener { get; init; }

    /// <summary>Off, no network or inbox service starts (a recorded play replays exactly).</summary>
    public bool NetworkServices { get; init; } = true;

    /// <summary>The settings to run with; read from the data folder's <c>settings.json</c> when none are given.</summary>
    public GameSettings? Settings { get; init; }

    /// <summary>The preferences to run with; read from the data folder's <c>preferences.json</c> when none are given.</summary>
    public Preferences? Preferences { get; init; }

    /// <summary>The advert network <see cref="showAds"/> starts; the settings' house network when none is given.</summary>
    public IAdNetwork? AdNetwork { get; init; }

    /// <summary>An advert layer in place of <see cref="showAds"/> until one registers itself (tools and tests).</summary>
    public IRewardedVideo? RewardedVideo { get; init; }

    /// <summary>Keeps a ghost's input beside its path, as the F9 replay holds it; none without a recorder.</summary>
    public Action<string>? SaveGhostReplay { get; init; }

    /// <summary>The seed named beforehand for an endless run, which alone has a ghost to race.</summary>
    public int? EndlessSeed { get; init; }

    /// <summary>Plays a level in the background for the editor's Prove; none where the program cannot start itself again.</summary>
    public Func<string, Action<float>, CancellationToken, ProofOutcome>? ProofRunner { get; init; }

    /// <summary>Registers the run's scenes: the game's own (which only the scenes know), or a tool's or test's.</summary>
    public required Action<Host> RegisterScenes { get; init; }
}

/// <summary>
/// One run of the game, start to end: the engine host and everything the run keeps besides its scenes (the
/// settings and preferences it read, the cloud services, the advert slot, the ghost's options, the play's
/// shield flag). <see cref="Start"/> is the one way to start a run; <see cref="Dispose"/> ends it as one.
/// The run is reached through its host (<see cref="Current"/>), the one ambient slot, so nothing of a run
/// outlives it in a static: the game's given singletons (<see cref="saveData.Instance"/>,
/// <see cref="GameManager.instance"/>, <see cref="Ball.Instance"/>, …) are set as the run's objects wake and
/// cleared as the run's host destroys them.
/// </summary>
public sealed class GameRun : IDisposable
{
    private bool _disposed;

    private GameRun(Host host, GameRunOptions options, GameSettings settings, Preferences preferences)
    {
        Host = host;
        DataFolder = host.DataFolder;
        Settings = settings;
        Preferences = preferences;
        Services = new CloudServices(options.NetworkServices, host.DataFolder, settings, preferences, host.MainThread);
        AdNetwork = options.AdNetwork;
        RewardedVideo = options.RewardedVideo;
        SaveGhostReplay = options.SaveGhostReplay;
        EndlessSeed = options.EndlessSeed;
        ProofRunner = options.ProofRunner;
    }

    /// <summary>The run that is running, or null.</summary>
    public static GameRun? Current => Host.Current?.Services.Get<GameRun>();

    public Host Host { get; }

    public string DataFolder { get; }

    /// <summary><c>settings.json</c> as read at the start; the game never writes it.</summary>
    public GameSettings Settings { get; }

    /// <summary>The player's <c>preferences.json</c>, written back when a choice changes.</summary>
    public Preferences Preferences { get; }

    /// <summary>Analytics, remote configuration and push messages, started by <see cref="dataAnalysis"/>.</summary>
    public CloudServices Services { get; }

    /// <summary>The advert network <see cref="showAds"/> starts, if the run names one.</summary>
    public IAdNetwork? AdNetwork { get; }

    /// <summary>The advert layer: the run's <see cref="showAds"/> once it wakes; null while there is none, so no video is ever ready.</summary>
    public IRewardedVideo? RewardedVideo { get; set; }

    public Action<string>? SaveGhostReplay { get; }

    public int? EndlessSeed { get; }

    public Func<string, Action<float>, CancellationToken, ProofOutcome>? ProofRunner { get; }

    /// <summary>The ball's shield flag (<see cref="Ball.Shileded"/>): one value for the whole run.</summary>
    internal int Shielded { get; set; }

    /// <summary>Whether the player has leapt in this run (the leap hint shows until then).</summary>
    internal bool Leapt { get; set; }

    /// <summary>
    /// Starts a run: reads the settings and preferences, makes the host and registers the scenes. A run still
    /// running ends first, so no singleton of it can claim to be the first instance of the new one.
    /// </summary>
    public static GameRun Start(GameRunOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        EndRunning();
        var settings = options.Settings ?? GameSettings.Load(Path.Combine(options.DataFolder, GameSettings.FileName));
        var preferences = options.Preferences ?? Preferences.Load(Path.Combine(options.DataFolder, Preferences.FileName));
        var host = new Host(new HostOptions
        {
            Seed = options.Seed,
            Input = options.Input,
            Audio = options.Audio,
            DataFolder = options.DataFolder,
            ContentFolder = options.ContentFolder,
            UrlOpener = options.UrlOpener,
        });
        var run = new GameRun(host, options, settings, preferences);
        host.Services.Add(run);
        options.RegisterScenes(host);
        return run;
    }

    private static void EndRunning()
    {
        if (Current is { } running)
        {
            running.Dispose();
        }
        else
        {
            Host.Current?.Dispose();
        }
    }

    /// <summary>
    /// The persistent singletons as the first scene makes them: the save owner first, so the player record
    /// is loaded before the game manager reads it. Returns the game manager, still to wake if a scene is
    /// being built.
    /// </summary>
    public static GameManager AddPersistentSingletons()
    {
        new GameObject("saveData").AddComponent<saveData>();
        return new GameObject("GameManager").AddComponent<GameManager>();
    }

    /// <summary>
    /// The run's persistent singletons without the rest of the first scene (no art, loader or level files):
    /// for tools and tests that start straight in another scene. The boot scene is left active.
    /// </summary>
    public GameManager BootPersistent(string sceneName = GameScenes.Boot)
    {
        Host.BuildInto(Host.CreateEmptyScene(sceneName), static _ => AddPersistentSingletons());
        return GameManager.instance ?? throw new InvalidOperationException("The persistent game manager did not wake.");
    }

    /// <summary>Ends the run: the services flush and stop, then the host destroys every object (each given singleton clears itself).</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // The event log and the collector are flushed at every end of a run, a --frames count included.
        Services.Shutdown();
        Host.Dispose();
    }
}
