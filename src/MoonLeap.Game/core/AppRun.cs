using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The game's static singletons and shared statics belong to one app run. Tools and tests start several
/// runs (hosts) in one process: each new run forgets the old one's, or its new persistent objects would
/// give way to dead ones.
/// </summary>
public static class AppRun
{
    public static void ForgetEarlierRun()
    {
        CloudServices.Shutdown();
        PushBanner.Forget();
        saveData.Instance = null;
        GameManager.instance = null;
        dataAnalysis.instance = null;
        showAds.Instance = null;
        UIHandler.instance = null;
        LevelManager.instance = null;
        LevelSelector.Instance = null;
        Selection_UI.Instance = null;
        audioManager.Instance = null;
        Ball.Instance = null;
        Ball.Shileded = 0;
        RotateObstacle.RotateSpeed = 3f;
        RewardedVideo.Current = null;
        GameSettings.Current = new GameSettings();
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
    /// A fresh run's persistent singletons without the rest of the first scene (no art, loader or level
    /// files): for tools and tests that start straight in another scene. The boot scene is left active.
    /// </summary>
    public static GameManager BootPersistent(Host host, string sceneName = GameScenes.Boot)
    {
        host.BuildInto(host.CreateEmptyScene(sceneName), static _ => AddPersistentSingletons());
        return GameManager.instance ?? throw new InvalidOperationException("The persistent game manager did not wake.");
    }
}
