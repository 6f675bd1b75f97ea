using System.Runtime.CompilerServices;
using MoonLeap.Autopilot;
using MoonLeap.Engine;
using MoonLeap.Game;

namespace MoonLeap;

/// <summary>The executable: reads the command line and runs the game, headless or in its window, or one of the tools.</summary>
public static class App
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        try
        {
            return RunCommand(args, output, error);
        }
        finally
        {
            // Whatever ran, the last saves reach the disk before the process ends.
            BackgroundFileWriter.WaitForAll();
        }
    }

    private static int RunCommand(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        AppCommand command;
        try
        {
            command = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            return UsageError(e.Message, error);
        }

        try
        {
            switch (command)
            {
                case HelpCommand help:
                    return CommandLine.WriteHelp(help, output, error);
                case SaveShowCommand save:
                    QuietLog();
                    return SaveFileReport.Show(save.File, output, error);
                case LevelsCaptureCommand capture:
                    QuietLog();
                    // A level file written over the save (or the log, the settings) would destroy them.
                    OutputFileCheck.Check("--out", capture.Out, DataFolder.Resolve(null));
                    return LevelCapture.Run(capture.Stage, capture.Moons, capture.Difficulty, capture.Seed, capture.Out, output, error);
                case LevelsCheckCommand check:
                    return RunLevelCheck(check, output, error);
                case LevelsProveCommand prove:
                    QuietLog();
                    return LevelCheck.Prove(prove.File, prove.Seed, output, error);
                case UiPointCommand point:
                    return UiPointTool.Run(point.Widget, point.Play, output, error);
                case IconsCommand icons:
                    QuietLog();
                    return WriteIcons(icons.Folder, output, error);
                case AnalyticsShowCommand show:
                    QuietLog();
                    return AnalyticsShowTool.Run(show, output, error);
                case PushSendCommand send:
                    QuietLog();
                    return PushSendTool.Run(send, output, error);
                case PngStatCommand png:
                    return PngStat(png.File, output, error);
                case RunCommand run when CheckBeforeTheFolder(run.Options) && run.Options.Headless:
                    return WithFolderLock(run.Options.DataDir, error, _ => HeadlessRun.Run(run.Options, output, error));
                case RunCommand run when WindowProblem() is { } problem:
                    error.WriteLine($"moonleap: cannot open the window: {problem}");
                    error.WriteLine("moonleap: --headless runs the game without one.");
                    return ExitFailure;
                case RunCommand run:
                    return WithFolderLock(run.Options.DataDir, error, _ => WindowedRun(run.Options, error), inWindow: true);
                default:
                    return UsageError("nothing to do", error);
            }
        }
        catch (UsageException e)
        {
            return UsageError(e.Message, error);
        }
        catch (InputFileException e)
        {
            error.WriteLine($"moonleap: {e.Message}");
            return ExitFailure;
        }
    }

    /// <summary>
    /// The whole command line is checked before the data folder is touched: the files it asks to write, the
    /// level it asks to start in, and the replay or script it asks to play. Throws <see cref="UsageException"/>; returns true to read as a case guard.
    /// </summary>
    private static bool CheckBeforeTheFolder(LaunchOptions options)
    {
        var folder = DataFolder.Resolve(options.DataDir);
        if (options.Record != null)
        {
            OutputFileCheck.Check("--record", options.Record, folder);
        }

        foreach (var shot in options.Screenshots)
        {
            OutputFileCheck.Check("--screenshot", shot.File, folder);
        }

        GameSession.CheckLevelTarget(options.Play);
        CheckInputFile(options.Replay);
        CheckInputFile(options.Script);
        return true;
    }

    /// <summary>A replay or script that is not there, or not a plain file, is refused before the lock is taken (read in full later).</summary>
    private static void CheckInputFile(string? path)
    {
        if (path == null)
        {
            return;
        }

        var kind = SafeFile.KindOf(Path.GetFullPath(path));
        if (kind != FileKind.Regular)
        {
            throw new InputFileException(path, 0, kind == FileKind.Missing ? "no such file" : SafeFile.NotRegular(kind));
        }
    }

    private static int WriteIcons(string folder, TextWriter output, TextWriter error)
    {
        try
        {
            foreach (var file in IconSet.Write(folder))
            {
                output.WriteLine(file);
            }

            return ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"moonleap: the icons cannot be written to {folder}: {e.Message}");
            return ExitFailure;
        }
    }

    private static int UsageError(string message, TextWriter error)
    {
        error.WriteLine($"moonleap: {message}");
        error.WriteLine("Run 'moonleap --help' to see the commands and options.");
        return ExitUsage;
    }

    /// <summary>Tools print their results on standard output; the debug log goes to standard error.</summary>
    private static void QuietLog()
    {
        Log.ConsoleIsStdErr = true;
    }

    /// <summary>
    /// Level checks play with the autopilot, which collects coins, and coins are saved at once: unless a
    /// folder is named, each play uses a fresh temporary folder so the player's own save is never touched.
    /// </summary>
    private static int RunLevelCheck(LevelsCheckCommand check, TextWriter output, TextWriter error)
    {
        QuietLog();
        if (check.DataDir == null)
        {
            return check.LevelDir != null ? LevelCheck.RunFolder(check.LevelDir, check.Seed, output, error) : LevelCheck.Run(check.Seed, output, error);
        }

        return WithFolderLock(check.DataDir, error, folder => check.LevelDir != null
            ? LevelCheck.RunFolder(check.LevelDir, check.Seed, output, error, folder)
            : LevelCheck.Run(check.Seed, output, error, folder));
    }

    /// <summary>
    /// Runs what writes the data folder while holding its lock. A second game on the folder, or anything but
    /// our lock file at the lock's name, exits with code 1, touching nothing; only a read-only folder (where
    /// nothing is saved) runs without the lock.
    /// </summary>
    private static int WithFolderLock(string? dataDir, TextWriter error, Func<string, int> body, bool inWindow = false)
    {
        var folder = DataFolder.Resolve(dataDir);
        using var held = DataFolderLock.TryAcquire(folder, out var problem, out var outcome);
        switch (outcome)
        {
            case LockOutcome.ReadOnly:
                error.WriteLine($"moonleap: warning: {problem}; going on without the lock (nothing can be saved there)");
                break;
            case LockOutcome.Busy or LockOutcome.Refused:
                error.WriteLine($"moonleap: {problem}");
                if (inWindow)
                {
                    ShowMessage(problem, outcome == LockOutcome.Busy ? "Close it first, then start the game again." : "Remove it, then start the game again.");
                }

                return ExitFailure;
        }

        return body(folder);
    }

    // Kept out of line: the headless paths must never load the window's native library.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int PngStat(string file, TextWriter output, TextWriter error)
    {
        try
        {
            var stats = Desktop.PngStats.Measure(file);
            output.WriteLine(stats.ToJson());
            if (stats.LooksBlank)
            {
                error.WriteLine($"moonleap: {file} looks blank");
                return ExitFailure;
            }

            return ExitOk;
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            error.WriteLine($"moonleap: {e.Message}");
            return ExitFailure;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ShowMessage(string problem, string advice)
    {
        if (Desktop.DisplayCheck.Problem() != null)
        {
            // No window can open here: the line on standard error has said it.
            return;
        }

        try
        {
            Desktop.MessageWindow.Show(WindowedGame.Title + " cannot start", char.ToUpperInvariant(problem[0]) + problem[1..] + ". " + advice,
                Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans-Bold.ttf"));
        }
        catch (DllNotFoundException)
        {
            // No window library: the line on standard error has said it.
        }
    }

    // Asked before the lock is taken or the data folder touched: a machine that cannot show the window changes nothing.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string? WindowProblem() => Desktop.DisplayCheck.Problem();

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int WindowedRun(LaunchOptions options, TextWriter error) => WindowedGame.Run(options, error);
}
