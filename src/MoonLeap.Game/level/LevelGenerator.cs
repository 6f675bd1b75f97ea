using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The course builder of one play: lays out a level asset (level mode) or generates a course of moons
/// with enemies and coins between them, and can capture a generated course into the current level asset.
/// A plain object: the level manager makes one per play; the objects it creates belong to the scene.
/// </summary>
public sealed partial class LevelGenerator
{
    /// <summary>Moons and cans stand at least this far inside both wall lines, whether laid out, generated or recycled.</summary>
    public const float WallMargin = 10f;

    /// <summary>From this stage on moons stand twice the basic spacing apart.</summary>
    public const int WideSpacingStage = 16;

    /// <summary>From this stage on every placement but the top one is a fuel can.</summary>
    public const int CanCourseStage = 10;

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

    private static int GameMode => GameManager.instance?.GameMode ?? 0;

    private static Level? CurrentLevel => GameManager.instance?.CurrentLevel;

    // ---- loading a level asset ----

    /// <summary>Lays out the current level asset: all coins, then cans, then enemies, then moons.</summary>
    public void Load_Level(GameObject coin, GameObject can, GameObject obstacle, GameObject moon)
    {
        var asset = CurrentLevel;
        if (asset != null)
        {
            Diffculty = asset.Diffculty;
        }

        Obstacles = new List<GameObject>();
        if (asset == null)
        {
            return;
        }

        for (var i = 0; i < asset.Collectable_Coins.Count; i++)
        {
            canins = GameObject.Instantiate(coin, asset.Collectable_Coins[i]);
            canins.SetActive(true);
        }

        for (var i = 0; i < asset.Collectable_Cans.Count; i++)
        {
            canins = GameObject.Instantiate(can, asset.Collectable_Cans[i]);
            canins.SetActive(true);
        }

        for (var i = 0; i < asset.Obstacles.Count; i++)
        {
            var enemyObject = GameObject.Instantiate(obstacle, asset.Obstacles[i]);
            canins = enemyObject;
            var enemy = enemyObject.GetComponent<RotateObstacle>();
            if (enemy != null)
            {
                if (i < asset.Obstacle_Type.Count)
                {
                    enemy.Enemy_Type = asset.Obstacle_Type[i];
                }
                else
                {
                    // The level files are checked for this; an asset made in code may still be short.
                    Log.Warning($"level {asset.Stage_Number}: enemy {i} has no kind; it keeps the template's kind");
                }
            }

            var collider = enemyObject.GetComponent<CircleCollider>();
            if (collider != null)
            {
                collider.isTrigger = i < asset.EnemyTrigger.Count && asset.EnemyTrigger[i];
            }

            enemyObject.SetActive(true);
            Obstacles.Add(enemyObject);
        }

        var last = asset.Moons.Count - 1;
        for (var i = 0; i <= last; i++)
        {
            var copy = GameObject.Instantiate(moon, asset.Moons[i]);
            canins = copy;
            copy.SetActive(true);
            Level.HideOrbiters(copy);
            if (i < asset.Moon_Type.Count)
            {
                Level.ApplyMoonType(copy, asset.Moon_Type[i]);
            }
            else
            {
                Log.Write("Out At" + i);
            }

            if (i == last && GameMode == 1)
            {
                MarkGoal(copy);
            }
        }
    }

    /// <summary>Kept for the authoring tools; changed assets are written by the capture command instead.</summary>
    public void Save_Level()
    {
    }

    private static void MarkGoal(GameObject goal)
    {
        var manager = LevelManager.instance;
        if (manager == null)
        {
            return;
        }

        manager.LastObstacle = goal;
        manager.Last = goal;
        var p = goal.transform.position;
        manager.Current = new Vector2(p.X, p.Y);
        ShowGoalSprite(goal, manager);
    }

    private static void ShowGoalSprite(GameObject goal, LevelManager manager)
    {
        var renderer = goal.GetComponent<SpriteRenderer>();
        if (renderer != null)
        {
            renderer.sprite = manager.sp;
        }
    }

    // ---- generating a course ----

    /// <summary>Wall line: the x of the wall's box collider centre.</summary>
    public static float WallLine(GameObject wall)
    {
        var box = wall.GetComponent<BoxCollider>();
        return wall.transform.position.X + (box?.offset.X ?? 0f);
    }

