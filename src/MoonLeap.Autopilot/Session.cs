using MoonLeap.Engine;
using MoonLeap.Game;

namespace MoonLeap.Autopilot;

/// <summary>
/// A headless play driven by the autopilot: a fresh engine host with the persistent record and game manager
/// as the first scene leaves them, a data folder of its own (or the one named), and "Gameplay" loaded for a
/// level or endless mode (or another scene to start from, such as the main menu).
/// </summary>
internal sealed class Session : IDisposable
{
    private readonly ScratchDataFolder? _scratch;

    public Session(int seed, Level? level, string scene = GameScenes.Gameplay, string? dataFolder = null, int? endlessSeed = null)
    {
        if (dataFolder == null)
        {
            _scratch = new ScratchDataFolder("moonleap-bot-");
            dataFolder = _scratch.Folder;
        }

        Bot = new Pilot(seed) { RestartAfterEnd = level == null };
        Input = new ScriptedInput { OnPoll = Bot.Drive };
        // The autopilot plays with the game's default settings and preferences, whatever the folder holds.
        Run = GameRun.Start(new GameRunOptions { DataFolder = dataFolder, Seed = seed, Input = Input, Settings = new GameSettings(), Preferences = new Preferences(), EndlessSeed = endlessSeed, RegisterScenes = SceneList.RegisterAll });
        Host = Run.Host;
        var manager = Run.BootPersistent();
        manager.GameMode = level != null ? 1 : 0;
        manager.CurrentLevel = level;
        Host.LoadSceneNow(scene);
    }

    public GameRun Run { get; }

    public Pilot Bot { get; }

    public ScriptedInput Input { get; }

    public Host Host { get; }

    public long Frame => Host.Clock.Frame;

    public bool Won => OwnBall?.win == true;

    public bool Dead => OwnBall is { stop: true, win: false };

    /// <summary>The ball of this session's run; none once another run has started.</summary>
    private Ball? OwnBall => ReferenceEquals(Engine.Host.Current, Host) ? Ball.Instance : null;

    public void Step() => Host.Step();

    /// <summary>Steps until the level is won or the ball died, or the cap; returns the frames stepped.</summary>
    public int PlayOut(int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Host.Step();
            if (Won || Dead)
            {
                return i + 1;
            }
        }

        return maxFrames;
    }

    public void Dispose()
    {
        // The save owner waits for its last write as the host unloads it; only then may the folder go.
        Run.Dispose();
        _scratch?.Dispose();
    }
}
