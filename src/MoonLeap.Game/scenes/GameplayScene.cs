using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The gameplay scene: the world of a play, then its screens over it.</summary>
public static class GameplayScene
{
    public static void Build(Scene scene)
    {
        var world = GameplayWorld.Build(scene);
        GameplayUi.Build(scene, world);
        ServiceObjects.Build();
        GhostRun.Build();
    }
}
