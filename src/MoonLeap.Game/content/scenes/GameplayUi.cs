using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The screens of the gameplay scene: score, coins, buttons and every in-level dialog.</summary>
public static class GameplayUi
{
    public static void Build(Scene scene, LevelManager? world)
    {
    }
}
