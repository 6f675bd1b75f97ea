using MoonLeap.Engine;

namespace MoonLeap.Game.Tests.Core;

/// <summary>
/// A data folder of its own and app starts on a fresh engine host: each start builds a boot scene with
/// the save owner and the game manager, as the game does.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "The fixture is the test's view of the world it runs; its members are read through it, whichever global they read today.")]
internal sealed class CoreWorld : IDisposable
{
    private readonly ScratchDataFolder _folder = new("moonleap-core-");
    private TestGame? _game;

    public string Folder => _folder.Folder;

    public Host? Host => _game?.Host;

    public string SavePath => Path.Combine(Folder, saveData.FileName);

    public saveData Save => saveData.Instance!;

    public GameManager Manager => GameManager.instance!;

    public PlayerData Record => Save.mData;

    /// <summary>Ends the running app (if any) and starts it again; returns the log lines of the start.</summary>
    public string[] Start(bool withManager = true)
    {
        Stop();
        Log.ClearRecent();
        _game = new TestGame(folder: Folder, registerScenes: host => host.RegisterScene(GameScenes.Boot, _ =>
        {
            new GameObject("save").AddComponent<saveData>();
            if (withManager)
            {
                new GameObject("manager").AddComponent<GameManager>();
            }
        }));
        _game.Host.LoadSceneNow(GameScenes.Boot);
        return Log.RecentLines();
    }

    public PlayerData ReadFile() => new PlayerDataCodec().Decode(SavedBytes());

    /// <summary>The save file's bytes once every save handed to the background writer is on disk.</summary>
    public byte[] SavedBytes()
    {
        Assert.True(BackgroundFileWriter.WaitForAll(), "the saves were not written in time");
        return File.ReadAllBytes(SavePath);
    }

    public void Stop()
    {
        _game?.Dispose();
        _game = null;
    }

    public void Dispose()
    {
        Stop();
        _folder.Dispose();
    }
}
