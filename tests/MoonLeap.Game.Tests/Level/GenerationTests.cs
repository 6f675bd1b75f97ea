/*
 * Runs the course builder on a CourseFixture and checks what it places: heights, moon types,
 * orbiters, cans, coins and enemies for endless mode and for various stages. Each test makes a
 * fixture, calls Generate once for it, and reads the builder's lists together with the manager's
 * obs. The builder draws from the host's random generator, which has a fixed seed, so the courses
 * are repeatable. One test replays these draws in step, and another recognises each gap's pattern
 * from its contents with Classify.
 */
using System.Numerics;
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Courses;

/// <summary>
/// The fixture replaces static managers and clears the shared log, so these tests must not run
/// beside others that use them.
/// </summary>
[Collection(OneAtATime.Name)]
public class GenerationTests
{
    /// <summary>
    /// Moons are drawn from L + 10 up to R - 10, which is -8 to 8.
    /// </summary>
    private const float L = CourseFixture.WallLineLeft;
    private const float R = CourseFixture.WallLineRight;
    private const int Precision = 3;

    [Fact]
    public void Endless_course_is_ten_bare_moons_26_5_apart_with_four_coins_in_each_gap()
    {
        using var f = new CourseFixture(gameMode: 0);
        // Orbiters are switched on first, on both existing moons, so the test can see that the
        // builder switches them off again.
        for (var k = 0; k < 4; k++)
        {
            f.FirstMoon.transform.GetChild(k).gameObject.SetActive(true);
            f.StartMoon.transform.GetChild(k).gameObject.SetActive(true);
        }

        var b = f.Generate(stage: 0, moons: 10);

        Assert.Equal(10, f.Manager.obs.Count);
        Assert.Equal(f.Manager.obs, b.Moons);
        Assert.Equal(Enumerable.Repeat(0, 10), b.MoonType);
        Assert.Empty(b.Collectable_Cans);
        Assert.Empty(b.Obstacles);
        Assert.Equal(40, b.Collectable_Coins.Count);
        // Holds the height of the object under the current gap, which for the first gap is the
        // fixture's own moon.
        var below = CourseFixture.FirstMoonAt.Y;
        for (var k = 1; k <= 10; k++)
        {
            var moon = b.Moons[k - 1];
            var p = moon.transform.position;
            // The first placed moon is at 18.4 + 26.5 = 44.9 and the tenth at 283.4.
            Assert.Equal(CourseFixture.FirstMoonAt.Y + 26.5f * k, p.Y, Precision);
            Assert.InRange(p.X, L + 10, R - 10);
            Assert.Equal(0f, p.Z);
            Assert.DoesNotContain(true, CourseFixture.ActiveOrbiters(moon));

            // Pattern 0: a 2 × 2 block on the middle row and 2 below it.
            var m = p.Y - 0.5f * (p.Y - below);
            // Coins are listed gap by gap, four to a gap, so gap k starts at index 4(k - 1). In
            // the first gap the middle row is at 44.9 - 13.25 = 31.65.
            var coins = b.Collectable_Coins.Skip(4 * (k - 1)).Take(4).Select(c => c.transform.position).ToArray();
            // The first coin is the block's left upper corner, and its random x fixes the other
            // three.
            var x = coins[0].X;
            Assert.InRange(x, L + 10, R - 10);
            Assert.Equal(new[] { new Vector2(x, m), new Vector2(x + 2, m), new Vector2(x, m - 2), new Vector2(x + 2, m - 2) }, coins.Select(c => new Vector2(c.X, c.Y)));
            below = p.Y;
        }

        Assert.Same(b.Moons[9], f.Manager.Last);
        Assert.Same(b.Moons[9], f.Manager.Old);
        // Endless mode has no goal, so the last moon is kept in Last and Old but not in
        // LastObstacle.
        Assert.Null(f.Manager.LastObstacle);
        Assert.DoesNotContain(true, CourseFixture.ActiveOrbiters(f.FirstMoon));
        Assert.DoesNotContain(true, CourseFixture.ActiveOrbiters(f.StartMoon));
    }

