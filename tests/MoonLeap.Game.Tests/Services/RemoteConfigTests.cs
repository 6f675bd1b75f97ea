using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using MoonLeap.Engine;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Services;

[Collection(OneAtATime.Name)]
public sealed class RemoteConfigTests
{
    private static ServicesGame Game(string url, double intervalHours = 12) => new(s =>
    {
        s.RemoteConfig.Url = url;
        s.RemoteConfig.MinimumFetchIntervalHours = intervalHours;
    });

    private static int Price(PlayerData d, string id) => d.characters!.Single(c => c.characterID == id).price;

    /// <summary>A scene with the remote configuration starts; steps until its fetch has been handled.</summary>
    private static void StartScene(ServicesGame game)
    {
        game.ClearLines();
        new GameObject("RemoteConfig").AddComponent<fRemoteConfig>();
        Assert.True(game.StepUntilLine("in fetch complete"), "the fetch never completed: " + game.State());
        game.Game.Step();
    }

    [Theory]
    [InlineData("""{"titan": 1234, "revive_price": 75}""", 1234, 75, 30, 150)]
    [InlineData("""{}""", 1000, 60, 30, 150)]
    [InlineData("""{"entries": {"titan": "1500", "one_shield_price": "45"}}""", 1500, 60, 45, 150)]
    [InlineData("""{"titan": 3000000000, "uriel": 200}""", 2000, 60, 30, 200)]
    [InlineData("""{"titan": -5, "revive_price": 1000001}""", 2000, 60, 30, 150)]
    [InlineData("""{"titan": 12.5, "one_shield_price": 100001, "uriel": "cheap"}""", 2000, 60, 0, 150)]
    [InlineData("""{"titan": true, "origo": 99}""", 2000, 60, 30, 150)]
    [InlineData("""{"titan": "\ud800", "revive_price": 75, "uriel": 1e400}""", 2000, 75, 30, 150)]
    [InlineData("""{"revive_price": 70, "revive_price": 75, "\udc00": 1, "one_shield_price": 40}""", 1000, 75, 40, 150)]
    public void A_fetched_answer_sets_the_record_and_a_bad_value_keeps_its_old_one(string answer, int titan, int revive, int oneShield, int uriel)
    {
        using var server = new TestHttpServer(_ => new Answer(200, answer));
        using var game = Game(server.Url);
        var d = game.Record;
        Assert.Equal(2000, Price(d, "titan"));

        StartScene(game);

        Assert.Contains("Fetch completed successfully!", game.Lines);
        Assert.Contains("Applied fetched Remote config Data", game.Lines);
        Assert.True(game.Game.Save.FetchedRemoteConfigVaues);
        Assert.Equal(titan, Price(d, "titan"));
        Assert.Equal(revive, d.revivePrice);
        Assert.Equal(oneShield, d.oneShieldPrice);
        Assert.Equal(uriel, Price(d, "uriel"));
        Assert.Equal(0, Price(d, "origo"));
        Assert.Equal(120, d.fiveShieldsPrice);
        if (titan == 2000)
        {
            Assert.Contains(game.Lines, l => l.StartsWith("warning: remote config: \"titan\"", StringComparison.Ordinal) && l.EndsWith("it keeps 2000", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_switch_is_read_as_a_boolean()
    {
        using var server = new TestHttpServer(_ => new Answer(200, """{"block_interad": true, "block_bannerad": "true"}"""));
        using var game = Game(server.Url);

        StartScene(game);

        Assert.True(game.Record.blockInterAds);
        Assert.True(game.Record.blockBannerAds);
    }

    [Theory]
    [InlineData(false, "Fetch failed for unknown reason")]
    [InlineData(true, "Fetch failed for unknown reason")]
    public void A_dead_server_or_no_url_changes_nothing_and_the_next_scene_tries_again(bool noUrl, string line)
    {
        using var game = Game(noUrl ? null! : $"http://127.0.0.1:{TestHttpServer.FreePort()}/config");
        var before = game.Record.revivePrice;

        StartScene(game);

        Assert.Equal(new[] { "in fetch complete", "Fetch encountered an error.", line }, game.Lines.SkipWhile(l => l != "in fetch complete").Take(3));
        Assert.False(game.Game.Save.FetchedRemoteConfigVaues);
        Assert.Equal(before, game.Record.revivePrice);
        Assert.Equal(2000, Price(game.Record, "titan"));

        StartScene(game);
        Assert.Contains("called fetch", game.Lines);
    }

    [Fact]
    public void A_redirect_is_not_followed()
    {
        using var elsewhere = new TestHttpServer(_ => new Answer(200, """{"titan": 1}"""));
        using var server = new TestHttpServer(_ => new Answer(302, Location: elsewhere.Url));
        using var game = Game(server.Url);

        StartScene(game);

        Assert.Contains("Fetch failed for unknown reason", game.Lines);
        Assert.Empty(elsewhere.Requests);
        Assert.Equal(2000, Price(game.Record, "titan"));
    }

    [Fact]
    public void Within_the_cache_time_a_new_run_asks_the_server_nothing_and_the_cache_serves()
    {
        using var server = new TestHttpServer(_ => new Answer(200, """{"titan": 1234}""", ETag: "\"v1\""));
        byte[] cache;
        using (var first = Game(server.Url))
        {
            StartScene(first);
            cache = File.ReadAllBytes(Path.Combine(first.Folder, RemoteConfigService.CacheFileName));
        }

        Assert.Single(server.Requests);

        // The next app start in a fresh record, served from the same cache file.
        using var second = Game(server.Url);
        File.WriteAllBytes(Path.Combine(second.Folder, RemoteConfigService.CacheFileName), cache);
        StartScene(second);

        Assert.Single(server.Requests);
        Assert.Contains("Fetch completed successfully!", second.Lines);
        Assert.Equal(1234, Price(second.Record, "titan"));
    }

    [Fact]
    public void After_the_cache_time_the_server_is_asked_with_the_etag_and_not_modified_serves_the_cache()
    {
        var calls = 0;
        using var server = new TestHttpServer(r => Interlocked.Increment(ref calls) == 1
            ? new Answer(200, """{"titan": 1234}""", ETag: "\"v1\"")
            : r.IfNoneMatch == "\"v1\"" ? new Answer(304) : new Answer(200, """{"titan": 9}"""));
        using var game = Game(server.Url, intervalHours: 0);
        StartScene(game);
        game.Game.Save.FetchedRemoteConfigVaues = false;
        game.Record.characters!.Single(c => c.characterID == "titan").price = 2000;

        StartScene(game);

        Assert.Equal(2, server.Requests.Count);
        Assert.Equal("\"v1\"", server.Requests.Last().IfNoneMatch);
        Assert.Equal(1234, Price(game.Record, "titan"));
    }

    [Fact]
    public void A_throttling_answer_holds_fetching_back_until_its_retry_after()
    {
        using var server = new TestHttpServer(_ => new Answer(429, RetryAfter: "120"));
        using var game = Game(server.Url, intervalHours: 0);
        var before = DateTime.UtcNow;

        StartScene(game);

        var line = Assert.Single(game.Lines, l => l.StartsWith("Fetch throttled until ", StringComparison.Ordinal));
        var until = DateTime.Parse(line["Fetch throttled until ".Length..].Replace(" UTC", "Z"), System.Globalization.CultureInfo.InvariantCulture).ToUniversalTime();
        Assert.InRange(until, before.AddSeconds(115), before.AddSeconds(125));
        Assert.False(game.Game.Save.FetchedRemoteConfigVaues);

        StartScene(game);
        Assert.Single(server.Requests);
        Assert.Contains(game.Lines, l => l.StartsWith("Fetch throttled until ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_that_starts_while_a_fetch_runs_starts_no_second_one()
    {
        using var server = new TestHttpServer(_ => new Answer(200, """{"titan": 1234}""", DelayMs: 300));
        using var game = Game(server.Url);
        game.ClearLines();
        new GameObject("RemoteConfig").AddComponent<fRemoteConfig>();
        game.Game.Step();
        new GameObject("RemoteConfig2").AddComponent<fRemoteConfig>();
        game.Game.Step();

        Assert.Contains("Will not call fetch , a fetch is running", game.Lines);
        Assert.True(game.StepUntilLine("Applied fetched Remote config Data"));
        Assert.Single(server.Requests);
    }

    [Fact]
    public void A_slow_server_holds_up_no_frame()
    {
        using var server = new TestHttpServer(_ => new Answer(200, """{"titan": 1234}""", DelayMs: 1500));
        using var game = Game(server.Url);
        new GameObject("RemoteConfig").AddComponent<fRemoteConfig>();
        var slowest = TimeSpan.Zero;
        var watch = new System.Diagnostics.Stopwatch();

        Assert.True(game.StepUntil(() =>
        {
            slowest = watch.Elapsed > slowest ? watch.Elapsed : slowest;
            watch.Restart();
            return game.Game.Save.FetchedRemoteConfigVaues;
        }));

        // The steps went on while the answer was on its way; none of them waited for it.
        Assert.True(slowest < TimeSpan.FromMilliseconds(100), $"slowest step {slowest.TotalMilliseconds} ms");
        Assert.Equal(1234, Price(game.Record, "titan"));
    }

    [Fact]
    public void A_start_after_the_values_were_applied_fetches_nothing_and_logs_why()
    {
        using var server = new TestHttpServer(_ => new Answer(200, "{}"));
        using var game = Game(server.Url);
        StartScene(game);
        game.ClearLines();

        new GameObject("RemoteConfig").AddComponent<fRemoteConfig>();
        game.Game.Step();

        Assert.Equal(
            new[] { "Strted Initializing Remote config", "Will not Initialize Remote config its Initialized before", "calling fetch", "Will not call fetch , its called before", "remote config start" },
            game.Lines);
        Assert.Single(server.Requests);
    }

    [Fact]
    public void Before_the_check_a_start_only_says_so()
    {
        using var game = new ServicesGame(startServices: false);
        game.ClearLines();
        new GameObject("RemoteConfig").AddComponent<fRemoteConfig>();
        game.Game.Step();

        Assert.Equal(new[] { "remote config start" }, game.Lines.Where(l => l != "save data start"));
        Assert.False(game.Game.Save.InitializedRemoteConfigDefaults);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/config", "remoteConfig.url")]
    [InlineData("http://example.org/config", "remoteConfig.url")]
    [InlineData("https://user:secret@example.org/config", "remoteConfig.url")]
    [InlineData("file:///tmp/x", "analytics.otlpEndpoint")]
    public void A_service_url_must_be_https_or_local_http(string url, string key)
    {
        var lines = new List<string>();
        void Seen(string l) => lines.Add(l);
        Log.LineWritten += Seen;
        try
        {
            var section = key.Split('.')[0];
            var name = key.Split('.')[1];
            var s = GameSettings.Parse($$"""{ "{{section}}": { "{{name}}": "{{url}}" } }""", "s.json");
            Assert.Null(key == "remoteConfig.url" ? s.RemoteConfig.Url : s.Analytics.OtlpEndpoint);
            Assert.Contains(lines, l => l.Contains($"\"{key}\"", StringComparison.Ordinal));
            Assert.True(ServiceUrl.TryAccept("https://config.example.org/moonleap", out _));
            Assert.True(ServiceUrl.TryAccept("http://localhost:8080/", out _));
        }
        finally
        {
            Log.LineWritten -= Seen;
        }
    }

    /// <summary>A server that writes its answer by hand (a status line no proper server sends, a body a byte at a time).</summary>
    private sealed class RawServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        private readonly Task _loop;

        public RawServer(Func<NetworkStream, CancellationToken, Task> answer)
        {
            _listener.Start();
            _loop = Task.Run(async () =>
            {
                try
                {
                    using var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                    var stream = client.GetStream();
                    var buffer = new byte[4096];
                    var request = "";
                    while (!request.Contains("\r\n\r\n", StringComparison.Ordinal))
                    {
                        var n = await stream.ReadAsync(buffer, _stop.Token);
                        if (n == 0)
                        {
                            return;
                        }

                        request += Encoding.ASCII.GetString(buffer, 0, n);
                    }

                    await answer(stream, _stop.Token);
                }
                catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
                {
                }
            });
        }

        public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/config";

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
    }

    [Fact]
    public async Task The_time_limit_covers_the_whole_answer_body_included()
    {
        using var server = new RawServer(async (stream, stop) =>
        {
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 40\r\n\r\n"u8.ToArray(), stop);
            for (var i = 0; i < 40; i++)
            {
                await stream.WriteAsync(" "u8.ToArray(), stop);
                await Task.Delay(250, stop);
            }
        });
        var folder = Directory.CreateTempSubdirectory("moonleap-trickle-").FullName;
        try
        {
            using var service = new RemoteConfigService(folder, new RemoteConfigSettings { Url = server.Url, MinimumFetchIntervalHours = 0 }, new MainThreadQueue(Environment.CurrentManagedThreadId), null, TimeSpan.FromSeconds(1));
            var watch = Stopwatch.StartNew();
            var fetch = service.FetchAsync();

            Assert.Same(fetch, await Task.WhenAny(fetch, Task.Delay(TimeSpan.FromSeconds(8))));
            Assert.InRange(watch.Elapsed.TotalSeconds, 0.9, 4);
            var problem = Assert.IsType<RemoteConfigFetchException>(fetch.Exception!.GetBaseException());
            Assert.Equal("no whole answer within 1 s", problem.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_server_s_text_reaches_the_log_without_control_characters()
    {
        using var server = new RawServer((stream, stop) => stream.WriteAsync("HTTP/1.1 \u0007\u001b[\rOK\r\n\r\n"u8.ToArray(), stop).AsTask());
        using var game = Game(server.Url, intervalHours: 0);

        StartScene(game);

        var line = Assert.Single(game.Lines, l => l.StartsWith("remote config: ", StringComparison.Ordinal));
        Assert.True(line.Contains("invalid status code: '[", StringComparison.Ordinal), line);
        Assert.DoesNotContain(line, char.IsControl);
    }

    [Fact]
    public void A_throttle_kept_under_a_clock_years_ahead_holds_fetching_back_a_day_at_most()
    {
        using var server = new TestHttpServer(_ => new Answer(200, """{"titan": 1234}"""));
        using var game = Game(server.Url, intervalHours: 0);
        var cache = Path.Combine(game.Folder, RemoteConfigService.CacheFileName);
        File.WriteAllText(cache, """{"fetchedAt": "2099-01-01T00:00:00Z", "throttledUntil": "2099-01-01T01:00:00Z"}""");
        var before = DateTime.UtcNow;

        StartScene(game);

        var line = Assert.Single(game.Lines, l => l.StartsWith("Fetch throttled until ", StringComparison.Ordinal));
        var until = DateTime.Parse(line["Fetch throttled until ".Length..].Replace(" UTC", "Z"), System.Globalization.CultureInfo.InvariantCulture).ToUniversalTime();
        Assert.InRange(until, before.AddDays(1).AddMinutes(-1), DateTime.UtcNow.AddDays(1).AddMinutes(1));
        // Written back, so the day ends a day from now rather than moving on with the clock.
        Assert.Equal(until, RemoteConfigCache.Read(cache)!.ThrottledUntil!.Value, TimeSpan.FromSeconds(1));
    }

    [Fact]
    public void A_cache_with_text_that_is_not_valid_unicode_keeps_its_other_values()
    {
        var folder = Directory.CreateTempSubdirectory("moonleap-cache-").FullName;
        try
        {
            var path = Path.Combine(folder, RemoteConfigService.CacheFileName);
            File.WriteAllText(path, """{"fetchedAt": "2026-12-24T00:00:00Z", "etag": "\ud800", "entries": {"titan": 1234, "uriel": "\udc00"}}""");

            var cache = RemoteConfigCache.Read(path);

            Assert.NotNull(cache);
            Assert.Null(cache.ETag);
            Assert.Equal(1234L, cache.Entries!["titan"]);
            Assert.Null(cache.Entries["uriel"]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Keys_given_twice_and_keys_that_are_not_valid_text_are_named()
    {
        using var server = new TestHttpServer(_ => new Answer(200, """{"titan": 1500, "titan": 1234, "\ud800": 5}"""));
        using var game = Game(server.Url);

        StartScene(game);

        Assert.Equal(1234, Price(game.Record, "titan"));
        Assert.Contains("warning: remote config: \"titan\" is given more than once; the last one applies", game.Lines);
        Assert.Contains("warning: remote config: a key of the answer is not valid text; it is left out", game.Lines);
    }
}
