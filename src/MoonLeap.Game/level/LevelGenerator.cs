using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The course builder of one play.</summary>
public sealed partial class LevelGenerator
{
    public int level;
    public float dx;
    public float dy;
    public int stage;
    public GameObject? canins;
    public GameObject? Can;
    public int Diffculty;
    public float Current_Offset;
    public GameObject? insEnemy;
    public GameObject? Coins;
    public List<GameObject> Moons = new();
    public List<GameObject> Collectable_Coins = new();
    public List<int> MoonType = new();
    public List<GameObject> Collectable_Cans = new();
    public List<GameObject> Obstacles = new();
    public GameObject? can2ins;
}
