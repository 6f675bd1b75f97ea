using System.Diagnostics;
using System.Reflection;
using MoonLeap.Engine;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Core;

/// <summary>
/// A run owns everything of itself: a second run started in the same process, on another data folder, finds
/// nothing of the first, and no static of the game or the engine is left to carry a run's state across.
/// </summary>
[Collection(OneAtATime.Name)]
public sealed class RunOwnerTests
{
    /// <summary>How long a wait for the services' workers lasts at most on a loaded machine; a passing run never waits it out.</summary>
    private const double Patience = 30;

    private static bool StepUntil(Host host, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > Patience)
            {
                return false;
            }

            host.Step();
            Thread.Sleep(2);
        }

        return true;
    }

    /// <summary>The first start of the game in its data folder, up to the services being ready.</summary>
    private static TestGame Boot(string folder, ScriptedInput input, Action<GameSettings>? settings = null)
    {
        var game = new TestGame(folder: folder, seed: 3, input: input, settings: settings);
        game.Host.LoadSceneNow(GameScenes.Boot);
        Assert.True(StepUntil(game.Host, () => saveData.Instance!.nimbusCheckDone), "the services did not start");
        return game;
    }

    [Fact]
    public void A_second_run_in_the_same_process_finds_nothing_of_the_first()
    {
        using var firstFolder = new ScratchDataFolder("moonleap-run-one-");
        using var secondFolder = new ScratchDataFolder("moonleap-run-two-");
        var firstInput = new ScriptedInput();
        var first = Boot(firstFolder.Folder, firstInput, s => s.StoreUrl = "https://store.example/first");
        var firstRun = first.Run;
        var firstShowAds = showAds.Instance!;
        AnalyticsService? firstAnalytics;
        PushService? firstMessaging;
        var lateWorkRan = false;
        string[] firstFiles;
        try
        {
            // It plays endless with the autopilot until it has coins, leaps and raises a shield.
            var bot = new Autopilot.Pilot(3) { RestartAfterEnd = true };
            firstInput.OnPoll = bot.Drive;
            GameManager.instance!.GameMode = 0;
            first.Host.LoadSceneNow(GameScenes.Gameplay);
            Assert.True(StepUntil(first.Host, () => saveData.Instance!.currentCoins > 0 && LeapHint.LeaptThisRun), "the first run earned no coins");
            Ball.Shileded = 1;
            var save = saveData.Instance!;
            save.mData.TotalCoins += save.currentCoins + 100;
            save.mData.revivePrice = 987;
            save.mData.mySessionsNumber = 41;
            save.saveLocal();

            // A setting and preferences changed, analytics logged, a push message taken.
            firstRun.Settings.Adverts.CrossPromoUrl = "https://example.com/first-promo";
            firstRun.Preferences.ReducedMotion = true;
            firstRun.Preferences.Ghosts = false;
            firstRun.Preferences.Save();
            firstAnalytics = firstRun.Services.Analytics;
            Assert.NotNull(firstAnalytics);
            firstAnalytics.SessionNumber = 41;
            dataAnalysis.instance!.setLevel_StartEvent("Endless_Mode");
            firstMessaging = firstRun.Services.Messaging;
            Assert.NotNull(firstMessaging);
            PushService.WriteToInbox(first.Folder, new PushMessage { From = "moonleap", Notification = new PushNotification("first", "run") });
            Assert.True(StepUntil(first.Host, () => firstMessaging.Delivered == 1), "the first run's message never arrived");

            // Work handed to the first run's main thread that it never gets to run.
            first.Host.MainThread.Post(() => lateWorkRan = true);
        }
        finally
        {
            first.Dispose();
        }

        Assert.Null(GameRun.Current);
        Assert.Null(Host.Current);
        Assert.True(BackgroundFileWriter.WaitForAll(), "the first run's saves were not written");
        firstFiles = Listing(first.Folder);

        var secondInput = new ScriptedInput();
        using var second = Boot(secondFolder.Folder, secondInput);
        var run = second.Run;
        second.Step(5);

        // The save: a first start's record, kept in its own folder.
        var record = saveData.Instance!.mData;
        Assert.Equal(0, record.highScore);
        Assert.Equal(0, record.totalCollectedCoins);
        Assert.Equal(0, record.numberOfPlayedGames);
        Assert.Equal(0, saveData.Instance.currentCoins);
        Assert.NotEqual(987, record.revivePrice);
        Assert.Equal(1, record.mySessionsNumber);
        Assert.StartsWith(second.Folder, saveData.Instance.SavePath, StringComparison.Ordinal);
        Assert.Equal(second.Folder, AppServices.persistentDataPath);

        // Settings and preferences: the second folder's (none there: the defaults).
        Assert.Null(run.Settings.StoreUrl);
        Assert.Null(run.Settings.Adverts.CrossPromoUrl);
        Assert.False(run.Preferences.ReducedMotion);
        Assert.True(run.Preferences.Ghosts);
        Assert.True(PictureMotion.Allowed);

        // The services are the second run's own: a new event log session, an empty inbox, nothing delivered.
        Assert.NotSame(firstAnalytics, run.Services.Analytics);
        Assert.NotSame(firstMessaging, run.Services.Messaging);
        Assert.Equal(1, run.Services.Analytics!.SessionNumber);
        Assert.Equal(0, run.Services.Messaging!.Delivered);

        // The run's own slots: no shield, no leap, no stale work, the second run's advert layer.
        Assert.Equal(0, Ball.Shileded);
        Assert.False(LeapHint.LeaptThisRun);
        Assert.False(lateWorkRan);
        Assert.NotSame(firstShowAds, RewardedVideo.Current);
        Assert.Same(showAds.Instance, RewardedVideo.Current);
        Assert.Null(GameRun.Current!.SaveGhostReplay);
        Assert.Null(GameRun.Current.EndlessSeed);

        // The given singletons are the second run's objects.
        foreach (var singleton in new Component?[] { saveData.Instance, GameManager.instance, dataAnalysis.instance, showAds.Instance })
        {
            Assert.NotNull(singleton);
            Assert.Same(second.Host.PersistentScene, singleton.gameObject.scene);
        }

        Assert.Null(Ball.Instance);
        Assert.Null(LevelManager.instance);

        // The first folder is left as its run left it.
        second.Dispose();
        Assert.True(BackgroundFileWriter.WaitForAll());
        Assert.Equal(firstFiles, Listing(first.Folder));
        var firstLog = Directory.GetFiles(Path.Combine(first.Folder, AnalyticsService.FolderName)).SelectMany(File.ReadAllLines).ToArray();
        Assert.Contains(firstLog, l => l.Contains("\"session\":41", StringComparison.Ordinal));
        var secondLog = Directory.GetFiles(Path.Combine(second.Folder, AnalyticsService.FolderName)).SelectMany(File.ReadAllLines).ToArray();
        Assert.DoesNotContain(secondLog, l => l.Contains("\"session\":41", StringComparison.Ordinal));
    }

    [Fact]
    public void Outside_the_run_owner_nothing_of_the_game_or_its_tests_makes_a_host_of_its_own()
    {
        // The game, the autopilot, the executable and the game's tests start runs through GameRun.Start alone
        // (the engine's own tests keep bare hosts: they test the engine without a game).
        var root = RepositoryRoot();
        var making = "new " + nameof(Host) + "(";
        var made = new[] { "src/MoonLeap.Game", "src/MoonLeap.Autopilot", "src/MoonLeap", "tests/MoonLeap.Game.Tests", "tests/Shared" }
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Where(f => File.ReadAllText(f).Contains(making, StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .ToArray();
        Assert.Equal(new[] { "src/MoonLeap.Game/core/GameRun.cs" }, made);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "MoonLeap.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("the repository is not above the test folder");
    }

    /// <summary>Every file under a folder with its size and time, to see that nothing touched it.</summary>
    private static string[] Listing(string folder) => Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
        .Select(f => new FileInfo(f))
        .Select(f => $"{Path.GetRelativePath(folder, f.FullName)} {f.Length} {f.LastWriteTimeUtc.Ticks}")
        .Order(StringComparer.Ordinal)
        .ToArray();

    /// <summary>
    /// The statics that may stay, each process-wide by nature. The given singletons of the game's behaviours
    /// (a static whose type is a component) are the run's objects, set as they wake and cleared as the run's
    /// host destroys them (<see cref="RunEndTests"/>), and need no entry.
    /// </summary>
    /// <summary>The engine, the game and the autopilot, which plays inside a run.</summary>
    private static readonly Assembly[] Checked = [typeof(Host).Assembly, typeof(GameRun).Assembly, typeof(Autopilot.Pilot).Assembly];

    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        ["Host.<Current>k__BackingField"] = "the one ambient slot: the running host, through which the run is reached",
        ["Component.s_nextId"] = "object ids stay unique across the process; within a run only their order counts",
        ["FontMetrics.s_body"] = "the shipped body font's measurements, registered once the window has loaded it",
        ["FontMetrics.s_display"] = "the shipped display font's measurements, as above",
        ["Log.*"] = "the log sink: one log file and console per process",
        ["UnixStat.s_unavailable"] = "whether this system's stat layout is known: a fact of the process",
        ["GameArt.*"] = "pictures painted once from code: a cache of immutable art",
        ["GameSounds.*"] = "sounds made once from code (and the music thread's once-flag): a cache of immutable clips",
        ["AboutPage.s_book"] = "the licence texts beside the executable, read once: a cache of immutable text",
        ["SaveFileStore.<SyncToDisk>k__BackingField"] = "the save's durability switch, set by the benchmark and tests, never by the game",
        ["SaveFileStore.<ReadFile>k__BackingField"] = "the save reader's seam for fault tests, the file system's reader in the game",
    };

    [Fact]
    public void No_static_of_the_game_or_engine_holds_a_run_s_state()
    {
        var found = new List<string>();
        foreach (var assembly in Checked)
        {
            foreach (var type in assembly.GetTypes().Where(t => !t.Name.Contains('<', StringComparison.Ordinal)))
            {
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.IsLiteral || field.IsInitOnly || typeof(Component).IsAssignableFrom(field.FieldType))
                    {
                        continue;
                    }

                    var name = type.Name + "." + field.Name;
                    if (!Allowed.ContainsKey(name) && !Allowed.ContainsKey(type.Name + ".*"))
                    {
                        found.Add(type.FullName + "." + field.Name);
                    }
                }
            }
        }

        Assert.True(found.Count == 0, "statics that would carry a run's state into the next: " + string.Join(", ", found));
    }

    [Fact]
    public void Every_entry_of_the_allowed_statics_still_names_a_field()
    {
        // An entry left behind by a removed field would let a new one of that name in unseen.
        var names = Checked
            .SelectMany(a => a.GetTypes())
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .SelectMany(f => new[] { t.Name + "." + f.Name, t.Name + ".*" }))
            .ToHashSet(StringComparer.Ordinal);
        var stale = Allowed.Keys.Where(k => !names.Contains(k)).ToArray();
        Assert.True(stale.Length == 0, "allowed but gone: " + string.Join(", ", stale));
    }
}
