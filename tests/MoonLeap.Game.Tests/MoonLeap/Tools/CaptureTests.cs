/*
 * Checks that a generated course can be captured into level data and that the stored data lays out
 * the same course again. The first test works in memory: the fixture generates a course, a few
 * objects are added by hand, and Populate_Positions copies the builder's lists into the level
 * asset. The other tests go through LevelCapture.Run and judge it by its exit code, its two
 * writers and the level file. The Capture helper swaps in the fixture's scene, while one test
 * keeps the tool's own gameplay scene and another registers an empty one.
 */
using System.Numerics;
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Game.Tests.Courses;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Executable.Tools;

/// <summary>
/// Tests in one xUnit collection do not run beside each other, which matters here because Log and
/// its recent lines are static.
/// </summary>
[Collection(OneAtATime.Name)]
public class CaptureTests
{
    [Fact]
    public void Capture_after_three_moons_replaces_every_list_with_the_builders_course()
    {
        // The lists start out filled, with five moons against the three generated below, so a
        // capture that appended instead of replacing would give 8 moons and fail.
        var asset = new Level
        {
            Stage_Number = 8,
            Number_of_Balls = 3,
            Diffculty = 0,
            Moons = { Vector3.One, Vector3.One, Vector3.One, Vector3.One, Vector3.One },
            Moon_Type = { 1, 1, 1, 1, 1 },
            Obstacles = { Vector3.One },
            Obstacle_Type = { 4 },
            EnemyTrigger = { true },
            Collectable_Cans = { Vector3.One },
            Collectable_Coins = { Vector3.One },
        };
        using var f = new CourseFixture(gameMode: 1, current: asset, seed: 3);
        var b = f.Generate(stage: 8, moons: 3);
        // One enemy is made a trigger by hand, to see that triggers are read from the colliders.
        var fakeEnemy = GameObject.Instantiate(f.EnemyTemplate, new Vector3(1, 2, 0));
        fakeEnemy.GetComponent<RotateObstacle>()!.Enemy_Type = 3;
        b.Obstacles.Add(fakeEnemy);
        // The asset's old can stands at (1, 1, 1), so finding just one can at (4, 5, 0) proves
        // that the old entry went and this one came in.
        b.Collectable_Cans.Add(GameObject.Instantiate(f.CanTemplate, new Vector3(4, 5, 0)));

        b.Populate_Positions();

        Assert.Contains("Coins Scale " + b.Collectable_Coins.Count, Log.RecentLines());
        Assert.Equal(3, asset.Moons.Count);
        Assert.Equal(b.MoonType, asset.Moon_Type);
        // Positions are compared in list order, because Moon_Type, Obstacle_Type and EnemyTrigger
        // are matched to their objects by index.
        Assert.Equal(b.Moons.Select(m => m.transform.position), asset.Moons);
        Assert.Equal(b.Obstacles.Select(e => e.transform.position), asset.Obstacles);
        Assert.Equal(b.Obstacles.Select(e => e.GetComponent<RotateObstacle>()!.Enemy_Type), asset.Obstacle_Type);
        Assert.Equal(b.Obstacles.Select(e => e.GetComponent<CircleCollider>()!.isTrigger), asset.EnemyTrigger);
        Assert.Equal(new Vector3(4, 5, 0), Assert.Single(asset.Collectable_Cans));
        Assert.Equal(b.Collectable_Coins.Select(c => c.transform.position), asset.Collectable_Coins);
        Assert.Equal((8, 3, 0), (asset.Stage_Number, asset.Number_of_Balls, asset.Diffculty));
    }

