using System.Globalization;
using System.Numerics;

namespace MoonLeap.Game;

/// <summary>Which list of a level a problem belongs to; <see cref="Level"/> means the level as a whole.</summary>
public enum LevelPart
{
    Level,
    Moon,
    Coin,
    Can,
    Enemy,
}

/// <summary>One thing wrong with a level: the object it sits on (its list and index, -1 for the level itself) and why.</summary>
public readonly record struct LevelProblem(LevelPart Part, int Index, string Reason);

/// <summary>
/// The checks a level must pass, per object, so that the loader, the editor's marks and the custom-level
/// check all give the same verdict in the same words. <see cref="LoaderProblems"/> is what every level file
/// must satisfy (the shipped ones included); <see cref="CourseProblems"/> adds what a hand-made course needs
/// to be playable as it is drawn.
/// </summary>
public static class LevelRules
{
    /// <summary>The first moon of every course (the moon template) stands here: a level's own moons come above it.</summary>
    public const float FirstCourseMoonY = 18.4f;

    /// <summary>Two moons closer than this overlap their orbits (the ball circles 3 units out).</summary>
    public const float MinMoonGap = 8f;

    /// <summary>Moon types: 0 is a bare moon, 1 to 4 switch on that many orbiting enemies.</summary>
    public const int MaxMoonType = Level.OrbiterSlots;

    /// <summary>The enemy kinds a course uses: 1 stands, 2 and 4 sweep between the walls, 3 sweeps and bobs.</summary>
    public const int MinEnemyKind = 1;
    public const int MaxEnemyKind = 4;

    /// <summary>What every level file must satisfy, the shipped ones included.</summary>
    public static List<LevelProblem> LoaderProblems(Level level)
    {
        var problems = new List<LevelProblem>();
        AddLoaderProblems(level, problems);
        return problems;
    }

    /// <summary>The loader's checks and then the course's: everything a hand-made level must pass to be finished.</summary>
    public static List<LevelProblem> CourseProblems(Level level)
    {
        var problems = new List<LevelProblem>();
        AddLoaderProblems(level, problems);
        AddCourseProblems(level, problems);
        return problems;
    }

    private static void AddLoaderProblems(Level level, List<LevelProblem> problems)
    {
        if (level.Stage_Number < 1 || level.Stage_Number > LevelFiles.MaxStage)
        {
            problems.Add(Whole($"\"Stage_Number\" is {level.Stage_Number}, outside 1 to {LevelFiles.MaxStage}"));
        }

        if (level.Number_of_Balls < 0 || level.Number_of_Balls > LevelFiles.MaxListEntries)
        {
            problems.Add(Whole($"\"Number_of_Balls\" is {level.Number_of_Balls}, outside 0 to {LevelFiles.MaxListEntries}"));
        }

        if (level.Moons.Count == 0)
        {
            problems.Add(Whole("\"Moons\" is empty: a level needs at least its goal moon"));
        }

        if (level.Obstacles.Count > LevelFiles.MaxEnemies)
        {
            problems.Add(Whole($"\"Obstacles\" has {level.Obstacles.Count} enemies, more than {LevelFiles.MaxEnemies}"));
        }

        // Loading gives an enemy without an "EnemyTrigger" entry a solid collider and a moon without a
        // "Moon_Type" entry no orbiters (with its "Out At" line); only an enemy's kind cannot be made up.
        if (level.Obstacle_Type.Count < level.Obstacles.Count)
        {
            problems.Add(new LevelProblem(LevelPart.Enemy, level.Obstacle_Type.Count,
                $"\"Obstacle_Type\" has {level.Obstacle_Type.Count} entries for {level.Obstacles.Count} \"Obstacles\""));
        }
    }

