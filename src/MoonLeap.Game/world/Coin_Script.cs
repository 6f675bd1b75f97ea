using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>A coin or a fuel can.</summary>
public sealed partial class Coin_Script : Behaviour
{
    public GameObject? Colider;
}
