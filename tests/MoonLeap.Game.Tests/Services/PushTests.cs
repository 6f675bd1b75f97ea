/*
 * Tests push messages from the file dropped in the inbox folder to the log lines, opened links and
 * banner that result. A worker reads the inbox and passes good messages to the main thread, where
 * they are acted on while the game is stepped; files then end up in the handled or rejected
 * folder. Since two threads are involved, tests step the game until a condition holds instead of
 * expecting a result at once. PushGame starts the services with a recording link opener and waits
 * for the registration token, while tests about start-up or shutdown use ServicesGame directly.
 */
using System.Diagnostics;
using MoonLeap.Engine;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Services;

[Collection(OneAtATime.Name)]
public sealed class PushTests
{
    /// <summary>
    /// A running game with its messaging component registered, plus shortcuts to the inbox folders.
    /// Links go into Opened in place of a browser, so tests can compare exactly what would have
    /// been opened.
    /// </summary>
    private sealed class PushGame : IDisposable
    {
        public PushGame(Action<GameSettings>? settings = null)
        {
            // Opened is set by its initialiser before the constructor body runs, so the callback
            // has a list to add to from the start.
            Game = new ServicesGame(settings, urlOpener: new UrlOpener((_, url) => Opened.Add(url)));
            try
            {
                Messaging = new GameObject("CloudMessaging").AddComponent<cloudMessaging>();

                // The first registration makes the token on a worker; it is in before any message is sent.
                Assert.True(Game.StepUntilLine("Received Registration Token"), Game.State());
            }
            catch
            {
                // No one disposes a fixture whose making failed: what it set is put back here, not left to the next test.
                Game.Dispose();
                throw;
            }
        }

        public ServicesGame Game { get; }

        public cloudMessaging Messaging { get; }

        public List<string> Opened { get; } = new();

        public string Inbox => Path.Combine(Game.Folder, PushService.InboxFolderName);

        /// <summary>
        /// Returns the path of the written file, which lets a test watch it leave the inbox.
        /// </summary>
        public string Send(PushMessage message) => PushService.WriteToInbox(Game.Folder, message);

        public string Rejected => Path.Combine(Inbox, PushService.RejectedFolderName);

