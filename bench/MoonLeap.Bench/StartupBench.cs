/*
 * Launches the game's assembly under dotnet eleven times in a row, times each child process from
 * just before its launch to its exit, and prints the median, fastest and slowest. Each run gets
 * its own data folder inside one scratch folder, which the finally block deletes on success and
 * failure alike. A missing assembly or a child that exits with a non-zero code ends the bench with
 * 1 and no figure.
 */
using System.Diagnostics;
using System.Globalization;

namespace MoonLeap.Bench;

/// <summary>
/// The game's start with no window: <c>--headless --frames 1</c>, the whole process from its start to its
/// exit (the JIT build beside the bench), median of ten runs after one that warms the disk cache.
/// </summary>
internal static class StartupBench
{
    private const int Runs = 10;

    public static int Run(TextWriter output)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "moonleap.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"startup bench: {game} is missing; build the bench first");
            return 1;
        }

        var scratch = Directory.CreateTempSubdirectory("moonleap-startup-bench-").FullName;
        try
        {
            var times = new List<double>(Runs);
            for (var i = 0; i <= Runs; i++)
            {
                var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { game, "--headless", "--frames", "1", "--seed", "1", "--data-dir", Path.Combine(scratch, "run" + i) })
                {
                    info.ArgumentList.Add(a);
                }

                var watch = Stopwatch.StartNew();
                using var child = Process.Start(info) ?? throw new InvalidOperationException("could not start dotnet");
                // Stderr is drained in the background while stdout is read here; a child that
                // filled an unread pipe would block and never exit.
                var stderr = child.StandardError.ReadToEndAsync();
                _ = child.StandardOutput.ReadToEnd();
                child.WaitForExit();
                _ = stderr.Result;
                if (child.ExitCode != 0)
                {
                    Console.Error.WriteLine($"startup bench: the headless run exited with {child.ExitCode}");
                    return 1;
                }

                // Run 0 is dropped, hence the loop's i <= Runs: eleven starts, ten times kept.
                if (i > 0)
                {
                    times.Add(watch.Elapsed.TotalMilliseconds);
                }
            }

            times.Sort();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup.headless_ms {times[times.Count / 2]:F0} ms (median of {Runs}; fastest {times[0]:F0}, slowest {times[^1]:F0})"));
            return 0;
        }
        finally
        {
            // A scratch folder that cannot be removed is left behind; it does not change the
            // result.
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
