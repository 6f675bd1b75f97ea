using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The world objects of the gameplay scene: camera, sky, walls, moons, ball, effects, templates.</summary>
public static class GameplayWorld
{
    /// <summary>Builds the world and returns its level manager (the screens wire to it).</summary>
    public static LevelManager? Build(Scene scene) => null;
}
