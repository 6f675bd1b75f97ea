using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>In the first scene: asks the loader for the main menu.</summary>
public sealed class PreLoader : Behaviour
{
    public string mainMenuLevelName = "UI";

    protected override void Start()
    {
        if (LevelSelector.Instance == null)
        {
            Log.Error("PreLoader: the first scene has no scene loader");
            return;
        }

        LevelSelector.Instance.LoadLevel(mainMenuLevelName);
    }
}
