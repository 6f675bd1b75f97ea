/*
 * Each test runs App.Run headless and compares exit code, output and files: a recording replayed
 * to the same result, a script that clicks buttons by name, and altered replays refused with one
 * message. Everything lies below one temporary root. Run numbers the data folders with _folders,
 * so LogOf(_folders - 1) reads the log of the latest run. Recordings and scripts lie beside those
 * folders, where a later run can read them.
 */
using MoonLeap.Engine;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Executable;

/// <summary>Recording, replaying and scripting whole runs through the executable's own command line.</summary>
[Collection(OneAtATime.Name)]
public sealed class ReplayRunTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("moonleap-replay-").FullName;
    /// <summary>
    /// Number of the next data folder: the first run uses data0 and leaves this at 1.
    /// </summary>
    private int _folders;

    public void Dispose()
    {
        Log.ConsoleIsStdErr = false;
        Log.CloseFile();
        Directory.Delete(_root, recursive: true);
    }

    private string PathIn(string name) => System.IO.Path.Combine(_root, name);

    /// <summary>A headless run in a data folder of its own, so each run starts from the same first-run save.</summary>
    private (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var all = new List<string>(args) { "--headless", "--data-dir", PathIn("data" + _folders++) };
        var code = App.Run(all, output, error);
        return (code, output.ToString().Trim(), error.ToString().Trim());
    }

    [Fact]
    public void An_autopilot_play_recorded_replays_without_the_bot_to_the_same_line_with_the_network_off()
    {
        var file = PathIn("bot.replay");
        var recorded = Run("--bot", "--play", "endless", "--frames", "1500", "--seed", "9", "--record", file);
        Assert.Equal(App.ExitOk, recorded.Code);
        // A run that records must keep the network services off as well, not just one that
        // replays.
        Assert.Contains(ServicesOff, LogOf(_folders - 1));
        Assert.Contains("\"state\":\"", recorded.Output);
        // The end line carries the frame count, which shows that the recording was finished after
        // all 1500 frames.
        Assert.Contains("1500 end", File.ReadAllText(file));

        // Only the file is given, so the seed, the mode and the length have to come from it for
        // the two outputs to match.
        var replayed = Run("--replay", file);
        Assert.Equal(App.ExitOk, replayed.Code);
        Assert.Equal(recorded.Output, replayed.Output);

        // The switch belongs to the recording's run: the next run has its services.
        Run("--frames", "2");
        Assert.DoesNotContain(ServicesOff, LogOf(_folders - 1));
    }

    private const string ServicesOff = "input file in use: the network services stay off";

    private string LogOf(int run) => File.ReadAllText(PathIn(System.IO.Path.Combine("data" + run, "player.log")));

    [Fact]
    public void A_script_that_clicks_the_start_button_by_name_starts_a_play()
    {
        var script = PathIn("start.script");
        // Each input line begins with its frame: the tutorial closes at 40, the start button is
        // clicked at 60, and the end at 120 gives the frame count expected below, as no --frames
        // is passed.
        File.WriteAllText(script, "moonleap-input 1\nseed 2\n# a first start shows the tutorial over the menu: closed first\n40 click CloseTutorialButton\n60 click startButton\n120 end\n");

        var (code, output, _) = Run("--script", script);

        Assert.Equal(App.ExitOk, code);
        Assert.Contains("\"frames\":120,\"scene\":\"Gameplay\"", output);
        Assert.Contains("\"mode\":\"endless\"", output);
    }

    [Theory]
    [InlineData("version 0.1", 2, "recorded by MoonLeap 0.1")]
    [InlineData("from 30", 5, "holds only the input from frame 30 on")]
    [InlineData("cut", 0, "has no end line: the file is cut short")]
    [InlineData("target level:999", 4, "there is no level 999")]
    [InlineData("target hard", 4, "target takes menu, shop, endless, level:N, custom:FILE or editor[:FILE], not 'hard'")]
    public void A_replay_from_another_version_or_cut_short_is_refused_in_one_line(string change, int line, string problem)
    {
        var file = PathIn("good.replay");
        // A valid recording is made first, so each case differs from a good file in one line only.
        Assert.Equal(App.ExitOk, Run("--frames", "40", "--seed", "1", "--record", file).Code);
        var lines = File.ReadAllLines(file).ToList();
        switch (change)
        {
            case "cut":
                // A missing line has no number to report, so this case carries 0 and the message
                // is expected to name the file alone.
                lines.RemoveAt(lines.Count - 1);
                break;
            case var c when c.StartsWith("from", StringComparison.Ordinal):
                lines.Insert(4, c);
                break;
            case var c:
                lines[c.StartsWith("version", StringComparison.Ordinal) ? 1 : 3] = c;
                break;
        }

        var bad = PathIn("bad.replay");
        File.WriteAllLines(bad, lines);
        var (code, output, error) = Run("--replay", bad);

        Assert.Equal(App.ExitFailure, code);
        Assert.Equal("", output);
        var message = Assert.Single(error.Split('\n'));
        Assert.StartsWith(line > 0 ? $"moonleap: {bad}, line {line}: " : $"moonleap: {bad}: ", message);
        Assert.Contains(problem, message);
    }
}