        /// <summary>Sends a message and returns the log lines its handling wrote, after "Received a new message".</summary>
        public string[] Handle(PushMessage message)
        {
            Game.ClearLines();
            // Read before sending: if it were read afterwards, a message that had already arrived
            // would be counted in, and the wait below would never end well.
            var delivered = GameRun.Current!.Services.Messaging!.Delivered;
            var sent = Send(message);
            Assert.True(Game.StepUntil(() => GameRun.Current!.Services.Messaging!.Delivered > delivered), "the message never arrived");
            // One more frame lets the components act on what was delivered before the lines are
            // read.
            Game.Game.Step();
            // Handed over, its file leaves the inbox for handled/.
            Assert.True(Game.StepUntil(() => !File.Exists(sent)), "the message's file stayed in the inbox");
            // The match is on the whole line, so the later "Received a new message from: ..." does
            // not count as the start. If the marker is missing, the result is empty.
            return Game.Lines.SkipWhile(l => l != "Received a new message").Skip(1).ToArray();
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// With neither title nor body there is no notification at all; with one of them, the other
    /// becomes an empty string. This lets a test tell a data-only message from one that shows a
    /// banner.
    /// </summary>
    private static PushMessage Message(string? title = null, string? body = null, string from = "moonleap", string? link = null, params (string Key, string Value)[] data) => new()
    {
        Notification = title != null || body != null ? new PushNotification(title ?? "", body ?? "") : null,
        From = from,
        Link = link,
        Data = data.ToDictionary(d => d.Key, d => d.Value),
    };

    public static TheoryData<string, PushMessage, string[], string[]> Messages => new()
    {
        {
            "a notification alone opens nothing",
            Message("Hi", "There"),
            new[] { "title: Hi", "body: There", "from: moonleap", "Received a new message from: moonleap" },
            Array.Empty<string>()
        },
        {
            "a data link opens without a notification",
            Message(data: ("link", "https://example.org/news")),
            new[] { "from: moonleap", "data:" },
            new[] { "https://example.org/news" }
        },
        {
            "the data's link opens, not the message's own",
            Message(link: "https://example.org/top", data: ("link", "https://example.org/data")),
            new[] { "from: moonleap", "link: https://example.org/top", "data:" },
            new[] { "https://example.org/data" }
        },
        {
            "data without a link opens nothing",
            Message(link: "https://example.org/", data: ("level", "3")),
            new[] { "from: moonleap", "link: https://example.org/", "data:", "the message's data has no link: nothing to open" },
            Array.Empty<string>()
        },
        {
            "a file link is refused",
            Message(data: ("link", "file:///etc/passwd")),
            new[] { "from: moonleap", "data:", "Refused to open link: file:///etc/passwd" },
            Array.Empty<string>()
        },
        {
            "control characters never reach the log",
            Message("Hi\u001b[2J\nthere", "a\rb"),
            new[] { "title: Hi[2Jthere", "body: ab", "from: moonleap", "Received a new message from: moonleap" },
            Array.Empty<string>()
        },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_message_is_logged_and_its_data_link_opened(string what, PushMessage message, string[] lines, string[] opened)
    {
        using var game = new PushGame();

        Assert.Equal(lines, game.Handle(message));
        // SequenceEqual inside Assert.True is used so that a failure shows the case name.
        Assert.True(opened.SequenceEqual(game.Opened), what);
        Assert.Single(Directory.GetFiles(Path.Combine(game.Inbox, PushService.HandledFolderName)));
    }

    [Fact]
    public void A_message_sent_to_a_running_game_arrives_within_three_seconds_and_shows_its_banner()
    {
        using var game = new PushGame();
        game.Game.Game.Step(30);
        var watch = Stopwatch.StartNew();

        game.Handle(Message("Hi", "There", link: "https://example.org", data: ("link", "https://example.org")));

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3), $"took {watch.Elapsed}");
        // The opened link is the normalised one, hence the slash at the end that the sent text
        // lacks.
        Assert.Equal(new[] { "https://example.org/" }, game.Opened);
        var banner = PushBanner.Current;
        Assert.NotNull(banner);
        Assert.Equal(("Hi", "There"), (banner.Title, banner.Body));
        game.Game.Game.Step();
        Assert.True(banner.IsShown);

        // Over any scene: a new scene gets the card too, until its 4 s are up.
        game.Game.Host.CreateEmptyScene("Other");
        game.Game.Game.Step();
        Assert.True(banner.IsShown);
        // ShowSeconds is turned into frames at 60 a second. Frames already stepped since the
        // banner appeared put the end of this step past its time.
        game.Game.Game.Step((int)(PushBanner.ShowSeconds * 60));
        Assert.Null(PushBanner.Current);
        Assert.False(banner.IsShown);
    }

    [Fact]
    public void The_banner_fits_its_texts_by_width_and_keeps_its_card_to_their_lines()
    {
        using var game = new PushGame();
        game.Game.Game.Step(30);

        game.Handle(Message("Hi", "There"));
        // The height of a card with two short texts serves as the lower bound for the long ones
        // below.
        var small = PushBanner.Current!.CardHeight;

        // An 80-letter title and a 120-letter body: each cut at the end of its last allowed line.
        var title = new string('W', 80);
        // Eleven pairs of 11 characters and ten joining spaces make 131 characters with places to
        // break, unlike the title, which is one unbroken word.
        var body = string.Join(' ', Enumerable.Repeat("lorem ipsum", 11));
        game.Handle(Message(title, body));
        var banner = PushBanner.Current!;
        Assert.EndsWith("…", banner.Title);
        Assert.EndsWith("…", banner.Body);
        // The card must grow with its extra lines but stay within 200.
        Assert.InRange(banner.CardHeight, small + 1f, 200f);

        // An emoji, with its skin tone, is one placeholder, not two or four.
        game.Handle(Message("Hi 👋🏽", "café"));
        // The emoji and its skin tone are two code points in four UTF-16 units, yet a reader sees
        // one character, so one box replaces them. The é is kept as it is.
        Assert.Equal(("Hi □", "café"), (PushBanner.Current!.Title, PushBanner.Current.Body));
    }

    [Fact]
    public void Without_the_notifications_setting_no_banner_shows_but_the_message_is_handled()
    {
        using var game = new PushGame(s => s.Push.Notifications = false);

        // The log lines are the proof that the message was handled, since no banner is there to
        // show it.
        Assert.Contains("title: Hi", game.Handle(Message("Hi", "There")));
        Assert.Null(PushBanner.Current);
    }

