/*
 * Plays a level or an endless run with the autopilot, lets the game store the run's ghost in a
 * temporary data folder, then plays again from that folder and checks what the ghost does. Play
 * drives a session to its win and returns the ball's path, the ghost's path and the run's report,
 * so that two plays can be compared frame by frame. The damaged-file test needs no session: it
 * writes a ghost through GhostFile, spoils it and reads it back. The data folder carries a ghost
 * from one play to the next, so the order of plays within a test matters.
 */
using System.Numerics;
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Play;

/// <summary>The ghost of a level's best run, with the autopilot playing the real gameplay scene.</summary>
[Collection(OneAtATime.Name)]
public sealed class GhostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case finds a ghost that
    /// another one left.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("moonleap-ghost-").FullName;

    /// <summary>
    /// The log is static and outlives a test; clearing it here means that a "dropped" line found
    /// later was written by the current case.
    /// </summary>
    public GhostTests() => Log.ClearRecent();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static Level Course() => new()
    {
        Stage_Number = 2,
        Number_of_Balls = 2,
        Moons = { new Vector3(2f, 44.9f, 0f), new Vector3(-5f, 71.4f, 0f) },
        Moon_Type = { 0, 0 },
        Collectable_Coins = { new Vector3(0f, 30f, 0f) },
    };

    /// <summary>
    /// Looked up again on each call, because each session has its own scene. It needs a running
    /// session: without a GhostRun in the scene the callers would hit null.
    /// </summary>
    private static GhostRun Run() => SceneManager.FindObjectOfType<GhostRun>()!;

    /// <summary>Plays to the win; returns the ball's path (x, y, size) a frame of the play's clock, and the run's JSON line.</summary>
    private static (List<Vector3> Path, List<Vector3> Ghost, string Report) Play(string folder, int seed, bool ghosts = true)
    {
        using var session = new Autopilot.Session(seed, Course(), dataFolder: folder);
        GameRun.Current!.Preferences.Ghosts = ghosts;
        // The two lists grow together, so index i means the same counted frame in both.
        var path = new List<Vector3>();
        var ghost = new List<Vector3>();
        // Ends at the win, at a death or after 4000 steps; the last two fail the assertion on Won
        // below instead of hanging the test.
        for (var i = 0; i < 4000 && !session.Won && !session.Dead; i++)
        {
            // A step does not have to advance the run's clock. Comparing Frame before and after
            // leaves out the steps where it stood still, so entries line up with frames of play
            // and not with engine steps.
            var before = Run().Frame;
            session.Step();
            if (Run().Frame > before && Ball.Instance is { } ball)
            {
                path.Add(new Vector3(ball.transform.position.X, ball.transform.position.Y, ball.transform.localScale.X));
                var g = Run().ghost!;
                // NaN marks a frame with the ghost hidden. The list keeps its length that way, and
                // no real position can be mistaken for the mark.
                ghost.Add(g.activeSelf ? new Vector3(g.transform.position.X, g.transform.position.Y, g.transform.localScale.X) : new Vector3(float.NaN));
            }
        }

        Assert.True(session.Won);
        // Built before the extra steps below, so the report describes the moment of the win.
        var report = RunReport.Build(session.Host);
        for (var i = 0; i < 30; i++)
        {
            session.Step(); // the win's ghost is written in the background; the host's end waits for nothing of it
        }

        // Gives the background write time to reach the disk before the session is disposed and the
        // caller looks for the file.
        Thread.Sleep(200);
        return (path, ghost, report);
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first, since File.Copy does not create a missing target folder.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // Lock files belong to the session that made them and are no part of the saved data,
            // so the copy starts without them.
            if (!file.EndsWith(".lock", StringComparison.Ordinal))
            {
                File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
            }
        }
    }

    [Fact]
    public void The_best_run_comes_back_as_a_ghost_in_step_and_the_play_is_the_same_without_it()
    {
        // The first play starts from an empty folder: it has no ghost to show, and it leaves the
        // one that the later plays read.
        var first = Play(_folder, 3);
        Assert.True(File.Exists(GhostFile.PathFor(_folder, "level-2")));
        Assert.All(first.Ghost, g => Assert.True(float.IsNaN(g.X)));

        // The same play again, once with ghosts shown and once with them off, from the same folder.
        var off = Directory.CreateTempSubdirectory("moonleap-ghost-off-").FullName;
        try
        {
            // Copied before the second play, which may change _folder; both later plays thus start
            // from the same saved state.
            CopyFolder(_folder, off);
            var shown = Play(_folder, 3);
            var hidden = Play(off, 3, ghosts: false);

            // Frame for frame, the ghost stands where the best run's ball stood (its size as the run kept it,
            // which a grow-in routine may change later in the same step).
            Assert.Equal(first.Path.Count, shown.Path.Count);
            for (var i = 0; i < shown.Ghost.Count; i++)
            {
                // Exact equality is meant: the same seed and course must give the same floats, and
                // the stored ghost must return them unrounded.
                Assert.Equal(new Vector2(first.Path[i].X, first.Path[i].Y), new Vector2(shown.Ghost[i].X, shown.Ghost[i].Y));
                Assert.InRange(shown.Ghost[i].Z, 0.1f, PlayField.BallScale);
            }

            Assert.All(hidden.Ghost, g => Assert.True(float.IsNaN(g.X)));
            // Report and path must match with ghosts on and off, which shows that the ghost does
            // not touch the play itself.
            Assert.Equal(hidden.Report, shown.Report);
            Assert.Equal(hidden.Path, shown.Path);
        }
        finally
        {
            Directory.Delete(off, recursive: true);
        }
    }

    [Fact]
    public void An_endless_ghost_belongs_to_its_seed_and_a_run_on_a_drawn_seed_has_none()
    {
        // The block disposes this session before the file is read and before the next session
        // opens the same folder.
        using (var session = new Autopilot.Session(5, null, dataFolder: _folder, endlessSeed: 5))
        {
            for (var i = 0; i < 400; i++)
            {
                session.Step();
            }

            Assert.True(saveData.Instance!.currentScore > 0);
            Ball.Instance!.stop = true; // the run ends here, on its score
            session.Step();
            Thread.Sleep(200);
        }

        // The key carries the endless seed, here "endless-5", where a level's key carries its
        // stage number, as in "level-2".
        Assert.NotNull(GhostFile.TryRead(_folder, "endless-5", out var frames, out var score));
        Assert.True(frames > 100 && score > 0);

        // With the ghost stored for seed 5, only the run on 5 may have one: 6 is another seed, and
        // null leaves the game to draw its own.
        foreach (var seed in new int?[] { 5, 6, null })
        {
            using var again = new Autopilot.Session(5, null, dataFolder: _folder, endlessSeed: seed);
            for (var i = 0; i < 200; i++)
            {
                again.Step();
            }

            Assert.Equal(seed == 5, Run().HasGhost);
        }
    }

    [Theory]
    [InlineData("other-level")]
    [InlineData("cut-short")]
    [InlineData("not-a-ghost")]
    [InlineData("out-of-range")]
    public void A_ghost_file_that_is_damaged_or_another_levels_is_dropped_with_a_log_line(string damage)
    {
        var path = GhostFile.PathFor(_folder, "level-2");
        GhostFile.Write(_folder, damage == "other-level" ? "level-3" : "level-2", new float[] { 1f, 2f, 2.2f, 1f, 3f, 2.1f }, 2);
        if (damage == "other-level")
        {
            // The file now has level 2's name but was written for level 3, so it can be refused
            // only by what it holds, not by its name.
            File.Move(GhostFile.PathFor(_folder, "level-3"), path);
        }

        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            // Two bytes are fewer than one float, so the file ends in the middle of a value.
            case "cut-short": File.WriteAllBytes(path, bytes[..^2]); break;
            case "not-a-ghost": File.WriteAllText(path, "hello\n"); break;
            // Overwrites the last four bytes in place. The length stays right, and only a check of
            // the values can refuse the file.
            case "out-of-range": BitConverter.GetBytes(float.PositiveInfinity).CopyTo(bytes, bytes.Length - 4); File.WriteAllBytes(path, bytes); break;
        }

        // A refused file gives null and zero frames and throws nothing; the log line is the only
        // trace of the reason.
        Assert.Null(GhostFile.TryRead(_folder, "level-2", out var frames));
        Assert.Equal(0, frames);
        Assert.Contains(Log.RecentLines(), l => l.StartsWith("ghost level-2: dropped: ", StringComparison.Ordinal));
    }
}