    [Fact]
    public void Each_placement_draws_its_x_then_its_moon_type_then_the_gap_pattern_and_its_anchors()
    {
        using var f = new CourseFixture(gameMode: 1, current: new Level { Stage_Number = 7 });

        var b = f.Generate(stage: 7, moons: 12);

        // Stage 7: a moon type drawn in [-5, 2), then a pattern in [0, 2): 0 coins only, 1 an enemy and a square.
        var replay = new GameRandom(7);
        var enemies = 0;
        var coins = 0;
        var patterns = new HashSet<int>();
        for (var k = 0; k < 12; k++)
        {
            Assert.Equal(replay.Range(L + 10f, R - 10f), b.Moons[k].transform.position.X);
            // The whole numbers run from -5 to 1, and those below zero count as type 0, so one
            // value in seven gives type 1.
            Assert.Equal(Math.Max(0, replay.Range(-5, 2)), b.MoonType[k]);
            var pattern = replay.Range(0, 2);
            patterns.Add(pattern);
            // Both patterns draw their first anchor from the same range; for pattern 0 it places
            // the coins, for pattern 1 the enemy.
            var anchor = replay.Range(L + 10f, R - 10f);
            if (pattern == 0)
            {
                Assert.Equal(anchor, b.Collectable_Coins[coins].transform.position.X);
            }
            else
            {
                Assert.Equal(anchor, b.Obstacles[enemies++].transform.position.X);
                // The square beside an enemy draws a second anchor from a narrower range, -3 to 8.
                Assert.Equal(replay.Range(L + 15f, R - 10f), b.Collectable_Coins[coins].transform.position.X);
            }

            // Both patterns lay four coins, so the index moves on by four either way.
            coins += 4;
        }

        // Makes sure that this seed reached both branches above; otherwise one of them would pass
        // unchecked.
        Assert.Equal(new[] { 0, 1 }, patterns.Order());
        Assert.Equal((enemies, coins), (b.Obstacles.Count, b.Collectable_Coins.Count));
        // Equal next numbers show that the builder made no further draws after the last gap.
        Assert.Equal(replay.NextUInt(), f.Host.Random.NextUInt());
    }

    [Fact]
    public void No_moons_leaves_the_course_at_the_first_moon()
    {
        using var f = new CourseFixture(gameMode: 0);
        f.FirstMoon.transform.GetChild(0).gameObject.SetActive(true);

        var b = f.Generate(stage: 0, moons: 0);

        Assert.Empty(f.Manager.obs);
        // Even without a placement the builder moves Current from the start moon to the first
        // moon.
        Assert.Equal(new Vector2(CourseFixture.FirstMoonAt.X, CourseFixture.FirstMoonAt.Y), f.Manager.Current);
        Assert.DoesNotContain(true, CourseFixture.ActiveOrbiters(f.FirstMoon));
        Assert.Empty(b.Collectable_Coins);
    }

    [Theory]
    [InlineData(10)] // the first stage of can courses
    [InlineData(12)]
    public void A_can_course_lays_four_cans_then_the_goal_moon(int stage)
    {
        using var f = new CourseFixture(gameMode: 1, current: new Level { Stage_Number = stage });

        var b = f.Generate(stage: stage, moons: 5);

        var obs = f.Manager.obs;
        // The count of 5 covers all placed objects, so it gives four cans and one moon, and the
        // cans share the obs list with it.
        Assert.Equal(new[] { "GasCan", "GasCan", "GasCan", "GasCan", "obst1" }, obs.Select(o => o.name));
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(CourseFixture.FirstMoonAt.Y + 26.5f * (i + 1), obs[i].transform.position.Y, Precision);
        }

