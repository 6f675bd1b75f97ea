using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The first scene: the persistent singletons (the advert wrapper among them), the scene loader and the preloader that asks for the
/// main menu. <c>saveData</c> comes first, so the player record is loaded before anything reads it.
/// </summary>
public static class BootScene
{
    public const string MainMenuName = GameScenes.MainMenu;

    public static void Build(Scene scene)
    {
        // Pictures are painted when first drawn, or ahead of that by the window's start-up: a run without
        // a window paints none. The music is long to make and kept only where there is a device to play it.
        if (Host.Current?.Audio.HasDevice == true)
        {
            GameSounds.BeginMusic();
        }

        var manager = GameRun.AddPersistentSingletons();
        new GameObject("dataAnalysis").AddComponent<dataAnalysis>();
        manager.characters = Characters.CreateDefault();
        manager.UseShippedLevels(LevelFiles.DefaultFolder);

        // The advert wrapper after the record: its start reads the once-per-run flag there.
        new GameObject("showAds").AddComponent<showAds>();

        LoaderOverlay.Build(scene, firstScene: true);

        new GameObject("PreLoader").AddComponent<PreLoader>().mainMenuLevelName = MainMenuName;
    }
}
