using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The authoring tool "levels capture": generates a course in a headless gameplay scene, as the course
/// builder would for the given stage, moon count and difficulty, and stores it as a level file.
/// A seed replays the same course.
/// </summary>
public static class LevelCapture
{
    /// <summary>A course this long already takes minutes to climb; more is a typing slip.</summary>
    public const int MaxMoons = 200;

    /// <summary>Returns the exit code: 0 written, 1 the capture failed, 2 bad arguments.</summary>
    public static int Run(int stage, int moons, int difficulty, int seed, string outFile, TextWriter output, TextWriter error) =>
        Run(stage, moons, difficulty, seed, outFile, output, error, SceneList.RegisterAll);

    /// <summary>As <see cref="Run(int,int,int,int,string,TextWriter,TextWriter)"/>, with the scenes registered by <paramref name="registerScenes"/>.</summary>
    internal static int Run(int stage, int moons, int difficulty, int seed, string outFile, TextWriter output, TextWriter error, Action<Host> registerScenes)
    {
        if (stage < 1 || stage > LevelFiles.MaxStage)
        {
            error.WriteLine($"levels capture: --stage must be from 1 to {LevelFiles.MaxStage}, not {stage}");
            return 2;
        }

        if (moons < 1 || moons > MaxMoons)
        {
            error.WriteLine($"levels capture: --moons must be from 1 to {MaxMoons}, not {moons}");
            return 2;
        }

        if (string.IsNullOrWhiteSpace(outFile))
        {
            error.WriteLine("levels capture: --out needs a file name");
            return 2;
        }

        var oldToConsole = Log.ToConsole;
        try
        {
            // The capture plays no one's game: its record lives in a throwaway folder, and the debug
            // lines of the scene stay out of the tool's output.
            using var dataFolder = new ScratchDataFolder("moonleap-capture-");
            Log.ToConsole = false;
            var level = Capture(stage, moons, difficulty, seed, dataFolder.Folder, registerScenes, out var problem);
            if (level == null)
            {
                error.WriteLine("levels capture: " + problem);
                return 1;
            }

            LevelFiles.Write(level, outFile);
            output.WriteLine($"stage {stage}: {Count(level.Moons.Count, "moon")}, {Count(level.Collectable_Cans.Count, "can")}, {Count(level.Obstacles.Count, "enemy", "enemies")}, {Count(level.Collectable_Coins.Count, "coin")} (seed {seed}) written to {outFile}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"levels capture: cannot write {outFile}: {e.Message}");
            return 1;
        }
        finally
        {
            Log.ToConsole = oldToConsole;
        }
    }

    private static Level? Capture(int stage, int moons, int difficulty, int seed, string dataFolder, Action<Host> registerScenes, out string problem)
    {
        using var run = GameRun.Start(new GameRunOptions
        {
            DataFolder = dataFolder,
            Seed = seed,
            Settings = new GameSettings(),
            Preferences = new Preferences(),
            RegisterScenes = registerScenes,
        });
        var host = run.Host;
        if (!host.HasScene(GameScenes.Gameplay))
        {
            problem = "there is no gameplay scene";
            return null;
        }

        var gm = run.BootPersistent();

        var level = new Level { Stage_Number = stage, Number_of_Balls = moons, Mode = 1, Diffculty = difficulty };
        gm.GameMode = 1;
        gm.CurrentLevel = level;

        // The level manager starts and lays out the (empty) level, as at the start of a play.
        host.LoadSceneNow(GameScenes.Gameplay);
        host.Step();
        var lm = LevelManager.instance;
        if (lm == null)
        {
            problem = "the gameplay scene has no level manager";
            return null;
        }

        var obst1 = lm.obst1;
        var enemies = lm.enemies;
        var left = lm.Left;
        var right = lm.Right;
        var start = lm.STarget;
        var can = lm.GasCan;
        var coin = lm.Col ?? lm.Collectable;
        if (obst1 == null || enemies == null || left == null || right == null || start == null || can == null || coin == null)
        {
            problem = "the gameplay scene lacks the first moon, a template or a wall";
            return null;
        }

        // A play lays its course out before the first frame moves anything; undo that frame's sinking
        // so the stored course stands where the play puts it: the first moon one step above the start.
        obst1.transform.position = new Vector3(lm.Xstart - 2f, lm.Ystart + lm.ObOffest, 0f);
        lm.Current = new Vector2(lm.Xstart, lm.Ystart);
        lm.Old = obst1;

        var builder = new LevelGenerator { level = moons, stage = stage };
        builder.Create_Obstacles(obst1, enemies, left, start, right, lm.obs, can, coin);
        builder.Populate_Positions();
        problem = "";
        return gm.CurrentLevel;
    }

    private static string Count(int n, string one, string? many = null) => n == 1 ? "1 " + one : n + " " + (many ?? one + "s");
}
