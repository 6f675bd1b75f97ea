/*
 * Runs the game's analytics against a temporary data folder and checks the event log line by line,
 * from the dataAnalysis calls down to the files that AnalyticsWriter keeps. Most tests start a
 * ServicesGame, call a report and read the lines back through Short, which turns each JSON line
 * into compact text. The writer tests skip the game and build an AnalyticsWriter on a folder of
 * their own; they dispose it before they count, because records are written in the background. The
 * remaining tests cover the switches that stop collection, the clean-up of old logs and folders
 * that cannot be used.
 */
using System.Text;
using System.Text.Json;
using MoonLeap.Engine;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Services;

/// <summary>
/// The tests share static state, such as Log and GameRun.Current, so they belong to a collection
/// whose tests run one after another.
/// </summary>
[Collection(OneAtATime.Name)]
public sealed class AnalyticsTests
{
    /// <summary>An event line as "name(param:kind=value,…)"; user properties as "props(name=value,…)".</summary>
    private static string Short(string line)
    {
        // Example: an event new_highscore whose one parameter is {"name":"score","int":12} becomes
        // "new_highscore(score:int=12)".
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        var sb = new StringBuilder();
        if (root.TryGetProperty("user_properties", out var props))
        {
            sb.Append("props(");
            foreach (var p in props.EnumerateObject())
            {
                // GetString throws on a JSON number, so this also holds the rule that user
                // properties are written as strings, even counts such as coins.
                sb.Append(p.Name).Append('=').Append(p.Value.GetString()).Append(',');
            }
        }
        else
        {
            sb.Append(root.GetProperty("event").GetString()).Append('(');
            foreach (var p in root.GetProperty("params").EnumerateArray())
            {
                // A parameter object holds its name and exactly one more property, whose key is
                // the kind (text, int or long). Single throws if there is none or more than one.
                var value = p.EnumerateObject().Single(v => v.Name != "name");
                // Text is taken without its quotes and numbers as they stand in the JSON, so 5
                // sent as text and 5 sent as int differ only in the kind shown.
                sb.Append(p.GetProperty("name").GetString()).Append(':').Append(value.Name).Append('=')
                    .Append(value.Value.ValueKind == JsonValueKind.String ? value.Value.GetString() : value.Value.GetRawText()).Append(',');
            }
        }

        // Drops the comma after the last item. An event without parameters ends in "(" here and
        // stays whole, as in "shared_highscore()".
        if (sb[^1] == ',')
        {
            sb.Length--;
        }

        return sb.Append(')').ToString();
    }

    /// <summary>
    /// The three values are recognisable on purpose: 5 played games, 321 coins and a score of 33
    /// come back in the expected events, which shows which field each report reads. They are set
    /// after the game has started, so the start-up lines do not carry them.
    /// </summary>
    private static ServicesGame StartedGame(Action<GameSettings>? settings = null, Action<Preferences>? preferences = null)
    {
        var game = new ServicesGame(settings, preferences: preferences);
        var d = game.Record;
        d.numberOfPlayedGames = 5;
        d.TotalCoins = 321;
        game.Game.Save.currentScore = 33;
        return game;
    }