    [Fact]
    public void Only_one_link_opens_in_ten_seconds()
    {
        using var game = new PushGame();

        game.Handle(Message(data: ("link", "https://example.org/1")));
        // Sent straight after the first, so it falls within the ten seconds. The message itself is
        // still handled and logged; its link alone is held back.
        var second = game.Handle(Message(data: ("link", "https://example.org/2")));

        Assert.Equal(new[] { "https://example.org/1" }, game.Opened);
        Assert.Contains("link not opened: another link was opened less than 10 s ago", second);
    }

    /// <summary>
    /// A row gives either a sender, for a well-formed message from someone not on the list, or the
    /// content of bad.json. "big" and "fifo" are keywords for content built in the test; the others
    /// are written as they stand.
    /// </summary>
    [Theory]
    [InlineData("stranger", null)]
    [InlineData(null, "big")]
    [InlineData(null, "{ \"from\": \"moonleap\", \"data\": { \"link\": 5 } }")]
    [InlineData(null, "not json")]
    [InlineData(null, "fifo")]
    public void Unlisted_senders_large_and_malformed_files_are_refused(string? sender, string? content)
    {
        using var game = new PushGame();
        game.Game.ClearLines();
        if (sender != null)
        {
            game.Send(Message("Hi", from: sender, data: ("link", "https://example.org")));
        }
        else if (content == "fifo")
        {
            if (!MoonLeap.Tests.SpecialFiles.Supported)
            {
                return;
            }

            MoonLeap.Tests.SpecialFiles.Fifo(Path.Combine(game.Inbox, "bad.json")); // reading it would wait for ever
        }
        else
        {
            // 1 << 20 is 1,048,576, so the JSON is valid but a little over 1 MiB, and its size is
            // what gets it refused.
            var text = content == "big" ? "{\"from\":\"moonleap\",\"data\":{\"x\":\"" + new string('a', 1 << 20) + "\"}}" : content!;
            File.WriteAllText(Path.Combine(game.Inbox, "bad.json"), text);
        }

        var rejected = Path.Combine(game.Inbox, PushService.RejectedFolderName);
        Assert.True(game.Game.StepUntil(() => Directory.GetFiles(rejected).Length == 1));
        // A few more frames give a wrongly accepted message time to show itself before the checks
        // that nothing happened.
        game.Game.Game.Step(3);
        Assert.Empty(game.Opened);
        Assert.DoesNotContain("Received a new message", game.Game.Lines);
        // The warning must name the culprit: the sender if there was one, otherwise the file.
        Assert.Contains(game.Game.Lines, l => l.StartsWith("warning: push: ", StringComparison.Ordinal) && l.Contains(sender ?? "bad.json", StringComparison.Ordinal));
        Assert.Null(PushBanner.Current);
    }

    [Fact]
    public void The_token_is_made_once_kept_private_and_never_logged()
    {
        string token;
        using (var game = new PushGame())
        {
            Assert.True(game.Game.StepUntilLine("Received Registration Token"));
            var path = Path.Combine(game.Game.Folder, PushService.TokenFileName);
            token = File.ReadAllText(path);
            // Unix file modes do not exist on Windows, where the call would throw. Elsewhere the
            // file may be read and written by its owner and nobody else.
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            }

            Assert.DoesNotContain(game.Game.Lines, l => l.Contains(token, StringComparison.Ordinal));
            // With the file in place, the call must return the stored token and not make a new
            // one.
            Assert.Equal(token, PushService.ReadOrMakeToken(path));
        }
    }

    [Fact]
    public void Start_up_fetch_completion_and_messages_are_acted_on_in_the_main_thread()
    {
        // The 50 ms delay makes the answer arrive later than the request, so the completion really
        // has to find its way back to the main thread.
        using var server = new TestHttpServer(_ => new Answer(200, "{}", DelayMs: 50));
        using var game = new PushGame(s => s.RemoteConfig.Url = server.Url);
        var main = Environment.CurrentManagedThreadId;
        Assert.Equal(main, game.Game.ThreadOf("Initialized  Data Analytics"));
        Assert.Equal(main, game.Game.ThreadOf("Received Registration Token"));

        game.Handle(Message("Hi"));
        Assert.Equal(main, game.Game.ThreadOf("Received a new message"));

        new GameObject("RemoteConfig").AddComponent<fRemoteConfig>();
        Assert.True(game.Game.StepUntilLine("Applied fetched Remote config Data"));
        Assert.Equal(main, game.Game.ThreadOf("Applied fetched Remote config Data"));
    }

