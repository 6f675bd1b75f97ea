namespace MoonLeap.Game;

// Temporary: the real death, revive and end-of-level steps come with the in-level dialogs.
public sealed partial class LevelManager
{
    public void ballDied()
    {
    }

    public void endLevel()
    {
    }
}
