/*
 * Checks the shipped level files, first as data and then in play. The first class loads them
 * together and tests their numbering, lengths and counts; the second starts each stage in the
 * gameplay scene and runs it for 30 steps. Both clear the static log before the work they judge,
 * so earlier messages do not count.
 */
using MoonLeap.Engine;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Courses;

[Collection(OneAtATime.Name)]
public class ShippedLevelTests
{
    [Fact]
    public void All_27_shipped_levels_load_cleanly_and_grow_longer_with_the_stage()
    {
        Log.ClearRecent();

        var levels = LevelFiles.LoadShipped();

        Assert.DoesNotContain(Log.RecentLines(), l => l.StartsWith("level file", StringComparison.Ordinal));
        // Comparing the sequences checks the order too, which the neighbour comparison below
        // relies on.
        Assert.Equal(Enumerable.Range(1, 27), levels.Select(l => l.Stage_Number));
        for (var i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].Number_of_Balls >= levels[i - 1].Number_of_Balls, $"stage {levels[i].Stage_Number} is shorter than the one before");
        }

        Assert.All(levels, l =>
        {
            // Cans standing in a moon's place count towards the length. The Moons.Count test must
            // come first, since IsPlacement reads the last moon.
            Assert.Equal(l.Number_of_Balls, l.Moons.Count + l.Collectable_Cans.Count(c => l.Moons.Count > 0 && c.Y > 0 && IsPlacement(l, c)));
            Assert.True(l.Diffculty >= 0);
        });
    }

    /// <summary>A can that stands on the course's spine: exactly a whole number of steps above the first moon.</summary>
    private static bool IsPlacement(Level l, System.Numerics.Vector3 can)
    {
        var step = l.Stage_Number >= 16 ? 53f : 26.5f;
        // The base is found by going down from the last moon: at height 100 with 3 balls and step
        // 26.5 it is 20.5, so a can at 47 gives k = 1.
        var k = (can.Y - (l.Moons[^1].Y - l.Number_of_Balls * step)) / step;
        return MathF.Abs(k - MathF.Round(k)) < 1e-3f;
    }
}

[Collection(OneAtATime.Name)]
public class ShippedLevelPlayTests
{
    public static TheoryData<int> Stages() => new(Enumerable.Range(1, 27));

    [Theory]
    [MemberData(nameof(Stages))]
    public void A_shipped_level_lays_out_in_the_gameplay_scene_with_its_top_moon_as_the_goal(int stage)
    {
        var level = LevelFiles.LoadShipped().Single(l => l.Stage_Number == stage);
        Log.ClearRecent();

        using var play = new World.PlayFixture(gameMode: 1, level: level);
        play.Step(30);

        Assert.Equal(0, Log.ExceptionCount);
        var goal = play.Lm.LastObstacle!;
        // The goal must be a created copy, not the template moon.
        Assert.NotSame(play.Lm.obst1, goal);
        Assert.Equal(level.Moons[^1].X, goal.transform.position.X, 3);
        // The course sinks from the first frame on, at most 0.1 a frame.
        Assert.InRange(level.Moons[^1].Y - goal.transform.position.Y, 0f, 31 * 0.1f + 1e-3f);
    }
}