    /// <summary>Builds a course of <see cref="level"/> moons above the first moon, with enemies and coins between them.</summary>
    public void Create_Obstacles(GameObject obst1, GameObject Enemy, GameObject Left, GameObject STarget, GameObject Right, List<GameObject> obs, GameObject Gas, GameObject Coin)
    {
        var manager = LevelManager.instance;
        if (manager == null)
        {
            Log.Error("the course builder found no level manager; no course is built");
            return;
        }

        Can = Gas;
        Coins = Coin;
        Current_Offset = stage < WideSpacingStage ? manager.ObOffest : 2f * manager.ObOffest;
        var asset = CurrentLevel;
        if (asset != null)
        {
            Diffculty = asset.Diffculty;
        }

        var limitX2 = WallLine(Left);
        var limitX1 = WallLine(Right);
        var first = obst1.transform.position;
        manager.Current = new Vector2(first.X, first.Y);

        for (var i = 1; i <= level; i++)
        {
            Instantiate_Moon(limitX2, limitX1, out var placed, obst1, Current_Offset, i == level);
            if (Diffculty >= 0 || GameMode == 0)
            {
                Many_Enemy(placed, Enemy, limitX2, limitX1);
            }

            obs.Add(placed);
            manager.Old = placed;
            if (i == level && GameMode == 1)
            {
                manager.LastObstacle = placed;
                ShowGoalSprite(placed, manager);
            }
        }

        Level.HideOrbiters(obst1);
        Level.HideOrbiters(STarget);
    }

    /// <summary>Places one moon (or, from stage 10 on and below the top, a fuel can) one step above the last placement.</summary>
    public void Instantiate_Moon(float LimitX2, float LimitX1, out GameObject obs, GameObject obst1, float off, bool last)
    {
        var manager = LevelManager.instance ?? throw new InvalidOperationException("The course builder needs a level manager.");
        var x = Rng.Range(LimitX2 + WallMargin, LimitX1 - WallMargin);
        var position = new Vector3(x, manager.Current.Y + off, 0f);

        if (stage < CanCourseStage || last)
        {
            // The copy keeps the template's active flag.
            var moon = GameObject.Instantiate(obst1, position);
            obs = moon;
            var enemy = moon.GetComponentInChildren<RotateObstacle>();
            if (enemy != null)
            {
                enemy.Parent = moon;
            }

            var type = 0;
            if (stage is 5 or 6 or 7)
            {
                // One chance in seven of a single orbiter.
                var drawn = Rng.Range(-5, 2);
                type = drawn > 0 ? drawn : 0;
            }

            MoonType.Add(type);
            Level.ApplyMoonType(moon, type);
            Moons.Add(moon);
        }
        else
        {
            var template = Can ?? throw new InvalidOperationException("The course builder has no can template.");
            var can = GameObject.Instantiate(template, position);
            obs = can;
            can.SetActive(true);
            Collectable_Cans.Add(can);
        }

        var placedAt = obs.transform.position;
        manager.Current = new Vector2(placedAt.X, placedAt.Y);
        manager.Last = obs;
    }

    // ---- capture ----

    /// <summary>Copies the generated course into the current level asset, positions as they stand now.</summary>
    public void Populate_Positions()
    {
        Log.Write("Coins Scale " + Collectable_Coins.Count);
        var asset = CurrentLevel;
        if (asset == null)
        {
            return;
        }

        asset.Moons = new List<Vector3>();
        asset.Moon_Type = new List<int>();
        asset.Obstacles = new List<Vector3>();
        asset.Obstacle_Type = new List<int>();
        asset.EnemyTrigger = new List<bool>();
        asset.Collectable_Cans = new List<Vector3>();
        asset.Collectable_Coins = new List<Vector3>();

        for (var i = 0; i < Moons.Count; i++)
        {
            asset.Moon_Type.Add(MoonType[i]);
        }

        for (var i = 0; i < Obstacles.Count; i++)
        {
            asset.Obstacle_Type.Add(Obstacles[i].GetComponent<RotateObstacle>()?.Enemy_Type ?? 0);
        }

        for (var i = 0; i < Moons.Count; i++)
        {
            asset.Moons.Add(Moons[i].transform.position);
        }

        for (var i = 0; i < Obstacles.Count; i++)
        {
            asset.Obstacles.Add(Obstacles[i].transform.position);
        }

        for (var i = 0; i < Obstacles.Count; i++)
        {
            asset.EnemyTrigger.Add(Obstacles[i].GetComponent<CircleCollider>()?.isTrigger ?? false);
        }

        for (var i = 0; i < Collectable_Cans.Count; i++)
        {
            asset.Collectable_Cans.Add(Collectable_Cans[i].transform.position);
        }

        for (var i = 0; i < Collectable_Coins.Count; i++)
        {
            asset.Collectable_Coins.Add(Collectable_Coins[i].transform.position);
        }
    }
}
