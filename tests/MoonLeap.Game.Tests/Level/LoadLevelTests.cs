/*
 * Checks how LevelGenerator.Load_Level turns a Level asset into scene objects, and how
 * Level.ApplyMoonType sets a moon's orbiters. The loading tests hand an asset and a game mode to a
 * CourseFixture, run the loader on the fixture's templates, then read the outcome back from the
 * scene, the builder's lists and the fixture's Manager. Changes to a template or to the Manager
 * come before the load, because the assertions compare against that starting state. Sharing one
 * xUnit collection keeps these tests from running in parallel with its other members, which
 * matters because the log read here is static.
 */
using System.Numerics;
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Courses;

[Collection(OneAtATime.Name)]
public class LoadLevelTests
{
    /// <summary>
    /// Types 1 to 4 give the number of leading children left on, and child k gets the angle 30 * (k
    /// + 1): type 2 keeps children 0 and 1, at 30 and 60. Values outside that range, here -1, 0 and
    /// 5, leave all four off.
    /// </summary>
    [Theory]
    [InlineData(0, new float[0])]
    [InlineData(-1, new float[0])]
    [InlineData(5, new float[0])]
    [InlineData(1, new[] { 30f })]
    [InlineData(2, new[] { 30f, 60f })]
    [InlineData(4, new[] { 30f, 60f, 90f, 120f })]
    public void Moon_type_switches_on_the_first_orbiters_with_their_angles(int type, float[] angles)
    {
        using var f = new CourseFixture();
        var moon = GameObject.Instantiate(f.FirstMoon, Vector3.Zero);
        for (var k = 0; k < 4; k++)
        {
            // Starting with all four on proves that ApplyMoonType switches the surplus children
            // off, whatever state the template gave them.
            moon.transform.GetChild(k).gameObject.SetActive(true);
        }

        Level.ApplyMoonType(moon, type);

        for (var k = 0; k < 4; k++)
        {
            var child = moon.transform.GetChild(k).gameObject;
            Assert.Equal(k < angles.Length, child.activeSelf);
            if (k < angles.Length)
            {
                Assert.Equal(angles[k], child.GetComponent<RotateObstacle>()!._angle);
            }
        }
    }

    /// <summary>
    /// The lists are uneven on purpose of the test: five moons have three types and two obstacles
    /// have one trigger entry, so the loader meets indexes that have no entry.
    /// </summary>
    private static Level Asset() => new()
    {
        Stage_Number = 4,
        Diffculty = 3,
        Collectable_Coins = { new(1, 20, 0), new(3, 20, 0) },
        Collectable_Cans = { new(2, 30, 0) },
        Obstacles = { new(-5, 25, 0), new(5, 26, 0) },
        Obstacle_Type = { 2, 3 },
        EnemyTrigger = { false },
        Moons = { new(0, 40, 0), new(1, 60, 0), new(2, 80, 0), new(3, 100, 0), new(4, 120, 0) },
        Moon_Type = { 4, 0, 1 },
    };