    /// <summary>
    /// Runs the tool with the fixture's course registered as the gameplay scene, and hands back the
    /// exit code and the text of both writers.
    /// </summary>
    private static int Capture(int stage, int moons, int seed, string file, out string output, out string error, int difficulty = 0)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = LevelCapture.Run(stage, moons, difficulty, seed, file, o, e, host => host.RegisterScene(GameScenes.Gameplay, CourseFixture.Build));
        output = o.ToString();
        error = e.ToString();
        return code;
    }

    [Fact]
    public void The_capture_tool_writes_a_level_file_that_a_seed_replays_and_loading_lays_out_again()
    {
        var folder = Path.Combine(Path.GetTempPath(), "moonleap-capture-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Neither folder exists yet, so the tool has to create them. Two folders also keep the
            // second file out of LoadShipped's way, which must find a single level in the first.
            var first = Path.Combine(folder, "a", "level08.json");
            var again = Path.Combine(folder, "b", "level08.json");
            Assert.Equal(0, Capture(8, 4, 11, first, out var output, out _));
            Assert.Equal(0, Capture(8, 4, 11, again, out _, out _));
            Assert.Equal(File.ReadAllText(first), File.ReadAllText(again));
            Assert.Contains("4 moons", output);

            var level = Assert.Single(LevelFiles.LoadShipped(Path.GetDirectoryName(first)));
            Assert.Equal((8, 4, 1, 0), (level.Stage_Number, level.Number_of_Balls, level.Mode, level.Diffculty));
            Assert.Equal(4, level.Moons.Count);
            // The starting moon is not stored: the first stored moon is already one step of 26.5
            // above it, so the fourth is 4 * 26.5 = 106 above.
            Assert.Equal(CourseFixture.FirstMoonAt.Y + 4 * 26.5f, level.Moons[^1].Y, 3);
            Assert.Equal(16, level.Collectable_Coins.Count);

            // Loading the stored course puts every object back where the generation left it.
            using var f = new CourseFixture(gameMode: 1, current: level);
            // A new generator holds nothing from the capture, so what it lays out can come only
            // from the loaded level.
            var builder = new LevelGenerator();
            builder.Load_Level(f.CoinTemplate, f.CanTemplate, f.EnemyTemplate, f.FirstMoon);
            Assert.Equal(level.Moons, f.Copies(f.FirstMoon).Select(m => m.transform.position));
            Assert.Equal(level.Obstacles, builder.Obstacles.Select(m => m.transform.position));

            // Another seed must change the text; otherwise the equality above would also hold for
            // a tool that ignored its seed.
            Assert.Equal(0, Capture(8, 4, 12, again, out _, out _));
            Assert.NotEqual(File.ReadAllText(first), File.ReadAllText(again));
        }
        finally
        {
            // A failure before the first write leaves no folder, and Directory.Delete would then
            // throw and hide the real failure.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void A_capture_in_the_real_gameplay_scene_climbs_from_the_first_moon_in_whole_steps()
    {
        var file = Path.Combine(Path.GetTempPath(), "moonleap-capture-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            // No scene callback is passed here, so the tool registers its own gameplay scene.
            Assert.Equal(0, LevelCapture.Run(2, 3, 0, 5, file, TextWriter.Null, TextWriter.Null));

            Assert.True(LevelFiles.TryRead(file, out var level, out var reason), reason);
            // The first moon of a play stands at (−4.8, 18.4); the course climbs 26.5 a moon from there.
            Assert.Equal(new[] { 44.9f, 71.4f, 97.9f }, level.Moons.Select(m => MathF.Round(m.Y, 3)));
            // Four coins a moon: 3 moons give 12, as 4 moons give 16 in the test above.
            Assert.Equal(12, level.Collectable_Coins.Count);
        }
        finally
        {
            // File.Delete does nothing when the file is absent, so no check is needed first.
            File.Delete(file);
        }
    }

    /// <summary>
    /// Just one argument is bad in each row, so the option named in the error shows which check
    /// refused it.
    /// </summary>
    [Theory]
    [InlineData(0, 4, "--stage")]
    [InlineData(3, 0, "--moons")]
    [InlineData(3, 100000, "--moons")]
    public void The_capture_tool_refuses_bad_arguments(int stage, int moons, string named)
    {
        var file = Path.Combine(Path.GetTempPath(), "moonleap-never-" + Guid.NewGuid().ToString("N") + ".json");

        // Bad arguments give 2, while a run that fails later, as in the next test, gives 1.
        Assert.Equal(2, Capture(stage, moons, 1, file, out _, out var error));

        Assert.Contains(named, error);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void The_capture_tool_reports_a_scene_without_a_level_manager()
    {
        var file = Path.Combine(Path.GetTempPath(), "moonleap-never-" + Guid.NewGuid().ToString("N") + ".json");
        var e = new StringWriter();

        // The callback leaves the scene empty, so the arguments pass and the run fails only when
        // it looks for the level manager.
        var code = LevelCapture.Run(3, 3, 0, 1, file, TextWriter.Null, e, host => host.RegisterScene(GameScenes.Gameplay, _ => { }));

        Assert.Equal(1, code);
        Assert.Contains("no level manager", e.ToString());
        Assert.False(File.Exists(file));
    }
}
