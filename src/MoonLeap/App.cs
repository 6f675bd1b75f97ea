using System.Runtime.CompilerServices;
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
                    return LevelCapture.Run(capture.Stage, capture.Moons, capture.Difficulty, capture.Seed, capture.Out, output, error);
                case LevelsCheckCommand check:
                    return RunLevelCheck(check, output, error);
                case UiPointCommand point:
                    return UiPointTool.Run(point.Widget, point.Play, output, error);
                case IconsCommand icons:
                    QuietLog();
                    foreach (var file in IconSet.Write(icons.Folder))
                    {
                        output.WriteLine(file);
                    }

                    return ExitOk;
                case AnalyticsShowCommand show:
                    QuietLog();
                    return AnalyticsShowTool.Run(show, output, error);
                case PushSendCommand send:
                    QuietLog();
                    return PushSendTool.Run(send, output, error);
                case PngStatCommand png:
                    return PngStat(png.File, output, error);
                case RunCommand run when run.Options.Headless:
                    return HeadlessRun.Run(run.Options, output, error);
                case RunCommand run:
                    return WindowedRun(run.Options, error);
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
    /// folder is named, the plays use a fresh temporary folder so the player's own save is never touched.
    /// </summary>
    private static int RunLevelCheck(LevelsCheckCommand check, TextWriter output, TextWriter error)
    {
        QuietLog();
        var scratch = check.DataDir == null ? Directory.CreateTempSubdirectory("moonleap-check-").FullName : null;
        AppServices.persistentDataPath = DataFolder.Resolve(check.DataDir ?? scratch);
        try
        {
            return LevelCheck.Run(check.Seed, output, error);
        }
        finally
        {
            if (scratch != null)
            {
                TryDelete(scratch);
            }
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not remove {folder}: {e.Message}");
        }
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
    private static int WindowedRun(LaunchOptions options, TextWriter error) => WindowedGame.Run(options, error);
}
