using MoonLeap.Engine;

namespace MoonLeap.Game;

public sealed partial class GameManager
{
    /// <summary>
    /// While the ball is in play, the arrow keys and Space tilt, launch and fire waves; on any screen over the
    /// play (pause, revive, the end, a tutorial page) and in the menus they move the focus and press buttons.
    /// </summary>
    private static void HandPlayKeys()
    {
        if (Host.Current is not { } host)
        {
            return;
        }

        var ball = Ball.Instance;
        // In the editor the arrows scroll the course; Tab still walks its buttons.
        host.Focus.PlayOwnsKeys = SceneManager.ActiveSceneName == GameScenes.Editor || (SceneManager.ActiveSceneName == GameScenes.Gameplay
            && ball != null && !ball.stop && ball.gameObject.activeInHierarchy
            && UIHandler.instance is { gameIsPaused: false }
            && string.IsNullOrEmpty(saveData.Instance?.CurrentScreen));
    }
}