    /// <summary>
    /// Each row holds a description, the call, the events it must write and the labels it must log.
    /// Look out for the exceptions: names are lowered ("Level 3" to "level 3") except at an endless
    /// start; the end of a level writes two events, complete and then won or lost, while an endless
    /// end writes one and counts coins as int, not long; the tutorial rows expect no label at all;
    /// and the cross promotion sends its count as text.
    /// </summary>
    public static TheoryData<string, Action<dataAnalysis>, string, string> Catalogue => new()
    {
        { "high score", a => a.set_New_HighScore(12), "new_highscore(score:int=12)", "New_Highscore" },
        { "like", a => a.set_LiketheGameEvent(true), "player_like_thegame(played_games_number:int=5)", "Player_Like_TheGame" },
        { "dislike", a => a.set_LiketheGameEvent(false), "player_dont_like_thegame(played_games_number:int=5)", "Player_Dont_like_theGame" },
        { "rated", a => a.set_ratetheGameEvent(true), "player_rated_thegame(played_games_number:int=5)", "Player_Rated_TheGame" },
        { "not rated", a => a.set_ratetheGameEvent(false), "player_didnt_rate_thegame(played_games_number:int=5)", "Player_Didnt_Rate_TheGame" },
        { "level start", a => a.setLevel_StartEvent("Level 3"), "level_start(level_name:text=level 3)", "level_start" },
        { "endless start keeps its case", a => a.setLevel_StartEvent("Endless_Mode"), "endless_mode_start(level_name:text=Endless_Mode)", "level_start" },
        { "level won", a => a.setLevel_CompletedEvent("Level 2", true, 7), "level_complete(level_name:text=level 2,collected_coins:long=7) level_won(level_name:text=level 2)", "level_complete level_won" },
        { "level lost", a => a.setLevel_CompletedEvent("Level 2", false, 0), "level_complete(level_name:text=level 2,collected_coins:long=0) level_lost(level_name:text=level 2)", "level_complete level_lost" },
        { "endless complete", a => a.setLevel_CompletedEvent("Endless_Mode", false, 9), "endless_mode_complete(collected_coins:int=9)", "level_complete" },
        { "level restart", a => a.setLevel_RestartEvent("Level 4"), "level_restart(level_name:text=level 4)", "level_restart" },
        { "endless restart", a => a.setLevel_RestartEvent("Endless_Mode"), "endless_mode_restart(level_name:text=endless_mode)", "level_restart" },
        { "unlocked", a => a.setCharacterUnlocked("Uriel", "Shop"), "character_unlocked(characterName:text=uriel,scene_name:text=shop)", "character_unlocked" },
        { "selected", a => a.setCharacterSelected("TITAN"), "character_selected(characterName:text=titan)", "character_selected" },
        { "shared", a => a.sharedHighScore(77), "shared_highscore()", "shared_highscore" },
        { "bought shields", a => a.boughtShileds(5, "Level1"), "bought_shileds(level_name:text=level1,amount:long=5)", "bought_shiled" },
        { "coins revive", a => a.coinsRevive(60, "level 2"), "coins_for_revive(level_name:text=level 2,score:long=33)", "coins_for_revive" },
        { "tutorial started", a => a.startedTutorial(), "started_tutorial(played_games:int=5)", "" },
        { "tutorial closed", a => a.closedTutorial(3), "closed_tutorial(steps_finished:int=3)", "" },
        { "shield used", a => a.usedShield("Endless_Mode"), "used_shield(level_name:text=endless_mode)", "used_shield" },
        { "interstitial requested", a => a.setInterstitialAdRequested(), "interstitial_ad_requested()", "interstitial_ad_requested" },
        { "interstitial ordered", a => a.setInterstitialAdOrder(), "interstitial_ad_ordered()", "interstitial_ad_ordered" },
        { "reward requested", a => a.setRewardAdRequested(), "reward_ad_requested()", "reward_ad_requested" },
        { "reward ordered", a => a.setRewardAdOrdered(), "reward_ad_ordered()", "reward_ad_ordered" },
        { "revive offered", a => a.RewardReviveAdOffered("Level 9"), "revive_ad_offered(level_name:text=level 9)", "revive_ad_offered" },
        { "double offered", a => a.RewardDoubleCoinsAdOffered("Level 9"), "doublecoins_ad_offered(level_name:text=level 9)", "doublecoins_ad_offered" },
        { "video revive", a => a.setRewardAdForRevive("level7"), "reward_ad_for_revive(level_name:text=level7,score:long=33)", "reward_ad_for_revive" },
        { "video double", a => a.setRewardAdForDoubleCoins("endless_mode"), "reward_ad_for_doublecoins(level_name:text=endless_mode,total_coins:long=321)", "reward_ad_for_doublecoins" },
        { "video coins", a => a.setRewardAdForCoins(40), "reward_ad_for_coins(coins_value:int=40)", "reward_ad_for_coins" },
        { "cross promo sends text", a => a.setCrossPromoAdClicked(), "crosspromo_ad_clicked(played_games:text=5)", "crosspromo_ad_clicked" },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Each_report_writes_its_events_with_names_kinds_and_labels(string what, Action<dataAnalysis> report, string events, string labels)
    {
        using var game = StartedGame();
        // Clears the captured log lines, so the labels found below come from this report alone.
        // The event log keeps its start-up lines.
        game.ClearLines();
        report(game.Analytics!);

        var written = game.EventLines().Select(Short).ToList();
        // The two lines that start-up writes must be there, or Skip(2) below would hide events of
        // the report itself.
        Assert.True(written.Count >= 2, what);
        // Compares the joined text, so a missing, extra or reordered event fails as well as a
        // wrong one.
        Assert.Equal(events, string.Join(' ', written.Skip(2)));
        // Labels are the log lines that end in two spaces and "Event"; the suffix is cut off
        // before the comparison.
        var debug = game.Lines.Where(l => l.EndsWith("  Event", StringComparison.Ordinal)).Select(l => l[..^"  Event".Length]);
        Assert.Equal(labels, string.Join(' ', debug));
    }

    [Fact]
    public void Start_up_publishes_the_twelve_user_properties_in_order_then_sdk_testing()
    {
        using var game = new ServicesGame();
        Assert.True(game.Analytics!.canWork);
        Assert.True(game.Game.Save.nimbusCheckDone);

        var lines = game.EventLines();
        // The values of a fresh save: 40 coins, level 1 reached and this first session counted,
        // with the rest at zero. The order of the names is checked too.
        Assert.Equal(
            "props(high_score=0,coins=40,total_reward_ads_watched=0,total_inter_ads_watched=0,max_level_reached=1,played_games=0,"
            + "lost_games=0,won_games=0,spent_coins=0,total_shileds=0,used_shileds=0,total_sessions=1)",
            Short(lines[0]));
        Assert.Equal("sdk_testing(sdk_name:text=facebook)", Short(lines[1]));
        using var doc = JsonDocument.Parse(lines[1]);
        Assert.Equal(1, doc.RootElement.GetProperty("session").GetInt32());
        // UTC with exactly three digits of milliseconds and a closing Z.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$", doc.RootElement.GetProperty("time").GetString());
        // Filters the log down to these three lines and keeps their order, so a repeated line
        // fails the comparison just as a swapped one does.
        var order = game.Lines.Where(l => l is "data analysis start" or "User Properties is set" or "Initialized  Data Analytics").ToArray();
        Assert.Equal(new[] { "data analysis start", "User Properties is set", "Initialized  Data Analytics" }, order);
    }

    [Fact]
    public void Reports_before_the_check_has_been_handed_over_are_dropped_not_queued()
    {
        // Services are held back so that the test can add the component itself and stop between
        // the end of the check and its hand-over, one step later.
        using var game = new ServicesGame(startServices: false);
        var analytics = new GameObject("dataAnalysis").AddComponent<dataAnalysis>();
        game.Game.Step();

        // The check has ended and its result waits for the next step: the reports of this frame are lost.
        Assert.False(analytics.canWork);
        analytics.setLevel_StartEvent("Level 1");
        analytics.set_New_HighScore(3);
        game.Game.Step();
        Assert.True(analytics.canWork);

        var events = game.EventLines().Select(Short).ToList();
        // Only the user properties and sdk_testing are there. Had the two early reports been
        // queued, there would be four lines.
        Assert.Equal(2, events.Count);
        Assert.StartsWith("sdk_testing", events[1], StringComparison.Ordinal);
    }

    [Fact]
    public void With_analytics_disabled_the_check_still_succeeds_but_nothing_is_written()
    {
        // This setting silences the event log alone: the check still completes, so code that waits
        // for nimbusCheckDone goes on.
        using var game = new ServicesGame(s => s.Analytics.Enabled = false);
        Assert.True(game.Game.Save.nimbusCheckDone);
        game.Analytics!.setLevel_StartEvent("Endless_Mode");

        // Even the two start-up lines are missing.
        Assert.Empty(game.EventLines());
    }

    [Fact]
    public void The_player_s_switch_stops_writing_at_once_and_on_again_resumes()
    {
        using var game = StartedGame();
        var service = GameRun.Current!.Services.Analytics!;
        service.SetPlayerAllows(false);
        Assert.False(service.Collecting);
        game.Analytics!.set_New_HighScore(1);
        service.SetPlayerAllows(true);
        game.Analytics.set_New_HighScore(2);

        var events = game.EventLines().Select(Short).ToList();
        // The report made while the switch was off is gone for good; switching on again does not
        // bring it back.
        Assert.DoesNotContain("new_highscore(score:int=1)", events);
        Assert.Contains("new_highscore(score:int=2)", events);
    }

    [Fact]
    public void With_the_player_s_switch_off_from_the_start_no_log_is_made()
    {
        // The preference is set before the game starts, unlike the test above, which switches a
        // running service.
        using var game = StartedGame(preferences: p => p.Analytics = false);
        Assert.True(game.Game.Save.nimbusCheckDone);
        game.Analytics!.setLevel_StartEvent("Endless_Mode");

        Assert.Empty(game.EventLines());
        // The event log's folder is made by its writer, which never starts here.
        var folder = Path.Combine(game.Folder, AnalyticsService.FolderName);
        // Passes if the folder is missing or empty, so what counts is that no log file was made.
        Assert.False(Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any());
    }

    [Fact]
    public void With_the_services_off_nothing_starts()
    {
        // Stronger than disabling analytics: here the check itself fails, nimbusCheckDone stays
        // false and no remote config is created.
        using var game = new ServicesGame(servicesOn: false);

        Assert.False(game.Analytics!.canWork);
        Assert.False(game.Game.Save.nimbusCheckDone);
        Assert.Null(GameRun.Current!.Services.RemoteConfig);
        Assert.Contains("Data Analytics could not be initialized: UnavailableDisabled", game.Lines);
    }

    [Fact]
    public void A_log_that_cannot_be_kept_is_not_reported_as_a_writer_that_fell_behind()
    {
        var folder = Directory.CreateTempSubdirectory("moonleap-writer-").FullName;
        try
        {
            // A plain file takes the folder's name, so the writer cannot make its folder.
            var notAFolder = Path.Combine(folder, AnalyticsService.FolderName);
            File.WriteAllText(notAFolder, "not a folder");
            Log.ClearRecent();
            var writer = new AnalyticsWriter(notAFolder, collectorEndpoint: null);
            // The writer finds the failure in the background. Waiting for its line makes sure that
            // the records below arrive after collection has stopped.
            Assert.True(SpinWait.SpinUntil(() => Log.RecentLines().Any(l => l.EndsWith("collection stops for this run", StringComparison.Ordinal)), TimeSpan.FromSeconds(10)));

            // Twice the queue's capacity: if a stopped writer still queued records, the queue
            // would overflow and Dropped would rise.
            for (var i = 0; i < AnalyticsWriter.QueueCapacity * 2; i++)
            {
                writer.Enqueue(new AnalyticsRecord { Time = DateTime.UtcNow, Session = 1, Event = "e" });
            }

            writer.Dispose();
            Assert.Equal(0, writer.Dropped);
            Assert.DoesNotContain(Log.RecentLines(), l => l.Contains("behind", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Every_record_handed_to_the_writer_is_written_or_counted_as_dropped()
    {
        var folder = Directory.CreateTempSubdirectory("moonleap-writer-").FullName;
        try
        {
            // Twenty times the capacity, handed over without a pause, so the queue may fill up.
            // How many are dropped depends on timing, and the test only asks that the sum is
            // right.
            const int total = AnalyticsWriter.QueueCapacity * 20;
            var writer = new AnalyticsWriter(folder, collectorEndpoint: null);
            var now = DateTime.UtcNow;
            for (var i = 0; i < total; i++)
            {
                writer.Enqueue(new AnalyticsRecord { Time = now, Session = 1, Event = "e", Parameters = new[] { Parameter.Int("i", i) } });
            }

            // Dispose lets the writer finish its queue; both the files and Dropped are read only
            // after it.
            writer.Dispose();
            // One record is one line, so the line count over the log files is the number of
            // records written.
            var written = AnalyticsWriter.LogFiles(folder).Sum(f => File.ReadAllLines(f.FullName).Length);
            Assert.Equal(total, written + writer.Dropped);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("dangling link")]
    [InlineData("fifo")]
    public void Today_s_log_is_never_written_through_a_link_or_into_a_pipe(string kind)
    {
        // Where links and pipes cannot be made, the case passes without checking anything.
        if (!MoonLeap.Tests.SpecialFiles.Supported)
        {
            return;
        }

        var folder = Directory.CreateTempSubdirectory("moonleap-writer-").FullName;
        try
        {
            var now = DateTime.UtcNow;
            // Has to match the name the writer gives today's UTC log, or the trap would lie beside
            // the file it opens.
            var today = Path.Combine(folder, $"events-{now:yyyy-MM-dd}.jsonl");
            var target = Path.Combine(folder, "elsewhere.txt");
            if (kind == "fifo")
            {
                MoonLeap.Tests.SpecialFiles.Fifo(today);
            }
            else
            {
                // The target does not exist. Writing through the link would create it, and that is
                // what the check on target below looks for.
                MoonLeap.Tests.SpecialFiles.Link(today, target);
            }

            Log.ClearRecent();
            var writer = new AnalyticsWriter(folder, collectorEndpoint: null);
            writer.Enqueue(new AnalyticsRecord { Time = now, Session = 1, Event = "e", Parameters = Array.Empty<Parameter>() });
            writer.Dispose();

            Assert.False(File.Exists(target));
            // Opening a pipe for writing can block until a reader comes. This line in the log
            // would mean that Dispose gave up waiting on a stuck writer.
            Assert.DoesNotContain(Log.RecentLines(), l => l.Contains("was not finished in time", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Old_logs_and_the_oldest_beyond_the_size_cap_are_removed()
    {
        var folder = Directory.CreateTempSubdirectory("moonleap-logs-").FullName;
        try
        {
            var today = new DateTime(2026, 6, 30, 12, 0, 0, DateTimeKind.Utc);
            void Make(int daysAgo, long bytes)
            {
                using var f = File.Create(Path.Combine(folder, $"events-{today.AddDays(-daysAgo):yyyy-MM-dd}.jsonl"));
                // Only the length matters to the size cap, so the files get their size without
                // real content.
                f.SetLength(bytes);
            }

            // The log from 31 days ago is tiny and goes for its age. The other three are young
            // enough but add up to 23 MiB; removing the oldest of them, 12 MiB, leaves 11 MiB,
            // which fits. The logs of 27 and 30 June therefore stay.
            Make(31, 10);
            Make(29, 12L << 20);
            Make(3, 9L << 20);
            Make(0, 2L << 20);
            // Clean-up must touch event logs only; a foreign file in the folder stays.
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "kept");

            AnalyticsWriter.RemoveOld(folder, keep: $"events-{today:yyyy-MM-dd}.jsonl");

            var left = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray();
            Assert.Equal(new[] { "events-2026-06-27.jsonl", "events-2026-06-30.jsonl", "notes.txt" }, left);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_clock_years_ahead_costs_a_day_of_history_not_all_of_it()
    {
        var folder = Directory.CreateTempSubdirectory("moonleap-logs-").FullName;
        try
        {
            var real = new DateTime(2026, 6, 30, 0, 0, 0, DateTimeKind.Utc);
            // Forty daily logs, from 30 June back to 22 May.
            for (var day = 0; day < 40; day++)
            {
                File.WriteAllText(Path.Combine(folder, $"events-{real.AddDays(-day):yyyy-MM-dd}.jsonl"), "{}\n");
            }

            // The name to keep is decades past the newest log. If age were counted from it, all
            // forty logs would be too old and go.
            AnalyticsWriter.RemoveOld(folder, keep: "events-2099-01-01.jsonl");

            var left = Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
            // The newest days stay, from 29 days before the last log up to that log, so the ten
            // oldest are removed. The names sort by date because they are written year first.
            Assert.Equal(AnalyticsWriter.KeepDays, left.Length);
            Assert.Equal($"events-{real.AddDays(-29):yyyy-MM-dd}.jsonl", left[0]);
            Assert.Equal($"events-{real:yyyy-MM-dd}.jsonl", left[^1]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("link")]
    [InlineData("file")]
    public void An_analytics_folder_that_is_a_link_or_a_file_stops_only_the_event_log(string what)
    {
        if (!MoonLeap.Tests.SpecialFiles.Supported)
        {
            return;
        }

        var outside = Directory.CreateTempSubdirectory("moonleap-outside-").FullName;
        try
        {
            // A log old enough to be removed by the clean-up, placed outside the data folder as
            // bait: it would vanish if the writer followed the link.
            var old = Path.Combine(outside, "events-2020-01-01.jsonl");
            File.WriteAllText(old, "{}\n");
            // Services wait, so that the link or file is in place before the writer first looks at
            // its folder; adding the component below starts them.
            using var game = new ServicesGame(startServices: false);
            var analytics = Path.Combine(game.Folder, AnalyticsService.FolderName);
            if (what == "link")
            {
                Directory.CreateSymbolicLink(analytics, outside);
            }
            else
            {
                File.WriteAllText(analytics, "not a folder");
            }

            new GameObject("dataAnalysis").AddComponent<dataAnalysis>();
            // The failure comes from the background, so the game is stepped until the line
            // appears. A link gets a longer reason than a file, hence the two endings.
            Assert.True(game.StepUntilLine($"warning: analytics: the event log cannot be written (analytics/ is a {what}" + (what == "link" ? ", and the game's folders must be real folders inside the data folder); collection stops for this run" : ", not a folder); collection stops for this run")));

            // Prices and messages still work.
            Assert.NotNull(GameRun.Current!.Services.RemoteConfig);
            Assert.NotNull(GameRun.Current!.Services.Messaging);
            // The bait is still the only file there: nothing was deleted through the link and no
            // new log was written through it.
            Assert.Equal(new[] { old }, Directory.GetFiles(outside));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }
}