    /// <summary>
    /// The folder is filled to its limit, then one more file arrives by the ordinary route, so
    /// exactly one has to go: the oldest.
    /// </summary>
    [Theory]
    [InlineData(PushService.HandledFolderName)]
    [InlineData(PushService.RejectedFolderName)]
    public void Handled_and_rejected_messages_keep_the_last_hundred(string folder)
    {
        using var game = new PushGame();
        var kept = Path.Combine(game.Inbox, folder);
        for (var i = 0; i < PushService.KeepHandled; i++)
        {
            var old = Path.Combine(kept, $"old-{i:000}.json");
            File.WriteAllText(old, "{}");
            // The ages follow the names: old-000 is an hour old and each next file is one second
            // younger. The file arriving afterwards is newer than these, so old-000 is the one to
            // remove and old-001 must stay.
            File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-1).AddSeconds(i));
        }

        if (folder == PushService.HandledFolderName)
        {
            game.Handle(Message("Hi"));
        }
        else
        {
            File.WriteAllText(Path.Combine(game.Inbox, "bad.json"), "not json");
            // Waits for the move first, because the trim happens after it.
            Assert.True(game.Game.StepUntil(() => File.Exists(Path.Combine(kept, "bad.json"))));
        }

        // The trim follows the move on the inbox's worker.
        Assert.True(game.Game.StepUntil(() => !File.Exists(Path.Combine(kept, "old-000.json"))), "the oldest file was not removed");

        var left = Directory.GetFiles(kept).Select(Path.GetFileName).ToArray();
        // Both rows are compared with KeepRejected although the folder was filled up to
        // KeepHandled, so the test relies on the two limits being equal.
        Assert.Equal(PushService.KeepRejected, left.Length);
        Assert.DoesNotContain("old-000.json", left);
        Assert.Contains("old-001.json", left);
    }

    [Fact]
    public void A_link_planted_at_the_token_file_is_replaced_not_followed()
    {
        var folder = Directory.CreateTempSubdirectory("moonleap-token-").FullName;
        try
        {
            var victim = Path.Combine(folder, "victim.txt");
            File.WriteAllText(victim, "keep me");
            var path = Path.Combine(folder, PushService.TokenFileName);
            // The link stands where the token file belongs, so a plain write to that path would
            // overwrite the victim.
            File.CreateSymbolicLink(path, victim);

            var token = PushService.ReadOrMakeToken(path);

            Assert.Equal("keep me", File.ReadAllText(victim));
            // A null LinkTarget means that the path now holds an ordinary file.
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Equal(token, File.ReadAllText(path));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_destroyed_component_hears_nothing_and_the_next_one_gets_what_waited()
    {
        using var game = new PushGame();
        GameObject.Destroy(game.Messaging.gameObject);
        // A frame is stepped so that the destroy has taken effect before the message is sent.
        game.Game.Game.Step();
        game.Game.ClearLines();

        game.Send(Message("Hi", "There"));
        // Delivered rises even though no component is listening: the service has the message and
        // keeps it until a handler registers.
        Assert.True(game.Game.StepUntil(() => GameRun.Current!.Services.Messaging!.Delivered == 1));
        game.Game.Game.Step(2);
        Assert.DoesNotContain("Received a new message", game.Game.Lines);

        new GameObject("CloudMessaging").AddComponent<cloudMessaging>();
        game.Game.Game.Step(3);
        // Exactly one line: the waiting message goes to the new component once and is not
        // repeated.
        Assert.Single(game.Game.Lines, "Received a new message");
    }

    [Fact]
    public void Before_the_check_the_component_never_registers()
    {
        // The services are never started here, so the component can log its own start but must not
        // go on to register for a token.
        using var game = new ServicesGame(startServices: false);
        game.ClearLines();
        new GameObject("CloudMessaging").AddComponent<cloudMessaging>();
        game.Game.Step();

        // "save data start" is filtered out because it has nothing to do with messaging.
        Assert.Equal(new[] { "cloud messaging start" }, game.Lines.Where(l => l != "save data start"));
    }

    [Fact]
    public void A_message_saved_with_a_byte_order_mark_is_read_as_any_other()
    {
        // Some Windows tools (PowerShell's Set-Content -Encoding UTF8) start a UTF-8 file with EF BB BF.
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. "{\"from\":\"moonleap\",\"notification\":{\"title\":\"Hi\",\"body\":\"\"}}"u8];

        // The parser is called directly, without a game; its problem text becomes the failure
        // message.
        Assert.True(PushMessage.TryParse(bytes, out var message, out var problem), problem);
        Assert.Equal("Hi", message!.Notification!.Title);
    }

    /// <summary>
    /// Each row holds a case name, the file's bytes and whether to date the file tomorrow. The
    /// repeated keys matter because a parser that kept the last value would accept the second
    /// sender, "moonleap", and ignore the first. The surrogate is written as a JSON escape, so
    /// those bytes are valid UTF-8 and the fault shows up only when the string is decoded.
    /// </summary>
    public static TheoryData<string, byte[], bool> FilesTheParserFaults => new()
    {
        // "café" saved in Windows-1252: the é is the one byte E9, which is not UTF-8.
        { "an 8-bit title", [.. "{\"from\":\"moonleap\",\"notification\":{\"title\":\"caf"u8, 0xE9, .. "\",\"body\":\"\"}}"u8], false },
        { "a lone surrogate", "{\"from\":\"moonleap\",\"notification\":{\"title\":\"\\ud800\",\"body\":\"\"}}"u8.ToArray(), false },
        { "a sender given twice", "{\"from\":\"evil\",\"from\":\"moonleap\",\"data\":{\"link\":\"https://example.org\"}}"u8.ToArray(), false },
        { "a data key given twice", "{\"from\":\"moonleap\",\"data\":{\"link\":\"https://a.org\",\"link\":\"https://b.org\"}}"u8.ToArray(), false },
        { "malformed and dated tomorrow", "not json"u8.ToArray(), true },
    };

    [Theory]
    [MemberData(nameof(FilesTheParserFaults))]
    public void A_file_the_parser_finds_fault_with_is_rejected_and_the_next_message_still_arrives(string what, byte[] bytes, bool tomorrow)
    {
        using var game = new PushGame();
        game.Game.ClearLines();
        var path = Path.Combine(game.Inbox, "bad.json");
        File.WriteAllBytes(path, bytes);
        // A date in the future must not keep the file from being picked up.
        if (tomorrow)
        {
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddDays(1));
        }

        Assert.True(game.Game.StepUntil(() => File.Exists(Path.Combine(game.Rejected, "bad.json"))), what);
        // Exactly one warning, so the file is not read and reported again and again.
        Assert.Single(game.Game.Lines, l => l.StartsWith("warning: push: bad.json is not a message", StringComparison.Ordinal));
        Assert.Empty(game.Opened);

        // An ordinary message sent afterwards proves that the bad file did not stop the reader.
        Assert.Contains("title: After", game.Handle(Message("After")));
    }

    [Fact]
    public void A_bad_file_waiting_at_start_up_is_rejected_and_every_service_starts()
    {
        // Start-up is held back so that the bad file is already in the inbox when the services
        // first look.
        using var game = new ServicesGame(startServices: false);
        var inbox = Path.Combine(game.Folder, PushService.InboxFolderName);
        Directory.CreateDirectory(inbox);
        File.WriteAllText(Path.Combine(inbox, "bad.json"), "{\"from\":\"moonleap\",\"notification\":{\"title\":\"\\ud800\",\"body\":\"\"}}");
        File.SetLastWriteTimeUtc(Path.Combine(inbox, "bad.json"), DateTime.UtcNow.AddMinutes(-1));

        // This component is what sets off the start of the services.
        new GameObject("dataAnalysis").AddComponent<dataAnalysis>();

        Assert.True(game.StepUntil(() => GameRun.Current!.Services.Messaging != null), "the services did not start");
        Assert.NotNull(GameRun.Current!.Services.Analytics);
        Assert.NotNull(GameRun.Current!.Services.RemoteConfig);
        // Checked without waiting: by the time Messaging is set, the file must already have been
        // moved.
        Assert.True(File.Exists(Path.Combine(inbox, PushService.RejectedFolderName, "bad.json")));
    }

    [Fact]
    public void A_sender_is_logged_escaped_so_that_it_cannot_read_as_an_allowed_one()
    {
        using var game = new PushGame();
        game.Game.ClearLines();
        game.Send(Message("Hi", from: "moon\nleap"));

        Assert.True(game.Game.StepUntil(() => Directory.GetFiles(game.Rejected).Length == 1));
        // In the log the line break appears as a backslash and an n inside quotes, so the name
        // stays on one line and cannot pass for "moonleap".
        Assert.Contains(game.Game.Lines, l => l.StartsWith("warning: push: ", StringComparison.Ordinal) && l.Contains("\"moon\\nleap\", which is not an allowed sender", StringComparison.Ordinal));
    }

    [Fact]
    public void A_message_moves_to_handled_only_once_the_game_has_it()
    {
        using var game = new PushGame();
        var handled = Path.Combine(game.Inbox, PushService.HandledFolderName);
        var mainThread = game.Game.Host.MainThread;
        // The queue may already hold other work, so its length now is the baseline for noticing
        // the message.
        var waiting = mainThread.Pending;

        var sent = game.Send(Message("Hi"));
        var watch = Stopwatch.StartNew();
        // This loop sleeps and does not step the game. Stepping would run the queued work, and the
        // state between reading and delivery could not be observed.
        while (mainThread.Pending == waiting && watch.Elapsed < TimeSpan.FromSeconds(ServicesGame.Patience))
        {
            Thread.Sleep(5);
        }

        Assert.True(mainThread.Pending > waiting, "the message was never handed to the main thread");

        // Read and waiting for the main thread: not yet the game's, so not yet handled.
        Thread.Sleep(200);
        Assert.True(File.Exists(sent));
        Assert.Empty(Directory.GetFiles(handled));

        // Stepping lets the main thread take the message, after which the file may move.
        Assert.True(game.Game.StepUntil(() => Directory.GetFiles(handled).Length == 1));
        Assert.False(File.Exists(sent));
        Assert.Equal(1, GameRun.Current!.Services.Messaging!.Delivered);
    }

    [Fact]
    public void A_linked_handled_folder_turns_push_off_and_nothing_outside_is_removed()
    {
        if (!MoonLeap.Tests.SpecialFiles.Supported)
        {
            return;
        }

        var outside = Directory.CreateTempSubdirectory("moonleap-outside-").FullName;
        try
        {
            // 150 files are more than the folder is allowed to keep, so a trim that followed the
            // link would delete some of them.
            var names = Enumerable.Range(0, 150).Select(i => $"file-{i:000}.json").ToArray();
            foreach (var name in names)
            {
                File.WriteAllText(Path.Combine(outside, name), "{}");
            }

            using var game = new ServicesGame(startServices: false);
            var inbox = Path.Combine(game.Folder, PushService.InboxFolderName);
            Directory.CreateDirectory(inbox);
            Directory.CreateSymbolicLink(Path.Combine(inbox, PushService.HandledFolderName), outside);
            new GameObject("dataAnalysis").AddComponent<dataAnalysis>();
            new GameObject("CloudMessaging").AddComponent<cloudMessaging>();
            Assert.True(game.StepUntil(() => GameRun.Current!.Services.Messaging != null));

            PushService.WriteToInbox(game.Folder, Message("Hi"));
            // Here the wait is expected to run out: in 1.5 s nothing may be delivered, although
            // the message lies in the inbox.
            Assert.False(game.StepUntil(() => GameRun.Current!.Services.Messaging!.Delivered > 0, seconds: 1.5));

            Assert.Single(game.Lines, l => l.StartsWith("warning: push: inbox/handled/ is a link", StringComparison.Ordinal));
            // GetFiles promises no order, so the names are sorted before comparing; an added file
            // would show up as well as a missing one.
            Assert.Equal(names, Directory.GetFiles(outside).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            // The other services are on.
            Assert.NotNull(GameRun.Current!.Services.Analytics);
        }
        finally
        {
            // The game is declared inside the try block and so is disposed before this runs, which
            // means that the link's target is not removed under a running game.
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public async Task Nothing_is_made_or_written_into_the_data_folder_once_the_run_has_ended()
    {
        using (var game = new ServicesGame())
        {
            // The token is made on a worker when the first handler registers; the run ends at once.
            new GameObject("CloudMessaging").AddComponent<cloudMessaging>();
            game.Game.Step();
            game.Services.Shutdown();
            var token = Path.Combine(game.Folder, PushService.TokenFileName);
            // Whether the worker got the token written before the shutdown is a matter of timing,
            // so either state is accepted. What must not happen is a change during the 300 ms that
            // follow.
            var written = File.Exists(token);
            await Task.Delay(300);
            Assert.Equal(written, File.Exists(token));
        }

        using (var game = new ServicesGame(startServices: false))
        {
            // A start-up that finishes after its run has ended makes no services (and no folders).
            var check = game.Services.CheckAndFixDependenciesAsync();
            game.Services.Shutdown();
            await check;
            Assert.Null(GameRun.Current!.Services.Messaging);
            Assert.Null(GameRun.Current!.Services.Analytics);
        }
    }
}
