/*
 * Runs the whole game in-process through App.Run against a temporary data folder, then judges the
 * run by what it left behind: the exit code, the event log files, player.log, the message inbox
 * and the posts a local HTTP server received. A test that needs settings writes them into that
 * folder first, because the run is pointed at it with --data-dir. Two runs in one test share the
 * folder, and that is how a message sent by the first reaches the second.
 */
using System.Text;
using System.Text.Json;
using MoonLeap.Engine;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Services;

/// <summary>Whole headless runs through the executable, with the services as a player's game has them.</summary>
[Collection(OneAtATime.Name)]
public sealed class HeadlessServicesTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("moonleap-services-").FullName;

    /// <summary>
    /// The log's state is static and would carry over into the next test, so it is put back here.
    /// The log file is closed before the delete because player.log lies in the folder, and Windows
    /// refuses to delete a file that is held open.
    /// </summary>
    public void Dispose()
    {
        Log.ConsoleIsStdErr = false;
        Log.CloseFile();
        Directory.Delete(_data, recursive: true);
    }

    private void Settings(string json) => File.WriteAllText(Path.Combine(_data, GameSettings.FileName), json);

    private int Run(params string[] args)
    {
        var all = new List<string>(args) { "--data-dir", _data };
        return App.Run(all, new StringWriter(), new StringWriter());
    }

    private int BotRun() => Run("--headless", "--play", "menu", "--bot", "--frames", "3000", "--seed", "4");

    private List<JsonElement> Events()
    {
        var lines = new List<JsonElement>();
        foreach (var file in AnalyticsWriter.LogFiles(Path.Combine(_data, AnalyticsService.FolderName)))
        {
            foreach (var line in File.ReadAllLines(file.FullName))
            {
                // Clone gives an element that does not depend on the lifetime of its parsed
                // document. A line that is not JSON throws here and so fails the test.
                lines.Add(JsonDocument.Parse(line).RootElement.Clone());
            }
        }

        return lines;
    }

    private static string? EventName(JsonElement e) => e.TryGetProperty("event", out var n) ? n.GetString() : null;

    [Fact]
    public void A_bot_run_from_the_menu_leaves_the_start_up_and_the_endless_start_in_the_event_log()
    {
        Assert.Equal(App.ExitOk, BotRun());

        var events = Events();
        // Order matters: the first line must carry the user properties and the second the
        // sdk_testing event, whereas the endless start may come anywhere after.
        Assert.True(events[0].TryGetProperty("user_properties", out var props));
        Assert.Equal(12, props.EnumerateObject().Count());
        Assert.Equal("sdk_testing", EventName(events[1]));
        var start = events.First(e => EventName(e) == "endless_mode_start");
        var parameter = Assert.Single(start.GetProperty("params").EnumerateArray());
        Assert.Equal("level_name", parameter.GetProperty("name").GetString());
        Assert.Equal("Endless_Mode", parameter.GetProperty("text").GetString());
    }

    [Fact]
    public void With_analytics_disabled_a_run_leaves_no_events()
    {
        Settings("""{ "analytics": { "enabled": false } }""");
        Assert.Equal(App.ExitOk, BotRun());

        Assert.Empty(Events());
        // This line shows that the service did start, so the empty event log comes from the
        // setting and not from a failed start-up.
        Assert.Contains("Initialized  Data Analytics", File.ReadAllLines(Path.Combine(_data, "player.log")));
    }

    [Fact]
    public void A_collector_on_the_loopback_address_receives_the_events_over_otlp()
    {
        using var collector = new TestHttpServer(_ => new Answer(200));
        // The endpoint is given without a path, yet the posts are expected at /v1/logs.
        Settings($$"""{ "analytics": { "otlpEndpoint": "http://127.0.0.1:{{collector.Port}}" } }""");

        Assert.Equal(App.ExitOk, BotRun());

        var posts = collector.Requests.Where(r => r.Method == "POST").ToList();
        Assert.NotEmpty(posts);
        Assert.All(posts, p => Assert.Equal("/v1/logs", p.Path));
        Assert.All(posts, p => Assert.Equal("application/x-protobuf", p.ContentType));
        // Protobuf stores strings as plain UTF-8, so names can be searched for in the decoded body
        // even though the bytes around them turn into noise.
        var sent = string.Concat(posts.Select(p => Encoding.UTF8.GetString(p.Body)));
        Assert.Contains("sdk_testing", sent);
        Assert.Contains("endless_mode_start", sent);
        Assert.Contains("Endless_Mode", sent);
        Assert.Contains("user.total_sessions", sent);
        Assert.Contains("moonleap.install_id", sent);
    }

    [Fact]
    public void A_dead_collector_costs_the_run_nothing()
    {
        Settings($$"""{ "analytics": { "otlpEndpoint": "http://127.0.0.1:{{TestHttpServer.FreePort()}}/v1/logs" } }""");
        var watch = System.Diagnostics.Stopwatch.StartNew();

        Assert.Equal(App.ExitOk, BotRun());

        Assert.Contains(Events(), e => EventName(e) == "endless_mode_start");
        // The limit covers the run from start to exit, so waiting on the dead endpoint at shutdown
        // would count too.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(8), $"the run took {watch.Elapsed}");
    }

    [Fact]
    public void Push_send_reaches_the_next_run_and_its_link_is_logged_not_opened()
    {
        Assert.Equal(App.ExitOk, Run("push", "send", "--title", "Hi", "--body", "There", "--link", "https://example.org"));
        Assert.Equal(App.ExitOk, Run("--headless", "--frames", "60"));

        var log = File.ReadAllLines(Path.Combine(_data, "player.log"));
        var from = Array.IndexOf(log, "Received a new message");
        Assert.True(from >= 0);
        // Six lines follow the marker. The link is logged as it was sent, then once more in
        // normalised form, with a trailing slash.
        Assert.Equal(new[] { "title: Hi", "body: There", "from: moonleap", "link: https://example.org", "data:", "link opened: https://example.org/" }, log[(from + 1)..(from + 7)]);
        Assert.Single(log, l => l.StartsWith("link opened: ", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(Path.Combine(_data, "inbox", "handled")));
    }
}
