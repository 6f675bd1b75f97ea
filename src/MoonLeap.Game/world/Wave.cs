using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>Keeps the shock wave next to the ball.</summary>
public sealed partial class Wave : Behaviour
{
    public GameObject? ball;
}