    [Fact]
    public void Loading_lays_out_coins_then_cans_then_enemies_then_moons_and_tolerates_short_lists()
    {
        using var f = new CourseFixture(gameMode: 1, current: Asset());
        // The builder starts with a different Diffculty and one stale obstacle. The assertions
        // below hold if loading replaces both instead of keeping or appending.
        var builder = new LevelGenerator { Diffculty = 9 };
        builder.Obstacles.Add(f.FirstMoon);

        builder.Load_Level(f.CoinTemplate, f.CanTemplate, f.EnemyTemplate, f.FirstMoon);

        // Creation order in the scene: every coin before every can, before every enemy, before every moon.
        var order = new List<string>();
        for (var i = 0; i < f.Scene.ObjectCount; i++)
        {
            var o = f.Scene.GetObject(i);
            // The "or" parts all belong to the name pattern, so the tests after it apply to each
            // of the four names. Copies carry their template's name, hence the templates are
            // excluded by reference, and the parent test drops nested objects.
            if (o.transform.parent == null && o.name is "Collectable" or "GasCan" or "enemies" or "obst1" && o != f.CoinTemplate && o != f.CanTemplate && o != f.EnemyTemplate && o != f.FirstMoon)
            {
                order.Add(o.name);
            }
        }

        Assert.Equal(new[] { "Collectable", "Collectable", "GasCan", "enemies", "enemies", "obst1", "obst1", "obst1", "obst1", "obst1" }, order);
        Assert.All(f.Copies(f.CoinTemplate).Concat(f.Copies(f.CanTemplate)).Concat(f.Copies(f.EnemyTemplate)).Concat(f.Copies(f.FirstMoon)), o => Assert.True(o.activeSelf));

        Assert.Equal(3, builder.Diffculty);
        var enemies = f.Copies(f.EnemyTemplate);
        // Equality with the scene copies shows that the stale entry is gone and that enemies are
        // recorded in creation order.
        Assert.Equal(enemies, builder.Obstacles);
        Assert.Equal(new[] { 2, 3 }, enemies.Select(e => e.GetComponent<RotateObstacle>()!.Enemy_Type));
        // The template is a trigger; entry false and a missing entry both give a non-trigger.
        Assert.All(enemies, e => Assert.False(e.GetComponent<CircleCollider>()!.isTrigger));
        Assert.Equal(new Vector3(5, 26, 0), enemies[1].transform.position);
        // Loaded coins, cans and moons exist in the scene but are not entered in the builder's
        // lists, unlike the enemies.
        Assert.Empty(builder.Collectable_Coins);
        Assert.Empty(builder.Collectable_Cans);
        Assert.Empty(builder.Moons);

        var moons = f.Copies(f.FirstMoon);
        // Moon_Type { 4, 0, 1 } gives four, no and one orbiter to moons 0 to 2; moons 3 and 4 have
        // no entry and show none.
        Assert.Equal(new[] { true, true, true, true }, CourseFixture.ActiveOrbiters(moons[0]));
        Assert.Equal(new[] { false, false, false, false }, CourseFixture.ActiveOrbiters(moons[1]));
        Assert.Equal(new[] { true, false, false, false }, CourseFixture.ActiveOrbiters(moons[2]));
        Assert.Equal(new[] { false, false, false, false }, CourseFixture.ActiveOrbiters(moons[3]));
        Assert.Equal(new[] { false, false, false, false }, CourseFixture.ActiveOrbiters(moons[4]));

        // One line is logged for each moon index past the end of Moon_Type: with three types and
        // five moons, these are 3 and 4.
        var outLines = Log.RecentLines().Where(l => l.StartsWith("Out At", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "Out At3", "Out At4" }, outLines);

        // In game mode 1 the last moon becomes the goal, so it is entered in the Manager and wears
        // the goal sprite, while Old is the first moon that was passed in.
        Assert.Same(moons[4], f.Manager.LastObstacle);
        Assert.Same(moons[4], f.Manager.Last);
        Assert.Equal(new Vector2(4, 120), f.Manager.Current);
        Assert.Same(f.GoalSprite, moons[4].GetComponent<SpriteRenderer>()!.sprite);
        Assert.Same(f.FirstMoon, f.Manager.Old);
    }

    [Fact]
    public void A_trigger_entry_makes_a_trigger_whatever_the_template_has()
    {
        var asset = new Level { Obstacles = { new(0, 1, 0), new(0, 2, 0) }, Obstacle_Type = { 1, 1 }, EnemyTrigger = { true, false } };
        using var f = new CourseFixture(gameMode: 1, current: asset);
        // The template is set opposite to the first entry, so a trigger on the first copy can come
        // from the asset alone.
        f.EnemyTemplate.GetComponent<CircleCollider>()!.isTrigger = false;
        var builder = new LevelGenerator();

        builder.Load_Level(f.CoinTemplate, f.CanTemplate, f.EnemyTemplate, f.FirstMoon);

        Assert.Equal(new[] { true, false }, builder.Obstacles.Select(e => e.GetComponent<CircleCollider>()!.isTrigger));
    }

    [Fact]
    public void An_empty_asset_or_no_asset_creates_nothing_and_leaves_the_goal_alone()
    {
        foreach (var asset in new[] { new Level(), null })
        {
            using var f = new CourseFixture(gameMode: 1, current: asset);
            var objects = f.Scene.ObjectCount;
            // Null and StartMoon are distinct known values, so a load that touched either field
            // would show.
            f.Manager.LastObstacle = null;
            f.Manager.Last = f.StartMoon;

            new LevelGenerator().Load_Level(f.CoinTemplate, f.CanTemplate, f.EnemyTemplate, f.FirstMoon);

            Assert.Equal(objects, f.Scene.ObjectCount);
            Assert.Null(f.Manager.LastObstacle);
            Assert.Same(f.StartMoon, f.Manager.Last);
        }
    }

    [Fact]
    public void In_endless_mode_the_last_moon_of_an_asset_is_not_the_goal()
    {
        var asset = new Level { Moons = { new(0, 40, 0) }, Moon_Type = { 0 } };
        using var f = new CourseFixture(gameMode: 0, current: asset);

        new LevelGenerator().Load_Level(f.CoinTemplate, f.CanTemplate, f.EnemyTemplate, f.FirstMoon);

        Assert.Null(f.Manager.LastObstacle);
        // The moon is still created in mode 0; what it lacks is the goal sprite and the
        // LastObstacle entry.
        Assert.NotSame(f.GoalSprite, f.Copies(f.FirstMoon)[0].GetComponent<SpriteRenderer>()!.sprite);
    }
}
