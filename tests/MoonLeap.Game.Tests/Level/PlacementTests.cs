/*
 * Checks where LevelGenerator.LayOut puts enemies, cans and coins between two placements, and how
 * it draws the random horizontal anchors. A compact text layout describes each pattern; the first
 * test parses it with Item and compares it with the builder's lists, item by item in creation
 * order. A second test replays the same random sequence to pin the order and number of draws. The
 * remaining tests cover the lowest coin height, the hidden can of pattern 15, and Many_Enemy when
 * no older placement exists.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Courses;

[Collection(OneAtATime.Name)]
public partial class PlacementTests
{
    // Wide walls, so that even the rows anchored up to R − 38 have room.
    private const float L = -25f;
    private const float R = 25f;
    /// <summary>
    /// The older and newer placements stand 26.5 apart, the gap whose fractions RowY uses.
    /// </summary>
    private const float OldY = 100f;
    private const float LastY = 126.5f;

    /// <summary>
    /// Rows are measured down from the newer placement: U a third of the gap (about 117.67), M half
    /// (113.25) and D three quarters (106.625). The values are compared without tolerance, so the
    /// form of the arithmetic matters for U, which has no exact float.
    /// </summary>
    private static float RowY(char row) => row switch
    {
        'M' => LastY - 13.25f,
        'U' => LastY - 26.5f / 3f,
        'D' => LastY - 19.875f,
        _ => throw new ArgumentOutOfRangeException(nameof(row)),
    };

    /// <summary>
    /// Layouts: groups "ROW lo hi: items" share one anchor drawn in [L + lo, R − hi]; an item is an enemy (e)
    /// or a can (c) at its offset, optionally on another row (prefix), of kind kN (enemies default to 1),
    /// a trigger (t), with sideways direction dN. After "||" the coin square: its row and anchor interval.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "M 10 10: e0 || M 15 10")]
    [InlineData(1, 6, "M 10 10: e0k2 || M 15 10")]
    [InlineData(2, 3, "M 10 15: e3 e6 || M 15 10")]
    [InlineData(2, 6, "M 10 15: e3k2td1 e6k2td1 || M 15 10")]
    [InlineData(3, 14, "M 10 15: e3 e12 || M 15 10")]
    [InlineData(4, 14, "M 0 15: e3 e6 e9 e12")]
    [InlineData(5, 14, "M 15 10: e3 e12 e15 e18 || M 0 10")]
    [InlineData(6, 14, "M 0 20: e3 e6 e9 e18 || M 15 10")]
    [InlineData(7, 14, "M 0 35: e3 e12 e27 e30 || M 15 10")]
    [InlineData(8, 14, "M 0 30: e3 e6 e9 e18 e21 e24 || M 15 10")]
    [InlineData(9, 14, "M 0 38: e3 e6 e9 e12 e21 e24 e27 e30 || M 15 10")]
    [InlineData(10, 17, "U 10 15: e3 e6 e9 e12 e21 e24 e27 e30 | M 10 15: e3 c7 e12 | D 10 15: e3 e6 || D 15 10")]
    [InlineData(11, 17, "U 10 15: e3 e6 | M 10 15: c7 || D 15 10")]
    [InlineData(12, 17, "U 10 15: e3 e6 | M 10 15: c7 | D 10 15: e3 e6 || D 15 10")]
    [InlineData(13, 17, "U 10 21: e3 e12 e21 | M 10 15: c7 | D 10 15: e3 e12 e21 || D 15 10")]
    [InlineData(14, 17, "U 10 15: e3 e6 | M 10 15: c7 | D 10 15: e3 e6 e9 e24 e27 e30 || D 15 10")]
    [InlineData(15, 17, "U 10 15: e3 e6 e9 e24 e27 e30 | D 10 15: e3 e12 e27 e30 || D 15 10")]
    [InlineData(16, 20, "M 0 10: e0k3 c4 || M 15 10")]
    [InlineData(17, 20, "M 10 15: e3k3t c4 e6k3t || M 15 10")]
    [InlineData(18, 24, "M 10 15: e3k3 e12k3 c6 || M 15 10")]
    [InlineData(19, 26, "M 10 15: e3 e6 e9 e12 e15 e18 e21 e24 e27 e30 Uc7 || U 15 10")]
    [InlineData(20, 26, "M 10 15: e3k4td1 e6k4td-1 || M 15 10")]
    public void Pattern_rows_stand_at_fixed_fractions_of_a_26_5_gap(int pattern, int stage, string layout)
    {
        using var f = new CourseFixture();
        // With the template's trigger off, a trigger on a copy must come from the pattern, as the
        // check for a missing "t" needs.
        f.EnemyTemplate.GetComponent<CircleCollider>()!.isTrigger = false;
        var b = new LevelGenerator { stage = stage, Can = f.CanTemplate, Coins = f.CoinTemplate };

        b.LayOut(pattern, LastY, OldY, f.EnemyTemplate, L, R);

        var parts = layout.Split("||");
        // Both indexes run on across the groups, so a layout must list its items in the order in
        // which the builder records them.
        var enemyIndex = 0;
        var canIndex = 0;
        foreach (var group in parts[0].Split('|'))
        {
            var head = group.Split(':', 2);
            var h = head[0].Trim().Split(' ');
            var groupRow = h[0][0];
            // The two numbers are margins from the walls: "10 15" allows anchors from -15 to 10.
            float lo = L + float.Parse(h[1]), hi = R - float.Parse(h[2]);
            // The anchor starts afresh for each group, as each row has its own draw.
            float? anchor = null;
            foreach (var token in head[1].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var m = Item().Match(token);
                Assert.True(m.Success, token);
                // A prefix moves one item to another row while it keeps the group's anchor: in
                // pattern 19, "Uc7" stands on row U, 7 to the right of the anchor of row M.
                var row = m.Groups["row"].Success ? m.Groups["row"].Value[0] : groupRow;
                var offset = float.Parse(m.Groups["off"].Value);
                var obj = m.Groups["type"].Value == "e" ? b.Obstacles[enemyIndex++] : b.Collectable_Cans[canIndex++];
                var p = obj.transform.position;
                Assert.Equal(RowY(row), p.Y);
                Assert.Equal(0f, p.Z);
                // The first item defines the anchor and the later ones are held to it. With "e3
                // e6", a first enemy at -2 gives anchor -5, so the second must stand at 1.
                anchor ??= p.X - offset;
                Assert.Equal(anchor.Value + offset, p.X, 4);
                Assert.True(obj.activeSelf);
                if (m.Groups["type"].Value == "e")
                {
                    var enemy = obj.GetComponent<RotateObstacle>()!;
                    var collider = obj.GetComponent<CircleCollider>()!;
                    Assert.Equal(m.Groups["k"].Success ? int.Parse(m.Groups["k"].Value) : 1, enemy.Enemy_Type);
                    Assert.Equal(m.Groups["trig"].Success, collider.isTrigger);
                    if (m.Groups["trig"].Success)
                    {
                        Assert.Same(collider, enemy.colider);
                    }

                    // Direction is checked where the layout states one; a missing "d" leaves dirx
                    // unchecked, whereas a missing "k" or "t" still demands kind 1 or a
                    // non-trigger.
                    if (m.Groups["d"].Success)
                    {
                        Assert.Equal(int.Parse(m.Groups["d"].Value), enemy.dirx);
                    }
                }
            }

            Assert.InRange(anchor!.Value, lo, hi);
        }

        // Equal counts rule out recorded objects that the layout does not mention.
        Assert.Equal(enemyIndex, b.Obstacles.Count);
        Assert.Equal(canIndex, b.Collectable_Cans.Count);
        Assert.Equal(b.Obstacles.Count == 0 ? null : b.Obstacles[^1], b.insEnemy);

        // A layout without "||", as for pattern 4, demands that no coins were recorded.
        if (parts.Length == 1)
        {
            Assert.Empty(b.Collectable_Coins);
            return;
        }

        var sq = parts[1].Trim().Split(' ');
        var y = RowY(sq[0][0]);
        var coins = b.Collectable_Coins.Select(c => c.transform.position).ToArray();
        Assert.Equal(4, coins.Length);
        Assert.Equal(4, b.Collectable_Coins.Distinct().Count());
        var x = coins[0].X;
        Assert.InRange(x, L + float.Parse(sq[1]), R - float.Parse(sq[2]));
        // The square hangs below its row, 2 wide and 2 high, and is filled left to right, upper
        // pair first. On row D its heights are 102.625 and 100.625.
        Assert.Equal(new[] { new Vector3(x, y - 4, 0), new Vector3(x + 2, y - 4, 0), new Vector3(x, y - 6, 0), new Vector3(x + 2, y - 6, 0) }, coins);
        Assert.Equal(x, b.dx);
        Assert.Same(b.Collectable_Coins[^1], b.canins);
    }

    /// <summary>
    /// Suffixes must come in the order kind, trigger, direction: "e6k4td-1" is an enemy at offset
    /// 6, kind 4, a trigger, with dirx -1.
    /// </summary>
    [GeneratedRegex(@"^(?<row>[MUD])?(?<type>[ec])(?<off>\d+)(k(?<k>\d))?(?<trig>t)?(d(?<d>-?1))?$")]
    private static partial Regex Item();

    /// <summary>
    /// The anchors are drawn row by row in layout order, the coin square's last; a row that shares the
    /// anchor above draws nothing. Each anchor is read back from its row's first object: an enemy at +3
    /// (eN: Obstacles[N]), the can at +7 (cN) or the square's first coin (s).
    /// </summary>
    [Theory]
    [InlineData(10, "e0 e8 e10 s", "10 15, 10 15, 10 15, 15 10")]
    [InlineData(13, "e0 c0 e3 s", "10 21, 10 15, 10 15, 15 10")]
    [InlineData(19, "e0 s", "10 15, 15 10")]
    [InlineData(5, "e0 s", "15 10, 0 10")]
    public void Pattern_anchors_are_drawn_in_layout_order(int pattern, string firsts, string intervals)
    {
        using var f = new CourseFixture();
        var b = new LevelGenerator { stage = 20, Can = f.CanTemplate, Coins = f.CoinTemplate };

        b.LayOut(pattern, LastY, OldY, f.EnemyTemplate, L, R);

        // The replay works because the fixture's host random starts from the same seed, 7;
        // changing the seed there breaks this test.
        var replay = new GameRandom(7);
        var items = firsts.Split(' ');
        var bounds = intervals.Split(',');
        for (var i = 0; i < items.Length; i++)
        {
            // Indexes count recorded objects across rows: pattern 10 has eight enemies on row U
            // and two on row M, so its rows begin at e0, e8 and e10.
            var anchor = items[i][0] switch
            {
                'e' => b.Obstacles[int.Parse(items[i][1..])].transform.position.X - 3f,
                'c' => b.Collectable_Cans[int.Parse(items[i][1..])].transform.position.X - 7f,
                _ => b.Collectable_Coins[0].transform.position.X,
            };
            var lohi = bounds[i].Trim().Split(' ');
            // Each call consumes a draw, so the intervals must be listed in drawing order; one
            // swapped or extra draw shifts the values after it.
            Assert.Equal(replay.Range(L + float.Parse(lohi[0]), R - float.Parse(lohi[1])), anchor, 4);
        }

        // No other draw was made.
        Assert.Equal(replay.NextUInt(), f.Host.Random.NextUInt());
    }

    [Fact]
    public void The_square_under_the_lower_row_ends_0_625_above_the_older_moon()
    {
        using var f = new CourseFixture();
        var b = new LevelGenerator { stage = 17, Can = f.CanTemplate, Coins = f.CoinTemplate };

        b.LayOut(12, LastY, OldY, f.EnemyTemplate, L, R);

        // Row D lies at 126.5 - 19.875 = 106.625 and the lower coins 6 below it, at 100.625. These
        // values are exact in binary, so no tolerance is needed.
        Assert.Equal(OldY + 0.625f, b.Collectable_Coins.Min(c => c.transform.position.Y));
    }

    [Fact]
    public void The_can_of_pattern_15_is_made_but_neither_shown_nor_recorded()
    {
        using var f = new CourseFixture();
        var b = new LevelGenerator { stage = 17, Can = f.CanTemplate, Coins = f.CoinTemplate };

        b.LayOut(15, LastY, OldY, f.EnemyTemplate, L, R);

        // The can is reachable through can2ins although it is inactive and absent from
        // Collectable_Cans.
        Assert.NotNull(b.can2ins);
        Assert.False(b.can2ins!.activeSelf);
        Assert.Equal(RowY('M'), b.can2ins.transform.position.Y);
        Assert.Empty(b.Collectable_Cans);
    }

    [Fact]
    public void Without_an_older_placement_nothing_is_drawn_or_made()
    {
        using var f = new CourseFixture(gameMode: 1);
        var b = new LevelGenerator { stage = 26, Can = f.CanTemplate, Coins = f.CoinTemplate };
        var placed = GameObject.Instantiate(f.FirstMoon, new Vector3(0, 50, 0));
        // With Old null there is no gap to fill, so Many_Enemy just makes the new placement the
        // Old one for a later call.
        f.Manager.Old = null;
        f.Manager.Last = placed;
        // Counted after the placement is instantiated, so that object is not taken for one made by
        // Many_Enemy.
        var objects = f.Scene.ObjectCount;

        b.Many_Enemy(placed, f.EnemyTemplate, CourseFixture.WallLineLeft, CourseFixture.WallLineRight);

        Assert.Equal(objects, f.Scene.ObjectCount);
        Assert.Same(placed, f.Manager.Old);
        // The next number still equals the first one from seed 7, which proves that no draw was
        // consumed.
        Assert.Equal(new GameRandom(7).NextUInt(), f.Host.Random.NextUInt());
    }
}
