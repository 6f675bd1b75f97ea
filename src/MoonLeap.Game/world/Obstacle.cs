using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>A moon of the course.</summary>
public sealed partial class Obstacle : Behaviour
{
    public int current_diff;
    public bool difchange;
    public bool blue;
    public int enemyaround;
    public GameObject? Left;
    public GameObject? Right;
    public GameObject? Colider;
}
