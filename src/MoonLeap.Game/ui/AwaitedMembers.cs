using MoonLeap.Engine;

namespace MoonLeap.Game;

// Temporary stand-ins for members that other areas are building right now, so the screens compile
// and can be tested against the agreed signatures. This file goes away when their work is merged.

public sealed partial class LevelSelector
{
    public void LoadLevel(string levelName)
    {
        if (levelName != "LevelSelection" && saveData.Instance != null)
        {
            saveData.Instance.CurrentScreen = null;
        }

        SceneManager.LoadSceneAsync(levelName);
    }
}
