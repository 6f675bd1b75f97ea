/*
 * Covers the services around the game proper: random draws, opening web links, choosing the data
 * folder and rotating the log file. Platform behaviour is tested on one machine by passing in a
 * HostSystem, a launch callback and an environment lookup, so no browser starts and no real
 * variable is read. Log is static and shared, so tests that read its recent lines clear them
 * first, and the one that opens files puts its settings back.
 */
using MoonLeap.Tests;

namespace MoonLeap.Engine.Tests;

[Collection(OneAtATime.Name)]
public sealed class PlatformTests
{
    [Fact]
    public void Real_draws_stay_in_range_and_reach_both_ends()
    {
        var rng = new GameRandom(7);
        bool low = false, high = false;
        // Both bounds of a real draw are inclusive, but hitting one exact float is rare, so up to
        // 2^27 draws are allowed. The loop ends as soon as both ends have been seen.
        for (var i = 0; i < 1 << 27 && !(low && high); i++)
        {
            var v = rng.Range(-2.5f, 4f);
            Assert.InRange(v, -2.5f, 4f);
            low |= v == -2.5f;
            high |= v == 4f;
        }

        Assert.True(low && high, "both ends of a real draw should be possible");
        Assert.Equal(3f, rng.Range(3f, 3f));
        // Bounds given in the wrong order still yield a value between them.
        Assert.InRange(rng.Range(5f, 1f), 1f, 5f);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(4, 5)]
    public void Integer_draws_cover_a_to_b_minus_one_and_never_b(int a, int b)
    {
        var rng = new GameRandom(11);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = rng.Range(a, b);
            Assert.InRange(v, a, b - 1);
            seen.Add(v);
        }

