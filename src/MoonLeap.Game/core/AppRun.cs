using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The game's statics belong to one app run. Tools and tests start several runs (hosts) in one process: each
/// new run starts with the statics that belong to no scene object set afresh. The behaviour singletons
/// (<see cref="saveData"/>, <see cref="GameManager"/>, <see cref="showAds"/>, <see cref="dataAnalysis"/>,
/// <see cref="UIHandler"/>, <see cref="LevelManager"/>, <see cref="LevelSelector"/>, <see cref="Selection_UI"/>,
/// <see cref="audioManager"/>, <see cref="Ball"/>, the push banner) clear their own static when they are
/// destroyed, as every object is when its host is disposed.
/// </summary>
public static class AppRun
{
    public static void ForgetEarlierRun()
    {
        // A run left without its end still holds its singletons: ending it now lets each clear itself.
        Host.Current?.Dispose();
        CloudServices.Shutdown();
        Ball.Shileded = 0;
        RotateObstacle.RotateSpeed = 3f;
        // The advert slot may hold a stand-in that no showAds put there.
        RewardedVideo.Current = null;
        GameSettings.Current = new GameSettings();
        Preferences.Current = new Preferences();
        GhostRun.SaveReplay = null;
        GhostRun.EndlessSeed = null;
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
