/*
 * Checks how GameSettings turns the text of a settings file into settings, and what it logs on the
 * way. Most tests hand JSON straight to Parse and collect the log lines; the others go through
 * Load with a real file, a missing one or a named pipe. The common rule is that a bad value costs
 * only its own key, which takes its default and is named in a warning. The analytics switch is the
 * exception, as a value it cannot read turns analytics off although the default is on.
 */
using MoonLeap.Engine;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Services;

/// <summary>
/// Log and its LineWritten event are static, so these tests must not run beside others that write
/// to the log.
/// </summary>
[Collection(OneAtATime.Name)]
public sealed class GameSettingsTests
{
    [Fact]
    public void A_full_file_reads_every_section()
    {
        // The second argument only names the source in log lines; Parse opens no file.
        var s = GameSettings.Parse("""
            {
              "storeUrl": "https://example.org/moonleap",
              "adverts": { "enabled": false, "fillRate": 0.25, "videoSeconds": 3, "crossPromoUrl": "https://example.org/other", "rewardedUnitId": "r1" },
              "remoteConfig": { "url": "http://127.0.0.1:9/config", "minimumFetchIntervalHours": 0 },
              "analytics": { "enabled": false, "otlpEndpoint": "http://127.0.0.1:4318" },
              "push": { "notifications": false, "allowedSenders": ["ops", "moonleap"] },
              "aKeyFromANewerGame": 1
            }
            """, "test.json");
        Assert.Equal("https://example.org/moonleap", s.StoreUrl);
        Assert.False(s.Adverts.Enabled);
        Assert.Equal(0.25, s.Adverts.FillRate);
        Assert.Equal(3, s.Adverts.VideoSeconds);
        Assert.Equal("r1", s.Adverts.RewardedUnitId);
        // applicationId is not in the text above: a section that is present still fills its
        // missing keys with defaults.
        Assert.Equal("moonleap-desktop", s.Adverts.ApplicationId);
        Assert.Equal("http://127.0.0.1:9/config", s.RemoteConfig.Url);
        // Zero is a valid interval and is not replaced by the default.
        Assert.Equal(0, s.RemoteConfig.MinimumFetchIntervalHours);
        Assert.False(s.Analytics.Enabled);
        Assert.Equal(["ops", "moonleap"], s.Push.AllowedSenders);
    }

