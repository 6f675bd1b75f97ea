/*
 * Builds a scene of two walls, two moons and three hidden templates, and wires it into the static
 * LevelManager.instance and GameManager.instance. The constructor starts a TestGame, opens an
 * empty scene, creates the GameManager, calls Build and only then copies the manager's references
 * into its own fields. Tests call Generate to run the builder on that world, then look at the
 * returned builder, at Manager.obs or at ActiveOrbiters. Both instances are static, so a second
 * fixture replaces the first one's world.
 */
using System.Numerics;
using MoonLeap.Engine;
using MoonLeap.Game;

namespace MoonLeap.Game.Tests.Courses;

/// <summary>
/// A small gameplay world for the course builder: walls 36 units apart, a start moon and a first moon
/// (the moon template) with four orbiters each, and hidden enemy, coin and can templates.
/// Builder calls are made directly; no frame runs, so only the builder moves anything.
/// </summary>
internal sealed class CourseFixture : IDisposable
{
    /// <summary>
    /// The line is where the collider centre stands: the left wall object is at -19 and its
    /// collider offset of 1 brings the line to -18.
    /// </summary>
    public const float WallLineLeft = -18f;
    public const float WallLineRight = 18f;
    /// <summary>
    /// Placed heights are counted from this y, so with a spacing of 26.5 the first moon above
    /// stands at 18.4 + 26.5 = 44.9.
    /// </summary>
    public static readonly Vector3 FirstMoonAt = new(-4.8f, 18.4f, 0f);

    public readonly TestGame Run;
    public readonly Host Host;
    public readonly Scene Scene;
    public readonly LevelManager Manager;
    public readonly GameManager Game;
    public readonly GameObject FirstMoon;
    public readonly GameObject StartMoon;
    public readonly GameObject EnemyTemplate;
    public readonly GameObject CoinTemplate;
    public readonly GameObject CanTemplate;
    public readonly GameObject LeftWall;
    public readonly GameObject RightWall;
    public readonly Sprite GoalSprite = new(new Texture(1, 1, "goal"), 1f);

    /// <summary>
    /// The default seed matters to callers: a test that replays the builder's draws must start its
    /// own GameRandom from the same 7.
    /// </summary>
    public CourseFixture(int gameMode = 0, Level? current = null, int seed = 7)
    {
        Log.ClearRecent();
        Run = new TestGame("moonleap-course-", seed, registerScenes: static _ => { });
        Host = Run.Host;
        Scene = Host.CreateEmptyScene("CourseTest");
        GameManager.instance = new GameObject("GameManager").AddComponent<GameManager>();
        Build(Scene);
        // Build leaves its manager in the static instance and returns nothing, so it has to run
        // before this read.
        Manager = LevelManager.instance!;
        Game = GameManager.instance!;
        Game.GameMode = gameMode;
        Game.CurrentLevel = current;
        FirstMoon = Manager.obst1!;
        StartMoon = Manager.STarget!;
        EnemyTemplate = Manager.enemies!;
        CoinTemplate = Manager.Col!;
        CanTemplate = Manager.GasCan!;
        LeftWall = Manager.Left!;
        RightWall = Manager.Right!;
        // The builder gives this sprite to the goal moon of a can course, and a test recognises it
        // by reference.
        Manager.sp = GoalSprite;
    }

