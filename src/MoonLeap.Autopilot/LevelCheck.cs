using MoonLeap.Engine;
using MoonLeap.Game;

namespace MoonLeap.Autopilot;

/// <summary>The tool "levels check": plays every shipped level headless with the autopilot.</summary>
public static class LevelCheck
{
    /// <summary>Frames a level may take: even the longest course is flown in well under five minutes of play.</summary>
    public const int FrameCap = 18_000;

    /// <summary>The stages the game ships: the level selection's three pages of nine.</summary>
    public const int ShippedStages = 3 * LevelFiles.LevelsPerPage;

    /// <summary>
    /// Prints one line per level and "levels won: W of T"; returns 0 only when all are won. A shipped stage with
    /// no level file that loads, and a level file that does not load, count as levels not won. The plays use
    /// <paramref name="dataFolder"/> when one is named, else a fresh temporary folder each.
    /// </summary>
    public static int Run(int seed, TextWriter output, TextWriter error, string? dataFolder = null, string? levelFolder = null)
    {
        var leftOut = new List<string>();
        var levels = LevelFiles.LoadShipped(levelFolder, leftOut);
        if (levels.Count == 0 && leftOut.Count == 0)
        {
            error.WriteLine("levels check: no shipped level files were found");
            return 1;
        }

        levels.Sort(static (a, b) => a.Stage_Number.CompareTo(b.Stage_Number));
        var wasToConsole = Log.ToConsole;
        Log.ToConsole = false;
        var won = 0;
        try
        {
            foreach (var level in levels)
            {
                var result = Play(level, seed, FrameCap, dataFolder);
                if (result.Won)
                {
                    won++;
                }

                output.WriteLine(result.Describe(level.Stage_Number));
            }
        }
        finally
        {
            Log.ToConsole = wasToConsole;
        }

        foreach (var file in leftOut)
        {
            output.WriteLine("level file " + file);
        }

        var expected = new HashSet<int>();
        for (var stage = 1; stage <= ShippedStages; stage++)
        {
            expected.Add(stage);
        }

        foreach (var level in levels)
        {
            expected.Add(level.Stage_Number);
        }

        for (var stage = 1; stage <= ShippedStages; stage++)
        {
            if (levels.FindIndex(l => l.Stage_Number == stage) < 0)
            {
                output.WriteLine($"level {stage}: lost (no level file for it loads)");
            }
        }

        var total = Math.Max(expected.Count, levels.Count + leftOut.Count);
        output.WriteLine($"levels won: {won} of {total}");
        return won == total ? 0 : 1;
    }

    /// <summary>
    /// "levels check --dir": plays every custom level file of a folder, each with its own stage number; prints
    /// one line per file and "levels won: W of T", where a file that does not load and a draft count as not won.
    /// </summary>
    public static int RunFolder(string folder, int seed, TextWriter output, TextWriter error, string? dataFolder = null)
    {
        var kind = SafeFile.KindOf(folder);
        if (kind != FileKind.Directory)
        {
            error.WriteLine($"levels check: {folder} is not a folder of level files");
            return 1;
        }

        var leftOut = new List<string>();
        var levels = LevelFiles.LoadCustom(folder, leftOut);
        if (levels.Count == 0 && leftOut.Count == 0)
        {
            error.WriteLine($"levels check: no level files were found in {folder}");
            return 1;
        }

        var wasToConsole = Log.ToConsole;
        Log.ToConsole = false;
        var won = 0;
        try
        {
            foreach (var custom in levels)
            {
                var label = "level " + custom.FileName;
                if (custom.Draft)
                {
                    output.WriteLine($"{label}: lost (a draft: {custom.Problems.Count} problem(s), first: {(custom.Problems.Count > 0 ? custom.Problems[0].Reason : "none left; save it as finished")})");
                    continue;
                }

                var result = Play(custom.Level, seed, FrameCap, dataFolder);
                if (result.Won)
                {
                    won++;
                }

                output.WriteLine(result.Describe(label));
            }
        }
        finally
        {
            Log.ToConsole = wasToConsole;
        }

        foreach (var file in leftOut)
        {
            output.WriteLine("level file " + file);
        }

        var total = levels.Count + leftOut.Count;
        output.WriteLine($"levels won: {won} of {total}");
        return won == total ? 0 : 1;
    }

    /// <summary>
    /// "levels prove FILE": plays one custom level file with the autopilot, printing "progress F of CAP" as it
    /// goes and then "won FRAMES COINS" or "lost FRAMES X Y REASON" (where the ball was when the play ended).
    /// The editor runs it in a process of its own and reads these lines.
    /// </summary>
    public static int Prove(string file, int seed, TextWriter output, TextWriter error)
    {
        if (!LevelFiles.TryReadCustom(file, out var custom, out var reason))
        {
            error.WriteLine($"levels prove: {Path.GetFileName(file)} is not a level: {reason}");
            return 1;
        }

        if (custom.Draft)
        {
            error.WriteLine($"levels prove: {custom.FileName} is a draft: {(custom.Problems.Count > 0 ? custom.Problems[0].Reason : "save it as finished first")}");
            return 1;
        }

        var wasToConsole = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            using var session = new Session(seed, custom.Level);
            var frames = 0;
            while (frames < FrameCap && !session.Won && !session.Dead)
            {
                session.Step();
                frames++;
                if (frames % ProgressEvery == 0)
                {
                    output.WriteLine($"progress {frames} of {FrameCap}");
                    output.Flush();
                }
            }

            var coins = saveData.Instance?.currentCoins ?? 0;
            if (session.Won)
            {
                output.WriteLine($"won {frames} {coins}");
                return 0;
            }

            var at = Ball.Instance?.transform.position ?? System.Numerics.Vector3.Zero;
            var why = session.Dead ? "dead" + (DeathCause() is { } cause ? ", " + cause : "") : "still playing after " + frames + " frames";
            output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"lost {frames} {at.X:0.##} {at.Y:0.##} {why}"));
            return 1;
        }
        finally
        {
            Log.ToConsole = wasToConsole;
        }
    }

    /// <summary>Ten progress lines a minute of play: the editor's bar moves smoothly without flooding the pipe.</summary>
    private const int ProgressEvery = 300;

    /// <summary>Plays one level with a fresh host and the bot; the result says how it ended.</summary>
    public static LevelResult Play(Level level, int seed, int frameCap = FrameCap, string? dataFolder = null)
    {
        var exceptionsBefore = Log.ExceptionCount;
        try
        {
            using var session = new Session(seed, level, dataFolder: dataFolder);
            var frames = session.PlayOut(frameCap);
            var how = session.Won ? LevelEnd.Won : session.Dead ? LevelEnd.Dead : LevelEnd.OutOfTime;
            return new LevelResult(how, frames, Log.ExceptionCount - exceptionsBefore, DeathCause(), null);
        }
        catch (Exception e)
        {
            // A level that throws is a lost level with its reason, not the end of the check.
            return new LevelResult(LevelEnd.Failed, 0, Log.ExceptionCount - exceptionsBefore, null, e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>What the debug log says last about the death: running out of fuel, or a contact.</summary>
    private static string? DeathCause()
    {
        var lines = Log.RecentLines();
        for (var i = lines.Length - 1; i >= 0 && i >= lines.Length - 40; i--)
        {
            if (lines[i] == "IN SCALE")
            {
                return "out of fuel";
            }
        }

        return null;
    }
}