        // With every draw already known to lie in a to b - 1, the count of distinct values proves
        // that none is missing: for -2 and 2 the set is -2, -1, 0, 1, which is 4.
        Assert.Equal(b - a, seen.Count);
    }

    [Fact]
    public void Integer_draws_with_no_room_return_a_and_a_seed_replays_exactly()
    {
        var rng = new GameRandom(3);
        Assert.Equal(6, rng.Range(6, 6));
        // An upper bound below the lower one counts as an empty range and gives a, where the real
        // overload accepts swapped bounds.
        Assert.Equal(6, rng.Range(6, 2));
        // The width of this range is 2^32 - 1, more than an int can hold, so a plain b - a inside
        // Range would overflow.
        Assert.InRange(rng.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);

        var x = new GameRandom(42);
        var y = new GameRandom(42);
        for (var i = 0; i < 100; i++)
        {
            // Real and integer draws alternate on both generators, so each kind must also advance
            // the state equally for the sequences to stay together.
            Assert.Equal(x.Range(0f, 100f), y.Range(0f, 100f));
            Assert.Equal(x.Range(0, 1000), y.Range(0, 1000));
        }

        using var host = new Host(new HostOptions { Seed = 42 });
        // The host seeds the static Rng from its options. The first draw matches a fresh generator
        // only while building the host consumes no draws.
        Assert.Equal(new GameRandom(42).Range(0, 1 << 30), Rng.Range(0, 1 << 30));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("/relative/path")]
    [InlineData("example.com")]
    [InlineData("-flag")]
    [InlineData("--help")]
    [InlineData("http://exa mple.com")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com/\n--extra")]
    [InlineData("https://example.com/\u0007")]
    [InlineData("http://")]
    [InlineData("")]
    [InlineData(null)]
    public void Links_other_than_web_links_are_refused_and_logged(string? url)
    {
        var launched = new List<(string, string)>();
        var opener = new UrlOpener((p, a) => launched.Add((p, a)));
        Log.ClearRecent();

        Assert.False(opener.Open(url));
        Assert.Empty(launched);
        // Each refusal writes exactly one entry, even for null or for a link containing a line
        // break, so a link can't forge a second log line.
        var line = Assert.Single(Log.RecentLines());
        Assert.StartsWith("Refused to open link: ", line);
        Assert.DoesNotContain('\n', line);
    }

    /// <summary>
    /// The opener receives the normalised form of the link: scheme and host in lower case, a slash
    /// for an empty path, and a backtick as %60. Characters such as $ and ; pass through, which is
    /// why the link must travel as one argument.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/page?a=1&b=2", "https://example.com/page?a=1&b=2")]
    [InlineData("HTTP://Example.com", "http://example.com/")]
    [InlineData("https://example.com/$(reboot);`id`", "https://example.com/$(reboot);%60id%60")]
    public void Web_links_go_to_the_opener_as_one_argument(string url, string expected)
    {
        var launched = new List<(string Program, string Argument)>();
        var opener = new UrlOpener((p, a) => launched.Add((p, a)), HostSystem.Linux);

        Assert.True(opener.Open(url));
        var call = Assert.Single(launched);
        Assert.Equal("xdg-open", call.Program);
        Assert.Equal(expected, call.Argument);
    }

    [Fact]
    public void A_missing_opener_is_logged_and_the_game_goes_on()
    {
        // With no launch callback the opener really tries to start the program, and the path that
        // doesn't exist makes that fail. The failure must come back as false and a log line, not
        // as an exception.
        var opener = new UrlOpener(system: HostSystem.Linux) { Opener = "/nonexistent/moonleap-opener" };
        Log.ClearRecent();
        Assert.False(opener.Open("https://example.com"));
        Assert.Contains(Log.RecentLines(), l => l.StartsWith("Could not open link"));
    }

    /// <summary>
    /// A given option wins on each system, but a blank one counts as not given. XDG_DATA_HOME
    /// matters only on Linux and only as an absolute path; otherwise the folder falls back to the
    /// one under HOME.
    /// </summary>
    [Theory]
    [InlineData(HostSystem.Linux, "/tmp/given", "/xdg", "/home/p", "/tmp/given")]
    [InlineData(HostSystem.Linux, null, "/xdg", "/home/p", "/xdg/moonleap")]
    [InlineData(HostSystem.Linux, null, "relative/xdg", "/home/p", "/home/p/.local/share/moonleap")]
    [InlineData(HostSystem.Linux, null, "", "/home/p", "/home/p/.local/share/moonleap")]
    [InlineData(HostSystem.Linux, null, null, "/home/p", "/home/p/.local/share/moonleap")]
    [InlineData(HostSystem.Linux, "  ", null, "/home/p", "/home/p/.local/share/moonleap")]
    [InlineData(HostSystem.MacOS, null, "/xdg", "/Users/p", "/Users/p/Library/Application Support/MoonLeap")]
    [InlineData(HostSystem.MacOS, "/tmp/given", null, "/Users/p", "/tmp/given")]
    [InlineData(HostSystem.Windows, null, "/xdg", "/home/p", "/appdata/Roaming/MoonLeap")]
    [InlineData(HostSystem.Windows, "/tmp/given", null, "/home/p", "/tmp/given")]
    public void The_data_folder_follows_the_option_then_the_systems_convention(HostSystem system, string? option, string? xdg, string home, string expected)
    {
        // APPDATA is set in all cases, so the Linux and macOS rows also show that it is ignored
        // there.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home, ["APPDATA"] = "/appdata/Roaming" };
        Assert.Equal(expected, DataFolder.Resolve(option, name => env.GetValueOrDefault(name), system));
    }

    [Theory]
    [InlineData(HostSystem.Linux, "xdg-open")]
    [InlineData(HostSystem.MacOS, "open")]
    [InlineData(HostSystem.Windows, UrlOpener.ShellHandler)]
    public void Each_system_opens_links_with_its_own_opener_and_the_same_check(HostSystem system, string opener)
    {
        var launched = new List<(string Program, string Argument)>();
        var urls = new UrlOpener((p, a) => launched.Add((p, a)), system);

        // The link already holds %20 when it is opened, and the assertion below expects it
        // unchanged, not encoded again as %2520.
        Assert.True(urls.Open("https://example.com/a b".Replace(" ", "%20", StringComparison.Ordinal)));
        Assert.False(urls.Open("file:///etc/passwd"));
        Assert.False(urls.Open("--help"));

        // Three links were tried, but the two refused ones must not reach the launch callback.
        var call = Assert.Single(launched);
        Assert.Equal((opener, "https://example.com/a%20b"), call);
    }

    [Fact]
    public void Each_run_starts_a_fresh_log_and_keeps_the_previous_one()
    {
        var folder = Path.Combine(Path.GetTempPath(), "moonleap-log-" + Guid.NewGuid().ToString("N"));
        var quiet = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            Log.OpenFile(folder);
            Log.Write("first run");
            Log.OpenFile(folder);
            Log.Write("second run");
            // Opening again moves the current log over the previous one, so "second run" replaces
            // "first run" and only two runs are kept.
            Log.OpenFile(folder);
            Log.Write("third run");
            Log.CloseFile();

            Assert.Equal(new[] { "third run" }, File.ReadAllLines(Path.Combine(folder, "player.log")));
            Assert.Equal(new[] { "second run" }, File.ReadAllLines(Path.Combine(folder, "player-prev.log")));
        }
        finally
        {
            // Closing comes before the delete because Windows won't remove a file that is open. On
            // the normal path this is a second CloseFile, which therefore has to be harmless.
            Log.CloseFile();
            Log.ToConsole = quiet;
            Directory.Delete(folder, true);
        }
    }
}
