using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace MoonLeap.Bench;

/// <summary>
/// The game's window against a bare Raylib-cs program (MoonLeap.WindowReference) that opens the same
/// 540×960 window and draws a comparable frame, both run one after the other in this bench run under the
/// same virtual X screen (the bench starts one with xvfb-run when no display is set):
/// process CPU time per drawn frame over 30 s of autopilot endless play after the first 2 s,
/// start-up to the first drawn frame (median of five menu starts each, also on two cores with
/// taskset -c 0,1), the frame rate held with the software renderer on two threads (LP_NUM_THREADS=2)
/// and on two cores, and the CPU of the main menu left idle for 10 s against the reference's CPU over
/// the same time. The game is the build beside the bench, or a published executable given to
/// <see cref="Run"/>, started as it is.
/// </summary>
internal static partial class WindowBench
{
    private const int PlaySeconds = 30;

    /// <summary>The CPU figures leave out the first two seconds; the runs last that much longer.</summary>
    private const int WarmupSeconds = 2;

    private const int StartRuns = 5;
    private const int TwoThreadSeconds = 20;
    private const int MenuSeconds = 10;

    /// <summary>Two cores of the machine, for the figures of a small computer.</summary>
    private static readonly string[] TwoCores = ["taskset", "-c", "0,1"];

    /// <summary>A screen tall enough for the window at its own size, so the game draws at its natural scale.</summary>
    private const string Screen = "-screen 0 1280x1200x24";

    [GeneratedRegex(@"window: cpu ([0-9.]+) ms per drawn frame over (\d+) frames \(([0-9.]+) fps\)")]
    private static partial Regex CpuLine();

    [GeneratedRegex(@"window: first frame drawn (\d+) ms after start")]
    private static partial Regex FirstFrameLine();

    [GeneratedRegex(@"slowest second (-?\d+)")]
    private static partial Regex SlowestLine();

