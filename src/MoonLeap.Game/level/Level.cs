using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>A level asset: a fixed course of level mode.</summary>
public sealed class Level
{
    /// <summary>A moon carries this many orbiting enemies at most (its children 0 to 3).</summary>
    public const int OrbiterSlots = 4;

    /// <summary>Starting orbit angle step of the orbiters: child k starts at 30 × (k + 1).</summary>
    public const float OrbiterAngleStep = 30f;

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

    /// <summary>Switches off the moon's four orbiter slots (children 0 to 3), as far as it has them.</summary>
    public static void HideOrbiters(GameObject? moon)
    {
        if (moon == null)
        {
            return;
        }

        var t = moon.transform;
        var slots = Math.Min(OrbiterSlots, t.childCount);
        for (var i = 0; i < slots; i++)
        {
            t.GetChild(i).gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The moon-type rule: all four orbiters off, then for a type of 1 to 4 the first "type" children on,
    /// each activated before it gets its starting angle (30, 60, 90, 120). Any other type leaves them all off.
    /// </summary>
    public static void ApplyMoonType(GameObject moon, int type)
    {
        HideOrbiters(moon);
        if (type < 1 || type > OrbiterSlots)
        {
            return;
        }

        var t = moon.transform;
        var count = Math.Min(type, t.childCount);
        for (var k = 0; k < count; k++)
        {
            var child = t.GetChild(k).gameObject;
            child.SetActive(true);
            var enemy = child.GetComponent<RotateObstacle>();
            if (enemy != null)
            {
                enemy._angle = OrbiterAngleStep * (k + 1);
            }
        }
    }
}
