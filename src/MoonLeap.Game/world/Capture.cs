using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The camera's follow of the ball.</summary>
public sealed partial class Capture : Behaviour
{
    public GameObject? ball;
    public float startY;
    public float endY;
    public float dy;
}
