/*
 * Runs the game's command line inside the test process through App.Run and checks the exit code,
 * the JSON on standard output, the error text and what is left in the data folder. Each test goes
 * through Run, which adds the headless switch and a temporary data folder. xUnit builds a new
 * instance for every test case, so no two cases share that folder. The log is state of the whole
 * process, which is why Dispose resets it.
 */
using System.Diagnostics;
using System.Text.Json;
using MoonLeap.Engine;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Executable;

[Collection(OneAtATime.Name)]
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("moonleap-headless-").FullName;

    public void Dispose()
    {
        Log.ConsoleIsStdErr = false;
        // The log file lies in the data folder, so it is closed before the delete: on Windows an
        // open file makes the recursive delete fail.
        Log.CloseFile();
        Directory.Delete(_data, recursive: true);
    }

    private (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var all = new List<string>(args) { "--headless", "--data-dir", _data };
        var code = App.Run(all, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void A_headless_run_prints_one_json_line_and_never_loads_the_window_library()
    {
        var (code, output, _) = Run("--frames", "10", "--seed", "3");

        Assert.Equal(App.ExitOk, code);
        // Empty entries are dropped so that the line break at the end does not count as a second
        // line.
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var json = JsonDocument.Parse(line);
        Assert.Equal(10, json.RootElement.GetProperty("frames").GetInt64());
        // The first scene hands over to the main menu within the first frames.
        Assert.Equal("MainMenu", json.RootElement.GetProperty("scene").GetString());
        Assert.True(json.RootElement.TryGetProperty("screen", out _));
        Assert.True(File.Exists(Path.Combine(_data, "player.log")));

        // The game ran in this process, so a window library it loaded would be among these
        // modules. The search ignores case and matches part of a name, so libraylib.so is found
        // too.
        using var self = Process.GetCurrentProcess();
        foreach (ProcessModule module in self.Modules)
        {
            Assert.DoesNotContain("raylib", module.ModuleName, StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public void Play_endless_goes_through_the_loader_straight_into_a_play()
    {
        var (code, output, _) = Run("--frames", "30", "--play", "endless", "--seed", "5");

        Assert.Equal(App.ExitOk, code);
        // The whole output is parsed, so any text printed beside the one JSON value makes this
        // throw.
        using var json = JsonDocument.Parse(output);
        Assert.Equal("Gameplay", json.RootElement.GetProperty("scene").GetString());
        Assert.Equal("endless", json.RootElement.GetProperty("mode").GetString());
        Assert.Equal("playing", json.RootElement.GetProperty("state").GetString());
        Assert.True(json.RootElement.TryGetProperty("score", out _));
        Assert.True(json.RootElement.TryGetProperty("coins", out _));
    }

    [Fact]
    public void The_bot_plays_a_level_from_the_command_line()
    {
        var (code, output, _) = Run("--frames", "3000", "--play", "level:1", "--bot", "--seed", "2");

        Assert.Equal(App.ExitOk, code);
        using var json = JsonDocument.Parse(output);
        Assert.Equal("level:1", json.RootElement.GetProperty("mode").GetString());
        Assert.NotEqual(0, json.RootElement.GetProperty("score").GetInt32());
    }

    [Fact]
    public void Play_of_a_level_that_is_not_shipped_is_a_usage_error()
    {
        var (code, output, error) = Run("--frames", "5", "--play", "level:999");

        Assert.Equal(App.ExitUsage, code);
        Assert.Equal("", output);
        Assert.Contains("level:999", error);
        // Refused from the command line alone: no save, log or push token is left being written while the
        // test removes the folder.
        Assert.Empty(Directory.GetFileSystemEntries(_data));
    }

    [Theory]
    [InlineData("--replay", "none.replay", "none.replay: no such file")]
    [InlineData("--script", "none.script", "none.script: no such file")]
    [InlineData("--replay", "", ": it is a folder, not a file")]
    public void A_replay_or_script_that_is_not_there_is_refused_before_the_data_folder_is_touched(string option, string name, string problem)
    {
        // With an empty name, Path.Combine returns the temp folder itself, so the third case
        // passes a folder that does exist.
        var input = Path.Combine(Path.GetTempPath(), name);

        var (code, output, error) = Run(option, input, "--frames", "5");

        Assert.Equal(App.ExitFailure, code);
        Assert.Equal("", output);
        // The problem text begins with the name, which input already ends in, so that part is cut
        // off: for none.replay the first 11 characters go and ": no such file" is left. An empty
        // name cuts nothing.
        Assert.Equal($"moonleap: {input}{problem[(name.Length)..]}", error.Trim());
        Assert.Empty(Directory.GetFileSystemEntries(_data));
    }
}
