using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>A level asset: a fixed course of level mode.</summary>
public sealed partial class Level
{
    public int Stage_Number;
    public int Number_of_Balls;
    public int Mode;
    public Sprite? Level_Icon;
    public int Diffculty;
    public List<Vector3> Moons = new();
    public List<Vector3> Collectable_Coins = new();
    public List<int> Obstacle_Type = new();
    public List<int> Moon_Type = new();
    public List<Vector3> Collectable_Cans = new();
    public List<bool> EnemyTrigger = new();
    public List<Vector3> Obstacles = new();
}