        // The cans must be active although their template is not, and must be in the builder's own
        // list too.
        Assert.All(obs.Take(4), c => Assert.True(c.activeSelf && b.Collectable_Cans.Contains(c)));
        // Moons holds only the real moon here, unlike obs, which also holds the cans.
        Assert.Equal(new[] { obs[4] }, b.Moons);
        Assert.Same(obs[4], f.Manager.LastObstacle);
        Assert.Same(f.GoalSprite, obs[4].GetComponent<SpriteRenderer>()!.sprite);
    }

    [Fact]
    public void From_stage_16_moons_stand_twice_the_spacing_apart()
    {
        using var f = new CourseFixture(gameMode: 1, current: new Level { Stage_Number = 16 });

        var b = f.Generate(stage: 16, moons: 3);

        // The doubled spacing is 2 × 26.5 = 53, and the heights below are multiples of it.
        Assert.Equal(53f, b.Current_Offset);
        Assert.Equal(new[] { 53f, 106f, 159f }.Select(d => CourseFixture.FirstMoonAt.Y + d), f.Manager.obs.Select(o => o.transform.position.Y), new FloatEq());
    }

    [Fact]
    public void A_negative_difficulty_keeps_level_mode_gaps_empty_but_not_endless_ones()
    {
        using (var level = new CourseFixture(gameMode: 1, current: new Level { Diffculty = -1 }))
        {
            var b = level.Generate(stage: 8, moons: 6);
            Assert.Equal(-1, b.Diffculty);
            Assert.Empty(b.Obstacles);
            Assert.Empty(b.Collectable_Coins);
        }

        using (var endless = new CourseFixture(gameMode: 0, current: new Level { Diffculty = -1 }))
        {
            var b = endless.Generate(stage: 0, moons: 3);
            // Endless mode ignores the negative value: three gaps with four coins each make 12.
            Assert.Equal(12, b.Collectable_Coins.Count);
        }
    }

    [Fact]
    public void Stage_6_gives_about_one_moon_in_seven_a_single_orbiter_at_30()
    {
        // The negative difficulty keeps the gaps empty, so only the moons and their orbiters are
        // left to look at.
        using var f = new CourseFixture(gameMode: 1, current: new Level { Diffculty = -1 });

        var b = f.Generate(stage: 6, moons: 140);

        var withOrbiter = b.MoonType.Count(t => t == 1);
        Assert.All(b.MoonType, t => Assert.InRange(t, 0, 1));
        // One in seven of 140 is 20 on average; the wide range allows for chance.
        Assert.InRange(withOrbiter, 8, 35);
        for (var i = 0; i < b.Moons.Count; i++)
        {
            var active = CourseFixture.ActiveOrbiters(b.Moons[i]);
            // Type 1 switches on the first orbiter alone, and type 0 none.
            Assert.Equal(new[] { b.MoonType[i] == 1, false, false, false }, active);
            if (b.MoonType[i] == 1)
            {
                Assert.Equal(30f, b.Moons[i].transform.GetChild(0).gameObject.GetComponent<RotateObstacle>()!._angle);
            }
        }

        // The first enemy behaviour found in a copy (its first orbiter) points at that copy.
        Assert.Same(b.Moons[3], b.Moons[3].GetComponentInChildren<RotateObstacle>()!.Parent);
    }

    /// <summary>
    /// Stage 0 stands for endless mode without a level; the others run in level mode. The numbers
    /// are the patterns that Classify must find, no more and no fewer.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0 })]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 0 })]
    [InlineData(3, new[] { 1 })]
    [InlineData(5, new[] { 0 })]
    [InlineData(8, new[] { 0, 1 })]
    [InlineData(10, new[] { 0 })]
    [InlineData(12, new[] { 0, 1, 2 })]
    [InlineData(15, new[] { 0, 1, 2, 3, 4, 5, 6 })]
    [InlineData(18, new[] { 10, 11, 12, 13, 14 })]
    [InlineData(21, new[] { 16, 17 })]
    [InlineData(24, new[] { 16, 17, 18 })]
    [InlineData(27, new[] { 16, 17, 18, 19 })]
    public void The_stage_decides_which_patterns_fill_the_gaps(int stage, int[] expected)
    {
        using var f = new CourseFixture(gameMode: stage == 0 ? 0 : 1, current: stage == 0 ? null : new Level { Stage_Number = stage });

        // Eighty gaps give each possible pattern room to turn up, and the fixed seed makes the
        // outcome the same on each run.
        var b = f.Generate(stage, moons: 80);

        var seen = new SortedSet<int>();
        var below = CourseFixture.FirstMoonAt.Y;
        // The walk goes over obs and not Moons, because in a can course the cans are also ends of
        // gaps.
        foreach (var placed in f.Manager.obs)
        {
            var top = placed.transform.position.Y;
            // The small margin at both ends leaves out the objects that bound the gap, so a can
            // from obs is not counted as part of a pattern.
            bool InGap(GameObject o) => o.transform.position.Y > below + 1e-3f && o.transform.position.Y < top - 1e-3f;
            seen.Add(Classify(b.Obstacles.Where(InGap).ToList(), b.Collectable_Cans.Count(InGap), b.Collectable_Coins.Count(InGap)));
            below = top;
        }

        // The set is sorted, so the expected numbers have to be written in ascending order.
        Assert.Equal(expected, seen);
    }

    /// <summary>Recognises a gap's pattern from what it holds.</summary>
    private static int Classify(List<GameObject> enemies, int cans, int coins)
    {
        var kinds = enemies.Select(e => e.GetComponent<RotateObstacle>()!.Enemy_Type).ToArray();
        var xs = enemies.Select(e => e.transform.position.X).ToArray();
        // The distance between the first two enemies separates patterns with equal counts;
        // rounding removes the float error. With fewer than two enemies it is 0.
        var spread = xs.Length > 1 ? MathF.Round(xs[1] - xs[0]) : 0;
        // The counts come first and the distances or the first enemy's kind settle ties. Two
        // enemies and four coins are pattern 2 at a distance of 3 and pattern 3 at 9. Four enemies
        // with coins span 15 in both patterns 5 and 6, so the first distance decides. A gap that
        // fits none throws, so an unexpected layout cannot pass unnoticed.
        return (cans, enemies.Count, coins) switch
        {
            (0, 0, 4) => 0,
            (0, 1, 4) => 1,
            (0, 2, 4) when spread == 3 => 2,
            (0, 2, 4) when spread == 9 => 3,
            (0, 4, 0) => 4,
            (0, 4, 4) when MathF.Round(xs[3] - xs[0]) == 15 && spread == 9 => 5,
            (0, 4, 4) when MathF.Round(xs[3] - xs[0]) == 15 && spread == 3 => 6,
            (1, 12, 4) => 10,
            (1, 2, 4) when kinds[0] == 1 => 11,
            (1, 4, 4) => 12,
            (1, 6, 4) => 13,
            (1, 8, 4) => 14,
            (1, 1, 4) when kinds[0] == 3 => 16,
            (1, 2, 4) when kinds[0] == 3 && spread == 3 => 17,
            (1, 2, 4) when kinds[0] == 3 && spread == 9 => 18,
            (1, 10, 4) => 19,
            _ => throw new Xunit.Sdk.XunitException($"unknown gap: {cans} cans, {coins} coins, enemies at {string.Join(", ", xs)}"),
        };
    }

    private sealed class FloatEq : IEqualityComparer<float>
    {
        /// <summary>
        /// Heights are sums of floats, so values less than 0.001 apart count as equal.
        /// </summary>
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;

        /// <summary>
        /// Values that count as equal must have equal hash codes; with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
