/*
 * Starts the built game as a child process, waits for a save file, kills the process tree and
 * decodes what is on disk, eight times over. The rounds share one data folder, so each start after
 * the first has to cope with what the killed game before it left there.
 */
using System.Diagnostics;

namespace MoonLeap.Game.Tests.Executable;

/// <summary>The real game killed at random moments of an endless play, where it saves at every coin.</summary>
public sealed class KillTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("moonleap-kill-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private Process StartGame(int seed)
    {
        var folder = AppContext.BaseDirectory;
        var appHost = Path.Combine(folder, OperatingSystem.IsWindows() ? "moonleap.exe" : "moonleap");
        // Without a native launcher beside the tests, dotnet runs moonleap.dll; the game's own
        // arguments are then added after the path of the dll.
        var start = File.Exists(appHost) ? new ProcessStartInfo(appHost) : new ProcessStartInfo("dotnet", [Path.Combine(folder, "moonleap.dll")]);
        foreach (var arg in new[] { "--headless", "--play", "endless", "--bot", "--frames", "1000000000", "--seed", seed.ToString(), "--data-dir", _data })
        {
            start.ArgumentList.Add(arg);
        }

        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        var process = Process.Start(start)!;
        // Both pipes are read and the text dropped, because a full pipe would block the game at
        // its next write.
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    [Fact]
    public void After_a_kill_at_any_moment_the_save_is_a_whole_record_and_the_next_game_starts()
    {
        var rng = new Random(11);
        var save = Path.Combine(_data, saveData.FileName);
        for (var round = 0; round < 8; round++)
        {
            using var game = StartGame(round);
            var waited = Stopwatch.StartNew();
            // Only the first round waits here: later ones find the save of the round before, and
            // the random delay alone sets their moment.
            while (!File.Exists(save) && waited.Elapsed < TimeSpan.FromSeconds(20))
            {
                Thread.Sleep(5);
            }

            Thread.Sleep(rng.Next(10, 400));
            Assert.False(game.HasExited, $"round {round}: the game ended by itself (a stale lock would do that)");
            game.Kill(entireProcessTree: true);
            game.WaitForExit();

            var record = new PlayerDataCodec().Decode(File.ReadAllBytes(save));
            Assert.True(record.notFirstTimeToPlay, $"round {round}");
            // Round 2 is the third start, so the count is at most 3; it is lower when a game was
            // killed before its start was written.
            Assert.InRange(record.mySessionsNumber, 0, round + 1); // a start is written by its first coin
        }
    }
}
