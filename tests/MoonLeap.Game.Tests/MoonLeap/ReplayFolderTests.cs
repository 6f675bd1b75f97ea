/*
 * Starts a headless session on a scratch data folder where the replays entry is missing, a link or
 * a plain file, then asks for replay excerpts. A missing folder has to be made and take one file
 * per request, while anything else must give null and a single logged error. The link leads to a
 * second temporary folder, which shows whether anything was written through it.
 */
using MoonLeap.Engine;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Executable;

/// <summary>F9's replays go into the data folder's own replays/ folder, never through a link put there.</summary>
[Collection(OneAtATime.Name)]
public sealed class ReplayFolderTests : IDisposable
{
    private readonly ScratchDataFolder _data = new("moonleap-replay-folder-");
    private readonly string _outside = Directory.CreateTempSubdirectory("moonleap-outside-").FullName;

    public void Dispose()
    {
        Log.ConsoleIsStdErr = false;
        _data.Dispose();
        Directory.Delete(_outside, recursive: true);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("link")]
    [InlineData("file")]
    public void F9_writes_into_a_real_replays_folder_and_is_off_for_the_run_when_something_else_is_there(string what)
    {
        // The link case passes unchecked where special files are not supported.
        if (what == "link" && !MoonLeap.Tests.SpecialFiles.Supported)
        {
            return;
        }

        var replays = Path.Combine(_data.Folder, GameSession.ReplayFolderName);
        if (what == "link")
        {
            Directory.CreateSymbolicLink(replays, _outside);
        }
        else if (what == "file")
        {
            File.WriteAllText(replays, "not a folder");
        }

        Log.ConsoleIsStdErr = true;
        // Recent lines are shared by the whole process, so lines of an earlier test could upset
        // the count below.
        Log.ClearRecent();
        using var session = GameSession.Start(new LaunchOptions { DataDir = _data.Folder, Seed = 1, Headless = true }, new ScriptedInput(), null);
        session.Host.Step();

        var first = session.SaveReplayExcerpt();
        var second = session.SaveReplayExcerpt();

        if (what == "missing")
        {
            Assert.Equal(replays, Path.GetDirectoryName(first));
            // Presses that come within one millisecond, whose names are the same time, each get a file of their own.
            var all = new[] { first, second }.Concat(Enumerable.Range(0, 8).Select(_ => session.SaveReplayExcerpt())).ToArray();
            // File.Exists is false for null, so a refused request fails here with a message of its
            // own.
            Assert.All(all, path => Assert.True(File.Exists(path), path ?? "a press wrote no replay"));
            Assert.Equal(all.Length, all.Distinct(StringComparer.Ordinal).Count());
            return;
        }

        Assert.Null(first);
        Assert.Null(second);
        // The case name ends the expected text, so the error has to say which kind was found.
        Assert.Single(Log.RecentLines(), l => l.StartsWith("error: replays are off for this run: replays/ is a " + what, StringComparison.Ordinal));
        Assert.Empty(Directory.GetFileSystemEntries(_outside));
    }
}