    /// <summary>
    /// Each row spoils one key by its type, range or link scheme; 1e400 is a well-formed JSON
    /// number but more than a double can hold. The videoSeconds of 9 in each row is the witness
    /// that the other keys were still read.
    /// </summary>
    [Theory]
    [InlineData("""{ "adverts": { "fillRate": "lots", "videoSeconds": 9 } }""", "adverts.fillRate")]
    [InlineData("""{ "adverts": { "fillRate": 1.5, "videoSeconds": 9 } }""", "adverts.fillRate")]
    [InlineData("""{ "adverts": { "fillRate": 1, "videoSeconds": 9, "bannerUnitId": 7 } }""", "adverts.bannerUnitId")]
    [InlineData("""{ "storeUrl": 12, "adverts": { "fillRate": 1, "videoSeconds": 9 } }""", "storeUrl")]
    [InlineData("""{ "adverts": { "videoSeconds": 9, "crossPromoUrl": "file:///etc/passwd" } }""", "adverts.crossPromoUrl")]
    [InlineData("""{ "storeUrl": "javascript:alert(1)", "adverts": { "fillRate": 1, "videoSeconds": 9 } }""", "storeUrl")]
    [InlineData("""{ "push": { "allowedSenders": ["a", 3] }, "adverts": { "videoSeconds": 9 } }""", "push.allowedSenders")]
    [InlineData("""{ "analytics": [], "adverts": { "videoSeconds": 9 } }""", "analytics")]
    [InlineData("""{ "adverts": { "fillRate": 1e400, "videoSeconds": 9 } }""", "adverts.fillRate")]
    [InlineData("""{ "remoteConfig": { "minimumFetchIntervalHours": -1e400 }, "adverts": { "videoSeconds": 9 } }""", "remoteConfig.minimumFetchIntervalHours")]
    public void A_bad_key_is_named_and_takes_its_default_while_the_rest_applies(string json, string key)
    {
        var lines = new List<string>();
        void Seen(string line) => lines.Add(line);
        Log.LineWritten += Seen;
        GameSettings s;
        try
        {
            s = GameSettings.Parse(json, "bad.json");
        }
        finally
        {
            // The event is static: without this, the handler would go on collecting lines from
            // later tests, even after a failed parse.
            Log.LineWritten -= Seen;
        }

        Assert.Equal(9, s.Adverts.VideoSeconds);
        // 1 is the default as well as the value in the rows that set a good fillRate, so one check
        // serves all rows: neither 1.5 nor an overflowing number may come through, not even
        // clamped or as infinity.
        Assert.Equal(1, s.Adverts.FillRate);
        Assert.Null(s.StoreUrl);
        // One and the same line must hold the file's name and the full dotted key in quotes, so
        // that a player can find the mistake.
        Assert.Contains(lines, l => l.Contains("bad.json", StringComparison.Ordinal) && l.Contains($"\"{key}\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_file_that_is_not_a_json_object_gives_the_defaults(string text)
    {
        // Broken JSON, a valid array and empty text all end alike: no exception, and defaults
        // throughout.
        var s = GameSettings.Parse(text, "broken.json");
        Assert.True(s.Adverts.Enabled);
        Assert.Null(s.StoreUrl);
        Assert.Equal(["moonleap"], s.Push.AllowedSenders);
    }

    [Fact]
    public void The_file_is_never_written_and_a_missing_one_gives_the_defaults()
    {
        var folder = Directory.CreateTempSubdirectory("moonleap-settings-");
        try
        {
            var path = Path.Combine(folder.FullName, GameSettings.FileName);
            // A missing file is an ordinary case, and loading does not create it.
            Assert.Null(GameSettings.Load(path).StoreUrl);
            Assert.False(File.Exists(path));
            // A file with a bad value is the one a program might be tempted to correct; it must
            // stay exactly as the player wrote it.
            const string Text = """{ "adverts": { "fillRate": "bad" } }""";
            File.WriteAllText(path, Text);
            GameSettings.Load(path);
            Assert.Equal(Text, File.ReadAllText(path));
        }
        finally
        {
            folder.Delete(true);
        }
    }

    [Fact]
    public void A_settings_file_that_is_a_named_pipe_gives_the_defaults_at_once()
    {
        if (!MoonLeap.Tests.SpecialFiles.Supported)
        {
            return;
        }

        var folder = Directory.CreateTempSubdirectory("moonleap-settings-").FullName;
        try
        {
            MoonLeap.Tests.SpecialFiles.Fifo(Path.Combine(folder, GameSettings.FileName));
            Log.ClearRecent();

            // Opening a pipe for reading normally blocks until someone opens it for writing, so
            // the load runs through Within and not directly.
            var s = MoonLeap.Tests.SpecialFiles.Within(() => GameSettings.Load(Path.Combine(folder, GameSettings.FileName)));

            Assert.True(s.Adverts.Enabled);
            Assert.Contains(Log.RecentLines(), l => l.Contains("cannot be read (it is a named pipe, not a regular file)", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Returns the settings together with the lines logged during the parse. The handler is removed
    /// in finally, so a parse that throws leaves no listener behind.
    /// </summary>
    private static (GameSettings Settings, List<string> Lines) ParseLogged(string json)
    {
        var lines = new List<string>();
        void Seen(string line) => lines.Add(line);
        Log.LineWritten += Seen;
        try
        {
            return (GameSettings.Parse(json, "odd.json"), lines);
        }
        finally
        {
            Log.LineWritten -= Seen;
        }
    }

    [Theory]
    [InlineData("""{ "storeUrl": "\ud800", "adverts": { "videoSeconds": 9 } }""", "\"storeUrl\" is not valid text: its default applies")]
    [InlineData("""{ "push": { "allowedSenders": ["ops", "\udc00"] }, "adverts": { "videoSeconds": 9 } }""", "\"push.allowedSenders\" is not valid text: its default applies")]
    [InlineData("""{ "\ud800": 1, "adverts": { "videoSeconds": 9 } }""", "a key in the top level is not valid text: it is ignored")]
    [InlineData("""{ "adverts": { "enable": false, "videoSeconds": 9 } }""", "\"adverts.enable\" is not a setting the game knows: it is ignored")]
    [InlineData("""{ "Adverts": { "enabled": false }, "adverts": { "videoSeconds": 9 } }""", "\"Adverts\" is not a setting the game knows: it is ignored")]
    [InlineData("""{ "adverts": { "videoSeconds": 2, "videoSeconds": 9 } }""", "\"adverts.videoSeconds\" is given more than once: the last one applies")]
    public void Bad_text_unknown_keys_and_keys_given_twice_are_named_and_the_rest_applies(string json, string line)
    {
        var (s, lines) = ParseLogged(json);

        // The whole line is compared, so the wording of these warnings is fixed by the test.
        Assert.Contains("warning: settings: odd.json: " + line, lines);
        Assert.Equal(9, s.Adverts.VideoSeconds);
        Assert.True(s.Adverts.Enabled);
        Assert.Null(s.StoreUrl);
        // One bad sender discards the whole list: "ops" is not kept, and the default applies.
        Assert.Equal(["moonleap"], s.Push.AllowedSenders);
        Assert.True(s.Analytics.Enabled);
    }

    /// <summary>
    /// Someone who writes "false" in quotes, 0 or null probably wants no analytics, so an unclear
    /// value counts as off. The last row does the same with the whole section given as a plain
    /// false.
    /// </summary>
    [Theory]
    [InlineData("""{ "analytics": { "enabled": "false" } }""", "analytics.enabled")]
    [InlineData("""{ "analytics": { "enabled": 0 } }""", "analytics.enabled")]
    [InlineData("""{ "analytics": { "enabled": null } }""", "analytics.enabled")]
    [InlineData("""{ "analytics": false }""", "analytics")]
    public void An_analytics_switch_that_is_not_true_or_false_turns_analytics_off(string json, string key)
    {
        var (s, lines) = ParseLogged(json);

        // The default is true, so false here comes from the special rule and not from falling
        // back.
        Assert.False(s.Analytics.Enabled);
        Assert.Contains($"warning: settings: odd.json: \"{key}\" is not true or false: analytics is off", lines);
    }

    [Fact]
    public void A_settings_file_with_a_lone_surrogate_starts_the_game_on_its_other_keys()
    {
        var folder = Directory.CreateTempSubdirectory("moonleap-settings-").FullName;
        try
        {
            var path = Path.Combine(folder, GameSettings.FileName);
            // A raw string keeps the backslash, so the file holds the six characters of the
            // escape; the lone surrogate arises only when the JSON is decoded.
            File.WriteAllText(path, """{ "adverts": { "applicationId": "\ud800", "videoSeconds": 9 } }""");

            var s = GameSettings.Load(path);

            // Only the key with the bad text falls back; its neighbour in the same section keeps
            // the value from the file.
            Assert.Equal("moonleap-desktop", s.Adverts.ApplicationId);
            Assert.Equal(9, s.Adverts.VideoSeconds);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
