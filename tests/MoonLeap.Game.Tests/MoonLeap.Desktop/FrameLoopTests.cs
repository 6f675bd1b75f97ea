using System.Diagnostics;
using MoonLeap.Desktop;
using MoonLeap.Engine;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Desktop;

/// <summary>The window's frame loop, piece by piece: which screenshots a run takes, which frames it draws, how many steps each runs.</summary>
[Collection(OneAtATime.Name)]
public sealed class FrameLoopTests
{
    /// <summary>Runs logic frames 1 to <paramref name="lastFrame"/> as the window does, and lists "frame:file" for each screenshot taken.</summary>
    private static (string Taken, bool AllWritten) RunShots(string requests, long lastFrame, string failing = "")
    {
        var asked = requests.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(r => r.Split(':'))
            .Select(r => new ScreenshotRequest(long.Parse(r[0], System.Globalization.CultureInfo.InvariantCulture), r[1]))
            .ToList();
        var shots = new ScreenshotSchedule(asked, keyFolder: null);
        var taken = new List<string>();
        for (var frame = 1L; frame <= lastFrame; frame++)
        {
            for (var file = shots.DueAfterStep(frame); file != null; file = shots.NextDueAt(frame))
            {
                taken.Add($"{frame}:{file}");
                shots.Written(file != failing);
            }
        }

        shots.RunEnded(lastFrame);
        return (string.Join(' ', taken), shots.AllWritten);
    }

    [Theory]
    // Asked for in any order, taken in frame order; two at one frame are both taken there.
    [InlineData("5:e 2:b 5:f", 6, "", "2:b 5:e 5:f", true)]
    [InlineData("1:a 6:z", 6, "", "1:a 6:z", true)]
    // Frame 0 has passed before the first step: skipped, and the run says so.
    [InlineData("0:zero 3:c", 6, "", "3:c", false)]
    // The run ended first.
    [InlineData("3:c 9:late", 6, "", "3:c", false)]
    // One that could not be written still lets the rest be taken.
    [InlineData("2:bad 4:d", 6, "bad", "2:bad 4:d", false)]
    [InlineData("", 6, "", "", true)]
    public void Screenshots_are_taken_at_their_frames_and_any_missed_one_fails_the_run(string requests, long lastFrame, string failing, string taken, bool allWritten)
    {
        var run = RunShots(requests, lastFrame, failing);

        Assert.Equal(taken, run.Taken);
        Assert.Equal(allWritten, run.AllWritten);
    }

    [Fact]
    public void An_F12_screenshot_goes_into_the_screenshot_folder_until_that_folder_turns_out_unusable()
    {
        var data = Directory.CreateTempSubdirectory("moonleap-shots-").FullName;
        try
        {
            var shots = new ScreenshotSchedule([], Path.Combine(data, "screenshots"));
            Assert.True(shots.KeyShotsOn);
            var file = shots.KeyShotFile();
            Assert.Equal(Path.Combine(data, "screenshots"), Path.GetDirectoryName(file));
            Assert.Matches(@"^moonleap-\d{8}-\d{6}-\d{3}\.png$", Path.GetFileName(file));

            // A file where the folder should be: F12 is off for the rest of the run, and the run itself does not fail.
            var blocked = new ScreenshotSchedule([], Path.Combine(data, "taken"));
            File.WriteAllText(Path.Combine(data, "taken"), "");
            Assert.Null(blocked.KeyShotFile());
            Assert.False(blocked.KeyShotsOn);
            Assert.True(blocked.AllWritten);

            Assert.False(new ScreenshotSchedule([], null).KeyShotsOn);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    // One letter a frame, the picture's signature; upper case asks for a screenshot of that frame. "#" drawn, "." not.
    [InlineData("aaaa", "#...")]
    [InlineData("aabab", "#.###")]
    [InlineData("aaAa", "#.#.")]
    // An unchanged picture is still drawn every 15th frame.
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", "#..............#..............#")]
    public void A_picture_is_drawn_when_it_changed_every_fifteenth_frame_or_for_a_screenshot(string frames, string drawn)
    {
        var idle = new IdleRedraw();

        var result = string.Concat(frames.Select(f => idle.ShouldDraw(char.ToLowerInvariant(f), char.IsUpper(f)) ? '#' : '.'));

        Assert.Equal(drawn, result);
    }

    [Fact]
    public void Frames_woken_early_or_late_run_one_step_each_and_steps_left_over_run_next_frame()
    {
        var steps = new LogicSteps();
        var now = Stopwatch.GetTimestamp();
        var step = Stopwatch.Frequency / 60.0;
        Assert.Equal(1, steps.Take(now));

        var taken = new List<int>();
        foreach (var length in new[] { 1.0, 1.3, 0.7, 1.0, 0.75, 1.25, 1.0 })
        {
            now += (long)(length * step);
            taken.Add(steps.Take(now));
        }

        Assert.All(taken, n => Assert.Equal(1, n));

        // A frame cut short for a screenshot after its first of three steps.
        now += (long)(3 * step);
        Assert.Equal(3, steps.Take(now));
        steps.Owe(2);
        now += (long)step;
        Assert.Equal(3, steps.Take(now));
    }

    [Fact]
    public void The_loop_s_own_bookkeeping_allocates_nothing_per_frame()
    {
        var shots = new ScreenshotSchedule([new ScreenshotRequest(1_000_000, "later.png")], keyFolder: null);
        var idle = new IdleRedraw();
        var steps = new LogicSteps();
        var stats = new FrameStats();
        stats.FrameDrawn(); // the first frame is logged
        var now = Stopwatch.GetTimestamp();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 1L; frame < 2000; frame++)
        {
            now += Stopwatch.Frequency / 60;
            steps.Take(now);
            stats.Steps++;
            shots.DueAfterStep(frame);
            if (idle.ShouldDraw((ulong)(frame / 3), wanted: false))
            {
                stats.FrameDrawn();
            }
            else
            {
                stats.FrameSkipped();
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
