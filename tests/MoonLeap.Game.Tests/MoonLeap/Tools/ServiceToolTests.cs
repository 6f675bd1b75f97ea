/*
 * Covers the analytics and push tools from argument parsing to whole runs. CommandLine.Parse is
 * checked on the commands it returns or the UsageException it throws, and PushSendTool.Build and
 * AnalyticsShowTool.Describe are called directly. The remaining tests call App.Run on a temporary
 * data folder and check the exit code, the text and the files left behind. Those folders are
 * deleted in finally blocks, so a failed assertion leaves nothing on disk.
 */
using MoonLeap;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Executable.Tools;

[Collection(OneAtATime.Name)]
public sealed class ServiceToolTests
{
    [Fact]
    public void Analytics_show_and_push_send_read_their_options()
    {
        Assert.Equal(new AnalyticsShowCommand(null, AnalyticsShowTool.DefaultLast), CommandLine.Parse(new[] { "analytics", "show" }));
        // An option's value may follow as the next argument or after an equals sign; both forms
        // are used here.
        Assert.Equal(new AnalyticsShowCommand("/d", 5), CommandLine.Parse(new[] { "analytics", "show", "--data-dir", "/d", "--last=5" }));

        // Only the first equals sign splits a data pair, so a=b=c gives the key a and the value
        // b=c. A pair whose key is link stays in Data and leaves Link null.
        var send = Assert.IsType<PushSendCommand>(CommandLine.Parse(new[] { "push", "send", "--title", "Hi", "--data", "a=b=c", "--data", "link=https://x.org", "--from", "ops" }));
        Assert.Equal(("Hi", null, "ops", null), (send.Title, send.Body, send.From, send.Link));
        Assert.Equal(new[] { new KeyValuePair<string, string>("a", "b=c"), new("link", "https://x.org") }, send.Data);
        Assert.Equal(PushSendCommand.DefaultSender, Assert.IsType<PushSendCommand>(CommandLine.Parse(new[] { "push", "send" })).From);
    }

    /// <summary>
    /// Rows cover a missing or unknown subcommand, a count of 0, a data pair with no equals sign or
    /// an empty key, a repeated title and an unknown option. Only --data may be repeated, as the
    /// test above does.
    /// </summary>
    [Theory]
    [InlineData("analytics")]
    [InlineData("analytics", "list")]
    [InlineData("analytics", "show", "--last", "0")]
    [InlineData("push", "send", "--data", "novalue")]
    [InlineData("push", "send", "--data", "=x")]
    [InlineData("push", "send", "--title", "a", "--title", "b")]
    [InlineData("push", "send", "--colour", "red")]
    public void Bad_tool_command_lines_are_refused(params string[] args)
    {
        Assert.Throws<UsageException>(() => CommandLine.Parse(args));
    }

    [Fact]
    public void A_sent_link_is_also_the_data_link_the_game_opens()
    {
        // The link is given once and no data pairs are, so the link entry in Data can come only
        // from Build. The missing body becomes an empty string in the notification.
        var message = PushSendTool.Build(new PushSendCommand(null, "Hi", null, "moonleap", "https://example.org", Array.Empty<KeyValuePair<string, string>>()));

        Assert.Equal("https://example.org", message.Data["link"]);
        Assert.Equal(new PushNotification("Hi", ""), message.Notification);
        // Reading the message back from its JSON shows that the sender and link survive the form
        // in which it is stored.
        Assert.True(PushMessage.TryParse(message.ToJson(), out var read, out _));
        Assert.Equal(("moonleap", "https://example.org"), (read!.From, read.Link));
    }

    [Theory]
    [InlineData("""{"time":"2026-12-24T09:30:01.250Z","session":3,"event":"level_complete","params":[{"name":"level_name","text":"level 2"},{"name":"collected_coins","long":7}]}""",
        "2026-12-24 09:30:01.250  session 3  level_complete  level_name=\"level 2\"  collected_coins=7 (long)")]
    [InlineData("""{"time":"2026-12-24T09:30:01.250Z","session":3,"user_properties":{"coins":"40"}}""",
        "2026-12-24 09:30:01.250  session 3  user properties  coins=40")]
    [InlineData("""{"time":"2026-12-24T09:30:01.250Z","session":3,"event":"new_highscore","params":[{"name":"score","int":12}]}""",
        "2026-12-24 09:30:01.250  session 3  new_highscore  score=12")]
    [InlineData("""{"broken""", "(an unreadable line)")]
    [InlineData("""{"time":"2026-12-24T09:30:01.250Z","session":3,"event":"e\u001b]0;owned\u0007\r","params":[{"name":"n\u001b[2J","text":"a\nb"}]}""",
        "2026-12-24 09:30:01.250  session 3  e]0;owned  n[2J=\"ab\"")]
    [InlineData("""{"time":"2026-12-24T09:30:01.250Z","session":3,"event":"e","params":[{"name":"n","int":1e400}]}""",
        "2026-12-24 09:30:01.250  session 3  e  n=1e400")]
    public void Analytics_show_prints_each_line_readably(string line, string shown)
    {
        Assert.Equal(shown, AnalyticsShowTool.Describe(line));
    }

