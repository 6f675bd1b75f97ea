/*
 * Checks the text form of recorded and scripted input: how it is parsed, what is refused, and that
 * a run written to it plays back unchanged. The parsing tests feed strings through Parse. The
 * round-trip test drives a host with Hands through an InputRecorder, describes each frame with
 * Seen, then replays the written text in a second host and compares the two lists. Later tests
 * cover excerpts saved from the recorder's ring and clicks aimed at a widget by name. Hosts are
 * stepped by hand, so a frame number is the count of steps taken.
 */
using System.Numerics;
using MoonLeap.Tests;

namespace MoonLeap.Engine.Tests;

/// <summary>
/// Test classes that share a collection name run one after another. A running host is reached
/// through statics such as Input and GameTime, so two hosts in parallel tests would disturb each
/// other.
/// </summary>
[Collection(OneAtATime.Name)]
public sealed class InputFileTests
{
    private const string Header = "moonleap-input 1\nversion 1.0\nseed 4\ntarget menu\n";

    /// <summary>
    /// The name is fixed because the tests compare messages that begin with it. With clicks left
    /// false the text is held to the rules of a recording, where a click line is refused.
    /// </summary>
    private static InputFile Parse(string text, bool clicks = false) => InputFile.Parse("play.replay", new StringReader(text), clicks);

