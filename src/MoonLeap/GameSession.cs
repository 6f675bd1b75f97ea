using System.Globalization;
using System.Reflection;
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
    /// <summary>A script without an end line runs on for this many frames after its last event, to show what it led to.</summary>
    public const int ScriptTailFrames = 60;

    /// <summary>Where F9 keeps its replays, in the data folder.</summary>
    public const string ReplayFolderName = "replays";

    /// <summary>How many numbered names F9 tries when its file's name is taken.</summary>
    private const int MaxReplayNameTries = 100;

    private bool _replaysOff;

    private GameSession(GameRun run, Pilot? bot)
    {
        Run = run;
        Bot = bot;
    }

    /// <summary>The run this session drives: its host, settings, preferences and services.</summary>
    public GameRun Run { get; }

    public Host Host => Run.Host;

    public Pilot? Bot { get; }

    public string DataFolder => Run.DataFolder;

    /// <summary>Writes down the play's input (to the --record file, and the last minute for F9); none while a file drives the play.</summary>
    public InputRecorder? Recorder { get; private set; }

    /// <summary>The replay or script that drives the play, if any.</summary>
    public ReplayInput? Replay { get; private set; }

    /// <summary>The last logic frame to run: the command line's --frames, or where the replay or script ends.</summary>
    public long? FrameLimit { get; private set; }

    /// <summary>The version a replay must have been recorded by: the game's own build.</summary>
    public static string GameVersion => GameBuild.Version;

    /// <summary>
    /// Starts the game. <paramref name="deviceInput"/> is the window's mouse and keyboard (none headless);
    /// with <see cref="LaunchOptions.Bot"/> the autopilot's scripted input is used instead, and with a
    /// replay or a script the file's. <paramref name="urlOpener"/> opens links (the system's opener when none is
    /// given); <paramref name="proofs"/> proves levels for the editor. Throws <see cref="InputFileException"/>
    /// for a file that cannot be played.
    /// </summary>
    public static GameSession Start(
        LaunchOptions options,
        IInputSource? deviceInput,
        IAudioBackend? audio,
        UrlOpener? urlOpener = null,
        Func<string, Action<float>, CancellationToken, ProofOutcome>? proofs = null)
    {
        var file = LoadInputFile(options);
        var play = options.Play;
        var targetFromFile = file?.Target != null && (options.Replay != null || options.Play == PlayTarget.Menu);
        if (targetFromFile)
        {
            play = TargetOf(file!, file!.Target!);
        }

        if (targetFromFile)
        {
            // A start named by the file is checked before the data folder is touched, as the command line's is.
            try
            {
                CheckLevelTarget(play);
            }
            catch (UsageException e)
            {
                throw new InputFileException(file!.Name, file.TargetLine, e.Message.Replace("--play ", "target ", StringComparison.Ordinal));
            }
        }

        var folder = Engine.DataFolder.Resolve(options.DataDir);
        Log.OpenFile(folder);
        var seed = options.Seed ?? file?.Seed ?? Environment.TickCount;
        Log.Write($"MoonLeap starting: seed {seed}, data folder {folder}");
        if (options.NetworkServicesOff)
        {
            Log.Write("input file in use: the network services stay off");
        }

        Pilot? bot = null;
        ReplayInput? replay = null;
        Host? hostRef = null;
        IInputSource input;
        if (options.Bot)
        {
            bot = new Pilot(seed);
            input = new ScriptedInput { OnPoll = bot.Drive };
        }
        else if (file != null)
        {
            replay = new ReplayInput(file, HostScreen.Width, HostScreen.Height, name => hostRef == null ? null : WidgetLookup.Centre(hostRef, name));
            input = replay;
        }
        else
        {
            input = deviceInput ?? new ScriptedInput();
        }

        InputRecorder? recorder = null;
        if (options.Record != null || (deviceInput != null && file == null))
        {
            var recording = OpenRecording(options.Record);
            recording?.WriteHeader(GameVersion, seed, play.ToString());
            recorder = new InputRecorder(input, HostScreen.Width, HostScreen.Height, recording)
            {
                Header = (GameVersion, seed, play.ToString()),
            };
            input = recorder;
        }

        var run = GameRun.Start(new GameRunOptions
        {
            DataFolder = folder,
            Seed = seed,
            Input = input,
            Audio = audio,
            UrlOpener = urlOpener,
            NetworkServices = !options.NetworkServicesOff,
            // Endless courses are drawn from the seed: only a run on a seed named beforehand has a ghost to race.
            EndlessSeed = options.Seed ?? file?.Seed,
            // A ghost keeps its run's input beside its path, as the F9 replay holds it.
            SaveGhostReplay = recorder == null ? null : path => recorder.SaveExcerpt(path, hostRef!.Clock.Frame),
            ProofRunner = proofs,
            RegisterScenes = SceneList.RegisterAll,
        });
        var host = run.Host;
        hostRef = host;
        host.IgnoresDevicePause = file != null;
        recorder?.Attach(host);
        var session = new GameSession(run, bot)
        {
            Recorder = recorder,
            Replay = replay,
            FrameLimit = Limit(options.Frames, file),
        };
        try
        {
            // A line per scene change: what scripts driving the window wait for.
            host.SceneActivated += static scene => Log.Write("scene: " + scene.Name);
            host.LoadSceneNow(GameScenes.Boot);
            session.AimFirstLoad(play);
        }
        catch (UsageException e) when (targetFromFile)
        {
            // The start came from the file, not the command line: its line is the one to name.
            session.Dispose();
            throw new InputFileException(file!.Name, file.TargetLine, e.Message.Replace("--play ", "target ", StringComparison.Ordinal));
        }
        catch
        {
            session.Dispose();
            throw;
        }

        return session;
    }

    /// <summary>The virtual screen every host lays out for.</summary>
    private static class HostScreen
    {
        public static readonly int Width = new HostOptions().ScreenWidth;
        public static readonly int Height = new HostOptions().ScreenHeight;
    }

    private static InputFile? LoadInputFile(LaunchOptions options)
    {
        if (options.Replay != null)
        {
            var replay = InputFile.Load(options.Replay, allowClicks: false);
            CheckWholeReplay(replay);
            return replay;
        }

        return options.Script != null ? InputFile.Load(options.Script, allowClicks: true) : null;
    }

    /// <summary>A replay plays the very run it was recorded from: same build, from the first frame, to its end.</summary>
    private static void CheckWholeReplay(InputFile file)
    {
        if (file.Version == null)
        {
            throw new InputFileException(file.Name, 0, "has no version line: not a recorded replay");
        }

        if (file.Version != GameVersion)
        {
            throw new InputFileException(file.Name, file.VersionLine, $"recorded by MoonLeap {file.Version}; this is MoonLeap {GameVersion}, which may play it differently");
        }

        if (file.From > 1)
        {
            throw new InputFileException(file.Name, file.FromLine, $"holds only the input from frame {file.From} on (the last minute of a longer run): a replay needs the whole run");
        }

        if (file.Seed == null)
        {
            throw new InputFileException(file.Name, 0, "has no seed line");
        }

        if (file.EndFrame == null)
        {
            throw new InputFileException(file.Name, 0, "has no end line: the file is cut short");
        }
    }

    private static PlayTarget TargetOf(InputFile file, string target)
    {
        try
        {
            return CommandLine.ParsePlay(target);
        }
        catch (UsageException e)
        {
            throw new InputFileException(file!.Name, file.TargetLine, e.Message.Replace("--play", "target", StringComparison.Ordinal));
        }
    }

    private static long? Limit(long? frames, InputFile? file)
    {
        if (file == null)
        {
            return frames;
        }

        var end = file.EndFrame ?? (file.Events.Count > 0 ? file.Events[^1].Frame : 0) + ScriptTailFrames;
        return frames is { } f ? Math.Min(f, end) : end;
    }

    private static InputFileWriter? OpenRecording(string? path)
    {
        if (path == null)
        {
            return null;
        }

        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Created new, as F9's files are: an old recording is removed first, and a link or pipe planted at
            // the name after the command line was checked makes the create fail instead of being written through.
            if (SafeFile.KindOf(full) == FileKind.Regular)
            {
                File.Delete(full);
            }

            return new InputFileWriter(new StreamWriter(new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.Read)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputFileException(path, 0, "cannot be written: " + e.Message);
        }
    }

    /// <summary>F9: the last minute of input goes to a new file under replays/ in the data folder.</summary>
    public string? SaveReplayExcerpt()
    {
        if (Recorder == null || _replaysOff)
        {
            return null;
        }

        // The data folder's own replay folder: a link or a file there turns F9 off for the run.
        if (!DataSubfolder.TryPrepare(DataFolder, ReplayFolderName, out var folder, out var problem))
        {
            Log.Error($"replays are off for this run: {problem}");
            _replaysOff = true;
            return null;
        }

        var path = FreeReplayName(folder);
        try
        {
            Recorder.SaveExcerpt(path, Host.Clock.Frame);
            Log.Write($"replay of the last minute written to {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the replay could not be written to {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// A new name in the replay folder, after the time to the millisecond. Two presses within one millisecond,
    /// or a clock put back an hour, would meet an earlier file's name: the second then gets a number after it.
    /// </summary>
    private static string FreeReplayName(string folder)
    {
        var stem = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"moonleap-{DateTime.Now:yyyyMMdd-HHmmss-fff}"));
        var path = stem + ".replay";
        for (var n = 2; n <= MaxReplayNameTries && Path.Exists(path); n++)
        {
            path = string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}.replay");
        }

        // A name still taken (or planted meanwhile) is refused by the new file's own creation, never written through.
        return path;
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

        if (play.Kind == PlayTargetKind.Editor)
        {
            var editing = GameManager.instance ?? throw new InvalidOperationException("The first scene made no game manager.");
            editing.Editing = LevelEditor.OpenFile(play.File, LevelFiles.CustomFolder);
            editing.EditorViewY = 30f;
            preloader.mainMenuLevelName = GameScenes.Editor;
            return;
        }

        var manager = GameManager.instance ?? throw new InvalidOperationException("The first scene made no game manager.");
        if (play.Kind == PlayTargetKind.Custom)
        {
            // As the Custom page starts it: a finished level of levels/ in the data folder.
            if (!LevelFiles.TryCustomPath(play.File ?? "", LevelFiles.CustomFolder, out var path, out var problem))
            {
                throw new UsageException("--play custom:FILE: " + problem);
            }

            if (!LevelFiles.TryReadCustom(path, out var custom, out var reason))
            {
                throw new UsageException($"--play custom:{play.File}: the level does not load: {reason}");
            }

            if (custom.Draft)
            {
                throw new UsageException($"--play custom:{play.File}: the level is a draft; finish it in the editor first");
            }

            manager.CustomPlay = custom;
            manager.GameMode = 1;
            custom.Level.Level_Icon ??= GameArt.LevelIcon(custom.Level.Stage_Number);
            manager.CurrentLevel = custom.Level;
            preloader.mainMenuLevelName = GameScenes.Gameplay;
            return;
        }

        if (play.Kind == PlayTargetKind.Endless)
        {
            manager.GameMode = 0;
            manager.CurrentLevel = null;
        }
        else
        {
            manager.GameMode = 1;
            manager.CurrentLevel = FindLevel(manager.Levels, play.Level) ?? throw new UsageException(NoSuchLevel(manager.Levels, play.Level, Path.Combine(AppServices.ContentPath, "levels")));
        }

        preloader.mainMenuLevelName = GameScenes.Gameplay;
    }

    /// <summary>A start in a level that is not shipped is a usage error, found without starting anything.</summary>
    public static void CheckLevelTarget(PlayTarget play)
    {
        if (play.Kind != PlayTargetKind.Level)
        {
            return;
        }

        var folder = Path.Combine(AppContext.BaseDirectory, "content", "levels");
        var levels = LevelFiles.ReadQuietly(folder);
        if (FindLevel(levels, play.Level) == null)
        {
            throw new UsageException(NoSuchLevel(levels, play.Level, folder));
        }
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

    private static string NoSuchLevel(List<Level> levels, int stage, string folder)
    {
        if (levels.Count == 0)
        {
            return $"--play level:{stage}: no level files were found under {folder}";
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
        if (Recorder != null)
        {
            Recorder.Finish(Host.Clock.Frame);
            Recorder.Dispose();
        }

        Run.Dispose();
        BackgroundFileWriter.WaitForAll();
        Log.CloseFile();
    }
}