    private static void AddCourseProblems(Level level, List<LevelProblem> problems)
    {
        ListsAgree(problems, "Moon_Type", level.Moon_Type.Count, "Moons", level.Moons.Count);
        if (level.Obstacle_Type.Count > level.Obstacles.Count)
        {
            ListsAgree(problems, "Obstacle_Type", level.Obstacle_Type.Count, "Obstacles", level.Obstacles.Count);
        }

        ListsAgree(problems, "EnemyTrigger", level.EnemyTrigger.Count, "Obstacles", level.Obstacles.Count);
        if (level.Number_of_Balls != level.Moons.Count && level.Moons.Count > 0)
        {
            problems.Add(Whole($"\"Number_of_Balls\" is {level.Number_of_Balls}, not the {level.Moons.Count} moons the course has"));
        }

        for (var i = 0; i < level.Moons.Count; i++)
        {
            var at = level.Moons[i];
            Inside(problems, LevelPart.Moon, i, at);
            var below = i == 0 ? FirstCourseMoonY : level.Moons[i - 1].Y;
            var what = i == 0 ? "the course's first moon" : $"moon {i}";
            if (at.Y - below < MinMoonGap)
            {
                problems.Add(new LevelProblem(LevelPart.Moon, i, at.Y <= below
                    ? $"moon {i + 1} is not above {what}"
                    : $"moon {i + 1} is only {Num(at.Y - below)} above {what}; moons need {Num(MinMoonGap)} between them"));
            }

            if (i < level.Moon_Type.Count && (level.Moon_Type[i] < 0 || level.Moon_Type[i] > MaxMoonType))
            {
                problems.Add(new LevelProblem(LevelPart.Moon, i, $"moon {i + 1} has the type {level.Moon_Type[i]}, outside 0 to {MaxMoonType}"));
            }
        }

        for (var i = 0; i < level.Obstacles.Count; i++)
        {
            Inside(problems, LevelPart.Enemy, i, level.Obstacles[i]);
            if (i < level.Obstacle_Type.Count && (level.Obstacle_Type[i] < MinEnemyKind || level.Obstacle_Type[i] > MaxEnemyKind))
            {
                problems.Add(new LevelProblem(LevelPart.Enemy, i, $"enemy {i + 1} is of the kind {level.Obstacle_Type[i]}, outside {MinEnemyKind} to {MaxEnemyKind}"));
            }
        }

        for (var i = 0; i < level.Collectable_Coins.Count; i++)
        {
            Inside(problems, LevelPart.Coin, i, level.Collectable_Coins[i]);
        }

        for (var i = 0; i < level.Collectable_Cans.Count; i++)
        {
            Inside(problems, LevelPart.Can, i, level.Collectable_Cans[i]);
        }
    }

    private static void ListsAgree(List<LevelProblem> problems, string list, int count, string of, int ofCount)
    {
        if (count != ofCount)
        {
            problems.Add(Whole($"\"{list}\" has {count} entries for {ofCount} \"{of}\""));
        }
    }

    private static void Inside(List<LevelProblem> problems, LevelPart part, int index, Vector3 at)
    {
        if (MathF.Abs(at.X) >= PlayField.WallX)
        {
            problems.Add(new LevelProblem(part, index, $"{Name(part)} {index + 1} stands at x {Num(at.X)}, outside the walls (±{Num(PlayField.WallX)})"));
        }

        if (at.Z != 0f)
        {
            problems.Add(new LevelProblem(part, index, $"{Name(part)} {index + 1} has the depth {Num(at.Z)}; a course lies flat (z 0)"));
        }
    }

    /// <summary>"moon", "coin", "fuel can", "enemy" or "level".</summary>
    public static string Name(LevelPart part) => part switch
    {
        LevelPart.Moon => "moon",
        LevelPart.Coin => "coin",
        LevelPart.Can => "fuel can",
        LevelPart.Enemy => "enemy",
        _ => "level",
    };

    private static LevelProblem Whole(string reason) => new(LevelPart.Level, -1, reason);

    private static string Num(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);
}