    [Theory]
    [InlineData("hello\n", 1, "not an input file")]
    [InlineData("", 0, "empty")]
    [InlineData(Header + "5 press 10 10\n4 release 10 10\n", 6, "frame 4 comes after frame 5")]
    [InlineData(Header + "5 relaese 10 10\n", 5, "unknown event 'relaese'")]
    [InlineData(Header + "5 release 10 10\n", 5, "finger 0 is not down")]
    [InlineData(Header + "5 press 10 10\n6 press 20 20\n", 6, "finger 0 is already down")]
    [InlineData(Header + "5 press 10 10 7\n", 5, "finger '7' is not 0 to 3")]
    [InlineData(Header + "5 press 10 2000\n", 5, "outside the 540×960 canvas")]
    [InlineData(Header + "5 press 10 NaN\n", 5, "'NaN' is not a number")]
    [InlineData(Header + "5 key Space down\n6 key Space down\n", 6, "key Space is already down")]
    [InlineData(Header + "5 key Jump down\n", 5, "unknown key 'Jump'")]
    [InlineData(Header + "5 key 3 down\n", 5, "unknown key '3'")]
    [InlineData(Header + "5 app resume\n", 5, "already running")]
    [InlineData(Header + "5 click startButton\n", 5, "click is for scripts")]
    [InlineData(Header + "5 end\n6 key Space down\n", 6, "nothing may follow the end line")]
    [InlineData(Header + "5 key Space down\nseed 3\n", 6, "the header comes before the first frame")]
    [InlineData(Header + "0 key Space down\n", 5, "'0' is not a frame number")]
    [InlineData(Header + "5\n", 5, "a frame needs an event")]
    [InlineData(Header + "5 char 10\n", 5, "'10' is not the code of a typed character")]
    [InlineData(Header + "5 char 159\n", 5, "'159' is not the code of a typed character")]
    [InlineData(Header + "5 char 55296\n", 5, "'55296' is not the code of a typed character")]
    [InlineData(Header + "5 char 1114112\n", 5, "'1114112' is not the code of a typed character")]
    [InlineData(Header + "5 char -65\n", 5, "'-65' is not the code of a typed character")]
    [InlineData(Header + "5 char 99999999999999999999\n", 5, "is not the code of a typed character")]
    [InlineData(Header + "5 char A\n", 5, "'A' is not the code of a typed character")]
    [InlineData(Header + "5 char\n", 5, "'char' takes 1 values")]
    [InlineData(Header + "5 char 65 66\n", 5, "'char' takes 1 values")]
    [InlineData("moonleap-input 1\nfrom 100\n50 key Space down\n", 3, "before the file's first frame 100")]
    [InlineData(Header + "9223372036854775807 end\n", 5, "past the last frame a file may name (2160000, 10 hours of play)")]
    [InlineData(Header + "1000000000000 key Space down\n", 5, "past the last frame")]
    [InlineData(Header + "2160001 end\n", 5, "past the last frame")]
    [InlineData("moonleap-input 1\nfrom 99999999999\n", 2, "past the last frame")]
    public void A_damaged_file_is_refused_naming_the_file_and_line(string text, int line, string problem)
    {
        var e = Assert.Throws<InputFileException>(() => Parse(text));
        Assert.Equal(line, e.LineNumber);
        Assert.StartsWith(line > 0 ? $"play.replay, line {line}: " : "play.replay: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// The control characters go and the printable rest of each sequence stays: ESC ]0;pwned BEL
    /// ESC [2J comes out as ]0;pwned[2J. A terminal that shows the message then has no escape
    /// sequence to act on.
    /// </summary>
    [Theory]
    [InlineData("moonleap-input 1\n\u001b]0;pwned\u0007\u001b[2J 1\n", "unknown header line ']0;pwned[2J'")]
    [InlineData("moonleap-input 1\nversion 1.0\n5 key \u001b[31mSpace\u0085 down\n", "unknown key '[31mSpace'")]
    public void A_damaged_file_s_own_words_reach_the_message_without_control_characters(string text, string problem)
    {
        // The file name carries an escape too, because it is printed in front of the problem and
        // has to be filtered in the same way.
        var e = Assert.Throws<InputFileException>(() => InputFile.Parse("play\u001b[1m.replay", new StringReader(text), allowClicks: false));
        Assert.EndsWith(problem, e.Message, StringComparison.Ordinal);
        Assert.StartsWith("play[1m.replay, line ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Only_a_regular_file_is_read()
    {
        var folder = Directory.CreateTempSubdirectory("moonleap-input-").FullName;
        try
        {
            // A folder has its own message, so that the player is not told the path is missing
            // when it does exist.
            var e = Assert.Throws<InputFileException>(() => InputFile.Load(folder, allowClicks: false));
            Assert.Equal($"{folder}: it is a folder, not a file", e.Message);
            e = Assert.Throws<InputFileException>(() => InputFile.Load(Path.Combine(folder, "none.replay"), allowClicks: false));
            Assert.EndsWith("none.replay: no such file", e.Message);
        }
        finally
        {
            // The delete is not recursive and so needs an empty folder, which holds because the
            // test writes nothing into it.
            Directory.Delete(folder);
        }
    }

    [Fact]
    public void Comments_blank_lines_and_a_script_s_clicks_are_read()
    {
        // One text covers a comment after a value, a blank line, a comment line with an apostrophe
        // and a negative seed. It has no version line, which must give null and not an error.
        var file = Parse("moonleap-input 1 # ours\n\nseed -3\n# the menu's start\n60 click startButton\n61 axis -0.5 0.25\n90 end\n", clicks: true);
        Assert.Equal(-3, file.Seed);
        Assert.Null(file.Version);
        Assert.Equal(90, file.EndFrame);
        // The end line sets EndFrame and is not itself an event, so two events are left out of
        // three frame lines.
        Assert.Equal(new[] { InputEventKind.Click, InputEventKind.Axis }, file.Events.Select(e => e.Kind));
        Assert.Equal("startButton", file.Events[0].Name);
        Assert.Equal((-0.5f, 0.25f), (file.Events[1].X, file.Events[1].Y));
    }

    /// <summary>What the game reads each frame: touches with phase and exact position, keys held and down, tilt.</summary>
    private static string Seen(Host host)
    {
        // Everything goes into one string per frame, so comparing two runs comes down to comparing
        // two lists, and a mismatch shows the frame it happened in.
        var input = host.Input;
        var parts = new List<string>();
        for (var i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            // The R format writes a float so that it reads back to the same value. A position that
            // lost its last digits on the way through the file would therefore show up as a
            // difference.
            parts.Add($"{t.fingerId}:{t.phase}@{t.position.X:R},{t.position.Y:R}");
        }

        foreach (var key in Enum.GetValues<Key>())
        {
            if (input.GetKey(key))
            {
                // The mark tells the frame in which the key went down from the frames in which it
                // is merely held. Without it a replay that pressed the key again each frame would
                // look the same.
                parts.Add(key + (input.GetKeyDown(key) ? "!" : ""));
            }
        }

        for (var i = 0; i < input.charCount; i++)
        {
            parts.Add("typed " + input.GetChar(i));
        }

        parts.Add($"tilt {input.acceleration.X:R},{input.acceleration.Y:R},{input.acceleration.Z:R}");
        parts.Add(host.IsApplicationPaused ? "away" : "here");
        return string.Join(' ', parts);
    }

    /// <summary>A busy minute of hands: awkward positions, a second finger, a cancel, keys, tilt with a z, an app pause.</summary>
    private static void Hands(InputFrame frame, long n)
    {
        // Finger 0 is down in frames 3 to 8 and moves by a fraction each time. These values are
        // hard to write in short decimals, which puts the number format of the file to the test.
        if (n is >= 3 and < 9)
        {
            frame.SetFinger(0, true, new Vector2(0.1f + n * 33.3f, 959.97f - n * 0.7f));
        }

        // Finger 1 comes and goes while finger 0 stays down, so the file has to keep the two
        // apart. Its position lies just inside a corner of the 540×960 canvas.
        if (n is >= 5 and < 7)
        {
            frame.SetFinger(1, true, new Vector2(539.9f, 0.001f));
        }

        if (n is >= 12 and < 15)
        {
            frame.SetFinger(0, true, new Vector2(200f, 300f));
        }

        // Frame 14 is the last one that sets finger 0, and the cancel comes after SetFinger in the
        // same poll. The touch thus ends as Canceled and not as Ended.
        if (n == 14)
        {
            frame.CancelTouches();
        }

        if (n is 10 or 17)
        {
            // A name being typed: plain, accented and outside the first plane, a control character dropped.
            frame.TypeChar('M');
            frame.TypeChar(0xE9);
            frame.TypeChar(0x1F319);
            frame.TypeChar('\n');
        }

        frame.SetKey(Key.Space, n is 4 or 5 or 20);
        frame.SetKey(Key.Escape, n == 11);
        // The tilt has a z of 0.9 in each frame, though the game is expected to read 0 there. X
        // and y change on different frames, so y changes while x stays put.
        frame.Acceleration = new Vector3(n is > 6 and < 16 ? -0.3333333f : 0f, n == 8 ? 0.7f : 0f, 0.9f);
    }

    [Fact]
    public void A_recorded_run_replays_the_very_same_input_frame_by_frame()
    {
        const int frames = 24;
        var text = new StringWriter();
        var recorded = new List<string>();
        // Hands runs once per poll with the frame number, so the whole performance depends on that
        // number alone.
        var source = new ScriptedInput { OnPoll = Hands };
        using (var writer = new InputFileWriter(text))
        {
            writer.WriteHeader("1.0", 4, "menu");
            // The recorder stands between the source and the host: it passes on what it polls and
            // writes it down on the way.
            var recorder = new InputRecorder(source, 540, 960, writer);
            using var host = new Host(new HostOptions { Input = recorder });
            host.CreateEmptyScene("Test");
            // Attaching lets the recorder learn of the app pauses, which reach the host directly
            // and not through a poll.
            recorder.Attach(host);
            for (var i = 0; i < frames; i++)
            {
                host.Step();
                recorded.Add(Seen(host));

                // The window tells of focus between steps.
                if (host.Clock.Frame is 9 or 13)
                {
                    // The pause is told after frame 9 was described and taken back after frame 13,
                    // so frames 10 to 13 read "away".
                    host.NotifyApplicationPause(host.Clock.Frame == 9);
                }
            }

            // Finish puts the end line at frame 24. It must come before the writer is closed, and
            // the text is parsed only after that.
            recorder.Finish(host.Clock.Frame);
        }

        var file = Parse(text.ToString());
        Assert.Equal(frames, file.EndFrame);
        var replayed = new List<string>();
        var replay = new ReplayInput(file, 540, 960);
        using (var host = new Host(new HostOptions { Input = replay }))
        {
            host.CreateEmptyScene("Test");
            // Without this the calls to NotifyApplicationPause below would get through. The one
            // after the third step would set the app away too early, and the false ones would cut
            // short the pause of frames 10 to 13.
            host.IgnoresDevicePause = true;
            for (var i = 0; i < frames; i++)
            {
                host.Step();
                replayed.Add(Seen(host));

                // The window's own focus changes are not the replay's.
                host.NotifyApplicationPause(i == 2);
            }
        }

        // The lists could agree by both being dull, so the checks after this one make sure that
        // the cancel, the pause and the typing did occur.
        Assert.Equal(recorded, replayed);
        Assert.Contains(recorded, s => s.Contains("Canceled", StringComparison.Ordinal));
        Assert.Contains(recorded, s => s.Contains("away", StringComparison.Ordinal));
        // Frames 10 and 17 type 'M' (77), 0xE9 (233) and 0x1F319 (127769). The word tilt follows
        // directly, which shows that the newline was dropped.
        Assert.Equal(2, recorded.Count(s => s.Contains("typed 77 typed 233 typed 127769 tilt", StringComparison.Ordinal)));
        Assert.Contains("\n10 char 127769\n", text.ToString(), StringComparison.Ordinal);
        // Each line ends with a z of 0 although Hands sets 0.9. The recorded run already reads it
        // that way, so leaving z out of the file loses nothing.
        Assert.All(recorded, s => Assert.EndsWith(",0 " + (s.EndsWith("away", StringComparison.Ordinal) ? "away" : "here"), s));
    }

    [Fact]
    public void The_ring_keeps_the_last_minute_with_the_state_it_starts_from()
    {
        var source = new ScriptedInput();
        var recorder = new InputRecorder(source, 540, 960);
        using var host = new Host(new HostOptions { Input = recorder });
        host.CreateEmptyScene("Test");
        var path = Path.Combine(Path.GetTempPath(), $"moonleap-ring-{Guid.NewGuid():N}.replay");
        try
        {
            source.HoldKey(Key.Home);
            source.HoldFinger(0, new Vector2(100f, 860f));
            host.Step();
            source.HoldFinger(0, new Vector2(120f, 860f));
            host.Steps(20);
            recorder.SaveExcerpt(path, host.Clock.Frame);
            var whole = InputFile.Load(path, allowClicks: false);
            Assert.Equal(1, whole.From);
            Assert.Equal(21, whole.EndFrame);
            // The press and the key at frame 1 and the move at frame 2. The 19 frames after that
            // change nothing and so add no event.
            Assert.Equal(3, whole.Events.Count);
            // SaveExcerpt refuses a name that is taken, so the path has to be free before the
            // second save.
            File.Delete(path);

            host.Steps(InputRecorder.RingFrames + 100);
            source.ReleaseKey(Key.Home);
            host.Step();
            recorder.SaveExcerpt(path, host.Clock.Frame);
            var tail = InputFile.Load(path, allowClicks: false);
            // The press and the move have left the ring and were folded into a starting state. The
            // excerpt begins at frame 3, right after the last folded change, although RingFrames +
            // 122 frames have been played by now.
            Assert.Equal(3, tail.From);
            Assert.Equal(host.Clock.Frame, tail.EndFrame);
            // The state is written as events of the first frame: finger 0 pressed at its last
            // place and Home down. The y of 100 is 960 − 860, since the file counts from the
            // opposite edge to the game. The only change still in the ring is the key going up.
            Assert.Equal(
                new[] { (3L, InputEventKind.Press, 120f, 100f), (3L, InputEventKind.KeyDown, 0f, 0f), (host.Clock.Frame, InputEventKind.KeyUp, 0f, 0f) },
                tail.Events.Select(e => (e.Frame, e.Kind, e.X, e.Y)));

            // A planted name is never written through.
            Assert.Throws<IOException>(() => recorder.SaveExcerpt(path, host.Clock.Frame));
        }
        finally
        {
            // File.Delete accepts a missing file, so a test that fails before its first save still
            // reports its own failure.
            File.Delete(path);
        }
    }

    [Fact]
    public void A_script_clicks_a_widget_by_name_and_fails_on_one_that_is_not_there()
    {
        var file = Parse("moonleap-input 1\n3 click go\n6 click gone\n", clicks: true);
        // The lookup returns a widget's place, or null when it can't be clicked. The place is
        // flipped for the game: y 60 becomes 960 − 60 = 900.
        var replay = new ReplayInput(file, 540, 960, name => name == "go" ? new Vector2(270f, 60f) : null);
        using var host = new Host(new HostOptions { Input = replay });
        host.CreateEmptyScene("Test");
        var seen = new List<string>();
        // The loop allows eight steps but should stop after six, when the failed click asks the
        // host to quit. The six entries expected below prove that.
        for (var i = 0; i < 8 && !host.QuitRequested; i++)
        {
            host.Step();
            seen.Add(host.Input.touchCount == 0 ? "-" : $"{host.Input.GetTouch(0).phase}@{host.Input.GetTouch(0).position}");
        }

        // A click takes two frames, pressed in frame 3 and released in frame 4, as a real tap
        // would.
        Assert.Equal(new[] { "-", "-", "Began@<270, 900>", "Ended@<270, 900>", "-", "-" }, seen);
        Assert.True(host.QuitRequested);
        Assert.Equal("play.replay, line 3: no widget named gone can be clicked at frame 6 (none is shown, or a screen covers it)", replay.Failure);
    }
}