    public static int Run(TextWriter output, string? publishedGame = null)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return UnderVirtualScreen(output, publishedGame);
        }

        var folder = AppContext.BaseDirectory;
        var game = publishedGame ?? Path.Combine(folder, "moonleap.dll");
        var reference = Path.Combine(folder, "MoonLeap.WindowReference.dll");
        foreach (var file in new[] { game, reference })
        {
            if (!File.Exists(file))
            {
                Console.Error.WriteLine($"window bench: {file} is missing; build the bench first");
                return 1;
            }
        }

        var scratch = Directory.CreateTempSubdirectory("moonleap-window-bench-").FullName;
        try
        {
            var gameStarts = new List<double>();
            var referenceStarts = new List<double>();
            var gameStartsTwoCores = new List<double>();
            var referenceStartsTwoCores = new List<double>();
            for (var i = 0; i < StartRuns; i++)
            {
                referenceStarts.Add(Read(FirstFrameLine(), RunChild(reference, ["--seconds", "1"], null), "reference start"));
                gameStarts.Add(Read(FirstFrameLine(), RunChild(game, ["--frames", "30", "--seed", "1", "--data-dir", Path.Combine(scratch, "start" + i)], null), "game start"));
                referenceStartsTwoCores.Add(Read(FirstFrameLine(), RunChild(reference, ["--seconds", "1"], null, TwoCores), "reference start on two cores"));
                gameStartsTwoCores.Add(Read(FirstFrameLine(), RunChild(game, ["--frames", "30", "--seed", "1", "--data-dir", Path.Combine(scratch, "two-cores-start" + i)], null, TwoCores), "game start on two cores"));
            }

            var referenceCpu = CpuLine().Match(RunChild(reference, ["--seconds", (PlaySeconds + WarmupSeconds).ToString(CultureInfo.InvariantCulture)], null));
            var playFrames = ((PlaySeconds + WarmupSeconds) * 60).ToString(CultureInfo.InvariantCulture);
            var gameCpu = CpuLine().Match(RunChild(game, ["--play", "endless", "--bot", "--frames", playFrames, "--seed", "1", "--data-dir", Path.Combine(scratch, "play")], null));
            var twoFrames = ((TwoThreadSeconds + WarmupSeconds) * 60).ToString(CultureInfo.InvariantCulture);
            var twoThreads = RunChild(game, ["--play", "endless", "--bot", "--frames", twoFrames, "--seed", "2", "--data-dir", Path.Combine(scratch, "two")], "2");
            var twoCpu = CpuLine().Match(twoThreads);
            var slowest = SlowestLine().Match(twoThreads);
            var twoCores = RunChild(game, ["--play", "endless", "--bot", "--frames", twoFrames, "--seed", "2", "--data-dir", Path.Combine(scratch, "two-cores")], null, TwoCores);
            var twoCoresCpu = CpuLine().Match(twoCores);
            var twoCoresSlowest = SlowestLine().Match(twoCores);

            // The menu as a returning player sees it: the first start shows the tutorial, the second the bare menu.
            var menuFolder = Path.Combine(scratch, "menu");
            RunChild(game, ["--frames", "30", "--seed", "1", "--data-dir", menuFolder], null);
            var menuFrames = ((MenuSeconds + WarmupSeconds) * 60).ToString(CultureInfo.InvariantCulture);
            var menuCpu = CpuLine().Match(RunChild(game, ["--frames", menuFrames, "--seed", "1", "--data-dir", menuFolder], null));

            var gameMs = Number(gameCpu, 1);
            var referenceMs = Number(referenceCpu, 1);
            output.WriteLine(F($"window.cpu_ms_per_frame {gameMs:F2} ms"));
            output.WriteLine(F($"window.reference_cpu_ms_per_frame {referenceMs:F2} ms"));
            output.WriteLine(F($"window.cpu_ratio {Ratio(gameMs, referenceMs):F2} x"));
            output.WriteLine(F($"window.fps {Number(gameCpu, 3):F1} fps"));
            output.WriteLine(F($"window.reference_fps {Number(referenceCpu, 3):F1} fps"));
            output.WriteLine(F($"window.fps_2_threads {Number(twoCpu, 3):F1} fps"));
            output.WriteLine(F($"window.slowest_second_2_threads {(slowest.Success ? slowest.Groups[1].Value : "n/a")} frames"));
            output.WriteLine(F($"window.fps_2_cores {Number(twoCoresCpu, 3):F1} fps"));
            output.WriteLine(F($"window.slowest_second_2_cores {(twoCoresSlowest.Success ? twoCoresSlowest.Groups[1].Value : "n/a")} frames"));
            // CPU per second of wall time: an idle menu may draw fewer frames than the reference, so frames are not the unit.
            var menuMsPerSecond = Number(menuCpu, 1) * Number(menuCpu, 3);
            var referenceMsPerSecond = referenceMs * Number(referenceCpu, 3);
            output.WriteLine(F($"window.menu_cpu_ms_per_second {menuMsPerSecond:F0} ms"));
            output.WriteLine(F($"window.reference_cpu_ms_per_second {referenceMsPerSecond:F0} ms"));
            output.WriteLine(F($"window.menu_cpu_ratio {Ratio(menuMsPerSecond, referenceMsPerSecond):F2} x"));
            var gameStart = Median(gameStarts);
            var referenceStart = Median(referenceStarts);
            output.WriteLine(F($"window.first_frame_ms {gameStart:F0} ms"));
            output.WriteLine(F($"window.reference_first_frame_ms {referenceStart:F0} ms"));
            output.WriteLine(F($"window.first_frame_ratio {Ratio(gameStart, referenceStart):F2} x"));
            var gameStartTwo = Median(gameStartsTwoCores);
            var referenceStartTwo = Median(referenceStartsTwoCores);
            output.WriteLine(F($"window.first_frame_ms_2_cores {gameStartTwo:F0} ms"));
            output.WriteLine(F($"window.reference_first_frame_ms_2_cores {referenceStartTwo:F0} ms"));
            output.WriteLine(F($"window.first_frame_ratio_2_cores {Ratio(gameStartTwo, referenceStartTwo):F2} x"));
            return gameCpu.Success && referenceCpu.Success ? 0 : 1;
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static double Ratio(double a, double b) => b > 0 && a >= 0 ? a / b : double.NaN;

    private static double Number(Match m, int group) =>
        m.Success ? double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture) : double.NaN;

    private static double Read(Regex pattern, string text, string what)
    {
        var m = pattern.Match(text);
        if (!m.Success)
        {
            Console.Error.WriteLine($"window bench: no figure from the {what} run");
            return double.NaN;
        }

        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values.Count == 0 ? double.NaN : values[values.Count / 2];
    }

    /// <summary>
    /// Runs one program (an assembly under dotnet, or an executable) to its end, through <paramref name="launcher"/>
    /// (such as taskset) when given, and returns what it printed on both streams.
    /// </summary>
    private static string RunChild(string program, string[] args, string? renderThreads, string[]? launcher = null)
    {
        var viaDotnet = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var direct = viaDotnet ? "dotnet" : program;
        var info = new ProcessStartInfo(launcher?[0] ?? direct) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (launcher != null)
        {
            for (var i = 1; i < launcher.Length; i++)
            {
                info.ArgumentList.Add(launcher[i]);
            }

            info.ArgumentList.Add(direct);
        }

        if (viaDotnet)
        {
            info.ArgumentList.Add(program);
        }

        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        if (renderThreads != null)
        {
            info.Environment["LP_NUM_THREADS"] = renderThreads;
        }

        using var child = Process.Start(info) ?? throw new InvalidOperationException("could not start " + info.FileName);
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        return stdout + stderr.Result;
    }

    /// <summary>Runs this bench again under a virtual X screen and passes its figures on.</summary>
    private static int UnderVirtualScreen(TextWriter output, string? publishedGame)
    {
        var info = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true };
        foreach (var a in new[] { "-a", "-s", Screen, "dotnet", typeof(WindowBench).Assembly.Location, "window" })
        {
            info.ArgumentList.Add(a);
        }

        if (publishedGame != null)
        {
            info.ArgumentList.Add("--game");
            info.ArgumentList.Add(publishedGame);
        }

        try
        {
            using var child = Process.Start(info) ?? throw new InvalidOperationException("could not start xvfb-run");
            string? line;
            while ((line = child.StandardOutput.ReadLine()) != null)
            {
                output.WriteLine(line);
            }

            child.WaitForExit();
            return child.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.Error.WriteLine($"window bench: no display and no xvfb-run ({e.Message})");
            return 1;
        }
    }
}
