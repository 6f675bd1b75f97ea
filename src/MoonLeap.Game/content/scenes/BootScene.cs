using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The first scene: the persistent singletons and the preloader that asks for the main menu.</summary>
public static class BootScene
{
    public static void Build(Scene scene)
    {
    }
}