    /// <summary>Builds the world into a scene; the capture tool's tests also register it as their "Gameplay" scene.</summary>
    public static void Build(Scene scene)
    {
        // Left wall: its collider centre is offset, so the wall line is not the wall's own x.
        var left = new GameObject("Left");
        left.transform.position = new Vector3(WallLineLeft - 1f, 0f, 0f);
        left.AddComponent<BoxCollider>().offset = new Vector2(1f, 0f);
        var right = new GameObject("Right");
        right.transform.position = new Vector3(WallLineRight, 0f, 0f);
        right.AddComponent<BoxCollider>();

        var start = MakeMoon("STarget", new Vector3(-2.8f, -8.1f, 0f));
        var first = MakeMoon("obst1", FirstMoonAt);

        var enemy = new GameObject("enemies", "Target");
        enemy.AddComponent<CircleCollider>().isTrigger = true;
        enemy.AddComponent<RotateObstacle>().Enemy_Type = 0;
        // The templates stay inactive, so a copy that is found active was switched on by the
        // builder.
        enemy.SetActive(false);
        var coin = new GameObject("Collectable", "coin");
        coin.AddComponent<CircleCollider>().isTrigger = true;
        coin.SetActive(false);
        var can = new GameObject("GasCan", "can");
        can.AddComponent<CircleCollider>().isTrigger = true;
        can.SetActive(false);

        var lmObject = new GameObject("LevelManager");
        var lm = lmObject.AddComponent<LevelManager>();
        lm.STarget = start;
        lm.obst1 = first;
        lm.Left = left;
        lm.Right = right;
        lm.enemies = enemy;
        // Both fields get the same coin object; the fixture later reads its template from Col.
        lm.Collectable = coin;
        lm.Col = coin;
        lm.GasCan = can;
        // This is the plain distance between placed objects; from stage 16 the builder doubles it
        // to 53.
        lm.ObOffest = 26.5f;
        // Current starts at the start moon's x and y, so a test can tell that the builder moved it
        // to the first moon.
        lm.Current = new Vector2(-2.8f, -8.1f);
        lm.Old = first;
        // The instance is published last, when the references above are set.
        LevelManager.instance = lm;
    }

    /// <summary>
    /// The orbiters become children 0 to 3 in the order of the loop, and ActiveOrbiters relies on
    /// those indexes.
    /// </summary>
    private static GameObject MakeMoon(string name, Vector3 at)
    {
        var moon = new GameObject(name, "Finish");
        moon.transform.position = at;
        moon.AddComponent<SpriteRenderer>();
        moon.AddComponent<CircleCollider>();
        moon.AddComponent<Obstacle>();
        for (var k = 0; k < 4; k++)
        {
            var orbiter = new GameObject("orbiter" + k, "Target");
            orbiter.transform.SetParent(moon.transform);
            orbiter.AddComponent<CircleCollider>();
            var behaviour = orbiter.AddComponent<RotateObstacle>();
            // Parent refers to this very moon, so a copied orbiter has to end up pointing at the
            // copy instead of the template.
            behaviour.Parent = moon;
        }

        return moon;
    }

    /// <summary>
    /// The moon count goes into the builder's level field, while stage selects the rules.
    /// Manager.obs is passed as the list to fill, so the placed objects can be read there as well
    /// as from the returned builder.
    /// </summary>
    public LevelGenerator Generate(int stage, int moons)
    {
        var builder = new LevelGenerator { level = moons, stage = stage };
        builder.Create_Obstacles(FirstMoon, EnemyTemplate, LeftWall, StartMoon, RightWall, Manager.obs, CanTemplate, CoinTemplate);
        return builder;
    }

    /// <summary>
    /// A copy must keep the template's exact name, without a suffix, for this to recognise it; the
    /// template itself is excluded by reference.
    /// </summary>
    public static bool IsCopyOf(GameObject obj, GameObject template) => obj != template && obj.name == template.name;

    /// <summary>Scene objects (copies only) with the given tag, in creation order.</summary>
    public List<GameObject> Copies(GameObject template)
    {
        var result = new List<GameObject>();
        for (var i = 0; i < Scene.ObjectCount; i++)
        {
            var o = Scene.GetObject(i);
            // The match is by name, not by tag, and an object that has a parent is passed over.
            if (IsCopyOf(o, template) && o.transform.parent == null)
            {
                result.Add(o);
            }
        }

        return result;
    }

    /// <summary>
    /// Needs a moon with at least four children. It reads each child's own flag, so an inactive
    /// moon does not hide an active orbiter.
    /// </summary>
    public static bool[] ActiveOrbiters(GameObject moon)
    {
        var result = new bool[4];
        for (var k = 0; k < 4; k++)
        {
            result[k] = moon.transform.GetChild(k).gameObject.activeSelf;
        }

        return result;
    }

    public void Dispose() => Run.Dispose();
}
