using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>An empty marker that names the body an enemy belongs to; it does nothing each frame.</summary>
public sealed class Rotating_Obstacle : Behaviour
{
    public GameObject? Parent;
}
