using MoonLeap.Autopilot;
using MoonLeap.Engine;
using MoonLeap.Game;

namespace MoonLeap;

/// <summary>
/// The game put together: data folder and log, the engine host with its input, the game's scenes, and
/// the first scene loaded (with the start of a play when the command line asks for one).
/// </summary>
public sealed class GameSession : IDisposable
{
    private GameSession(Host host, Pilot? bot, string dataFolder)
    {
        Host = host;
        Bot = bot;
        DataFolder = dataFolder;
    }

    public Host Host { get; }

    public Pilot? Bot { get; }

    public string DataFolder { get; }

    /// <summary>
    /// Starts the game. <paramref name="deviceInput"/> is the window's mouse and keyboard (none headless);
    /// with <see cref="LaunchOptions.Bot"/> the autopilot's scripted input is used instead.
    /// </summary>
    public static GameSession Start(LaunchOptions options, IInputSource? deviceInput, IAudioBackend? audio)
    {
        var folder = Engine.DataFolder.Resolve(options.DataDir);
        Log.OpenFile(folder);
        AppServices.persistentDataPath = folder;
        AppServices.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");

        var seed = options.Seed ?? Environment.TickCount;
        Log.Write($"MoonLeap starting: seed {seed}, data folder {folder}");

        Pilot? bot = null;
        IInputSource input;
        if (options.Bot)
        {
            bot = new Pilot(seed);
            input = new ScriptedInput { OnPoll = bot.Drive };
        }
        else
        {
            input = deviceInput ?? new ScriptedInput();
        }

        AppRun.ForgetEarlierRun();
        GameSettings.LoadCurrent(folder);
        var host = new Host(new HostOptions { Seed = seed, Input = input, Audio = audio });
        var session = new GameSession(host, bot, folder);
        try
        {
            // A line per scene change: what scripts driving the window wait for.
            host.SceneActivated += static scene => Log.Write("scene: " + scene.Name);
            GameScenes.RegisterAll(host);
            host.LoadSceneNow(GameScenes.Boot);
            session.AimFirstLoad(options.Play);
        }
        catch
        {
            session.Dispose();
            throw;
        }

        return session;
    }

    /// <summary>
    /// A start straight from the command line: once the first scene's singletons exist, the preloader is sent
    /// to the shop, or the mode and level are set and it is sent to the gameplay scene, instead of the menu.
    /// </summary>
    private void AimFirstLoad(PlayTarget play)
    {
        if (play.Kind == PlayTargetKind.Menu)
        {
            return;
        }

        var preloader = Host.ActiveScene?.FindBehaviour<PreLoader>() ?? throw new InvalidOperationException("The first scene has no preloader.");
        if (play.Kind == PlayTargetKind.Shop)
        {
            preloader.mainMenuLevelName = GameScenes.Shop;
            return;
        }

        var manager = GameManager.instance ?? throw new InvalidOperationException("The first scene made no game manager.");
        if (play.Kind == PlayTargetKind.Endless)
        {
            manager.GameMode = 0;
            manager.CurrentLevel = null;
        }
        else
        {
            manager.GameMode = 1;
            manager.CurrentLevel = FindLevel(manager.Levels, play.Level) ?? throw new UsageException(NoSuchLevel(manager.Levels, play.Level));
        }

        preloader.mainMenuLevelName = GameScenes.Gameplay;
    }

    private static Level? FindLevel(List<Level> levels, int stage)
    {
        foreach (var level in levels)
        {
            if (level.Stage_Number == stage)
            {
                return level;
            }
        }

        return null;
    }

    private static string NoSuchLevel(List<Level> levels, int stage)
    {
        if (levels.Count == 0)
        {
            return $"--play level:{stage}: no level files were found under {Path.Combine(AppServices.ContentPath, "levels")}";
        }

        int low = int.MaxValue, high = int.MinValue;
        foreach (var level in levels)
        {
            low = Math.Min(low, level.Stage_Number);
            high = Math.Max(high, level.Stage_Number);
        }

        return $"--play level:{stage}: there is no level {stage} (the shipped levels are {low} to {high})";
    }

    /// <summary>
    /// The end of a run, however it ended (the window closed, quit from the menu, its frame count reached):
    /// the game's last save. Called once by the run loop before the session is disposed.
    /// </summary>
    public void Quit()
    {
        if (saveData.Instance is { } save && ReferenceEquals(save.gameObject.scene, Host.PersistentScene))
        {
            save.SaveAtQuit();
        }
    }

    /// <summary>Ends the run: the host unloads its objects, the last saves reach the disk, then the log closes.</summary>
    public void Dispose()
    {
        // The event log and the collector are flushed at every end of a run, a --frames count included.
        CloudServices.Shutdown();
        Host.Dispose();
        BackgroundFileWriter.WaitForAll();
        Log.CloseFile();
    }
}
