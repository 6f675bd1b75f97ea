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
        saveData.Instance = null;
        GameManager.instance = null;
        dataAnalysis.instance = null;
        UIHandler.instance = null;
        LevelManager.instance = null;
        LevelSelector.Instance = null;
        Selection_UI.Instance = null;
        audioManager.Instance = null;
        Ball.Instance = null;
        Ball.Shileded = 0;
        RotateObstacle.RotateSpeed = 3f;
        RewardedVideo.Current = null;
    }
}