    [Fact]
    public void Analytics_show_prints_the_last_events_across_days()
    {
        var folder = Directory.CreateTempSubdirectory("moonleap-show-").FullName;
        try
        {
            var logs = Path.Combine(folder, AnalyticsService.FolderName);
            Directory.CreateDirectory(logs);
            // With two dollar signs, only double braces insert a value, so the single braces stay
            // as JSON.
            string Line(int i, string day) => $$"""{"time":"{{day}}T10:00:00.000Z","session":1,"event":"e{{i}}","params":[]}""";
            // Asking for the last 2 of three events must drop e1, take e2 from the older file and
            // e3 from the newer, and print them oldest first.
            File.WriteAllLines(Path.Combine(logs, "events-2026-12-22.jsonl"), new[] { Line(1, "2026-12-22"), Line(2, "2026-12-22") });
            File.WriteAllLines(Path.Combine(logs, "events-2026-12-23.jsonl"), new[] { Line(3, "2026-12-23") });
            var output = new StringWriter();

            Assert.Equal(App.ExitOk, App.Run(new[] { "analytics", "show", "--data-dir", folder, "--last", "2" }, output, new StringWriter()));

            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(2, lines.Length);
            Assert.EndsWith("e2", lines[0], StringComparison.Ordinal);
            Assert.EndsWith("e3", lines[1], StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("a title of 70 KB", "larger than 64 KB")]
    [InlineData("an ftp link", "is not one the game opens")]
    [InlineData("a sender the folder does not allow", "\"ops\", which is not an allowed sender")]
    public void Push_send_refuses_a_message_the_game_would_refuse(string what, string reason)
    {
        var folder = Directory.CreateTempSubdirectory("moonleap-send-").FullName;
        try
        {
            // The row's text selects the arguments, so a new row needs its own arm here; without
            // one it would fall to the last arm and test the sender.
            var args = what switch
            {
                "a title of 70 KB" => new[] { "--title", new string('t', 70 * 1024) },
                "an ftp link" => new[] { "--link", "ftp://example.org/file" },
                _ => new[] { "--from", "ops" },
            };
            var error = new StringWriter();

            var code = App.Run(["push", "send", "--data-dir", folder, .. args], new StringWriter(), error);

            Assert.Equal(App.ExitUsage, code);
            var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(reason, line, StringComparison.Ordinal);
            // The inbox may be missing or empty, but must not hold a message. The existence check
            // comes first because listing a missing folder throws.
            Assert.False(Directory.Exists(Path.Combine(folder, PushService.InboxFolderName)) && Directory.EnumerateFileSystemEntries(Path.Combine(folder, PushService.InboxFolderName)).Any());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Push_send_takes_a_sender_the_folder_s_settings_allow()
    {
        var folder = Directory.CreateTempSubdirectory("moonleap-send-").FullName;
        try
        {
            // The settings must be in the data folder before the run. Without them the same sender
            // is refused, as the theory above shows.
            File.WriteAllText(Path.Combine(folder, GameSettings.FileName), """{ "push": { "allowedSenders": ["ops"] } }""");

            Assert.Equal(App.ExitOk, App.Run(["push", "send", "--data-dir", folder, "--from", "ops", "--title", "Hi"], new StringWriter(), new StringWriter()));
            Assert.Single(Directory.GetFiles(Path.Combine(folder, PushService.InboxFolderName)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Analytics_show_refuses_a_linked_analytics_folder()
    {
        // Where the helper reports no support the test returns early and counts as passed.
        if (!MoonLeap.Tests.SpecialFiles.Supported)
        {
            return;
        }

        var folder = Directory.CreateTempSubdirectory("moonleap-show-").FullName;
        try
        {
            // The link's target is a real folder beside the data folder, so the refusal is due to
            // the link and not to a missing folder.
            Directory.CreateDirectory(Path.Combine(folder, "outside"));
            Directory.CreateDirectory(Path.Combine(folder, "data"));
            Directory.CreateSymbolicLink(Path.Combine(folder, "data", AnalyticsService.FolderName), Path.Combine(folder, "outside"));
            var error = new StringWriter();

            // The command line itself is valid, so the code is ExitFailure and not ExitUsage.
            Assert.Equal(App.ExitFailure, App.Run(["analytics", "show", "--data-dir", Path.Combine(folder, "data")], new StringWriter(), error));
            Assert.StartsWith("moonleap: analytics/ is a link", error.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
