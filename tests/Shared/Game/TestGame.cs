using MoonLeap.Engine;

namespace MoonLeap.Game.Tests;

/// <summary>
/// A run of the game for a test, started the one way the game starts a run (<see cref="GameRun.Start"/>) on a
/// throwaway data folder of its own (or the folder given). Disposing it ends the run as one, then removes the
/// folder. The fixtures of the game's tests are built on it.
/// </summary>
public sealed class TestGame : IDisposable
{
    private readonly ScratchDataFolder? _scratch;

    /// <param name="settings">Changes to the default settings; none reads the folder's <c>settings.json</c>, as the game does.</param>
    /// <param name="registerScenes">Registers the run's scenes; the game's own when none is given.</param>
    /// <param name="preferences">Changes to the preferences the folder holds, made before the run starts.</param>
    /// <param name="folder">A data folder the caller keeps; none makes a throwaway one named after <paramref name="prefix"/>.</param>
    public TestGame(
        string prefix = "moonleap-test-",
        int seed = 1,
        IInputSource? input = null,
        IAudioBackend? audio = null,
        Action<GameSettings>? settings = null,
        Action<Preferences>? preferences = null,
        bool servicesOn = true,
        UrlOpener? urlOpener = null,
        IRewardedVideo? rewardedVideo = null,
        Action<Host>? registerScenes = null,
        string? folder = null)
    {
        if (folder == null)
        {
            _scratch = new ScratchDataFolder(prefix);
            folder = _scratch.Folder;
        }

        Folder = folder;
        GameSettings? given = null;
        if (settings != null)
        {
            given = new GameSettings();
            settings(given);
        }

        Preferences? chosen = null;
        if (preferences != null)
        {
            chosen = Preferences.Load(Path.Combine(folder, Preferences.FileName));
            preferences(chosen);
        }

        try
        {
            Run = GameRun.Start(new GameRunOptions
            {
                DataFolder = folder,
                Seed = seed,
                Input = input,
                Audio = audio,
                Settings = given,
                Preferences = chosen,
                NetworkServices = servicesOn,
                UrlOpener = urlOpener,
                RewardedVideo = rewardedVideo,
                RegisterScenes = registerScenes ?? SceneList.RegisterAll,
            });
        }
        catch
        {
            _scratch?.Dispose();
            throw;
        }
    }

    public GameRun Run { get; }

    public Host Host => Run.Host;

    /// <summary>The run's data folder.</summary>
    public string Folder { get; }

    /// <summary>The persistent save and game manager as the first scene makes them, in an otherwise empty scene.</summary>
    public GameManager Boot(string sceneName = GameScenes.Boot) => Run.BootPersistent(sceneName);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
        }
    }

    public void Dispose()
    {
        Run.Dispose();
        _scratch?.Dispose();
    }
}
