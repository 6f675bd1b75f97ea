using System.Globalization;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The game's door to analytics, a persistent singleton. Its start runs the cloud services' start-up; once
/// that has succeeded (handed over to the main thread), collection is enabled, the user properties are
/// published and <see cref="saveData.nimbusCheckDone"/> lets remote configuration and push messages start.
/// Until then, and for good after a failed start-up, every report does nothing: nothing is queued.
/// </summary>
public sealed class dataAnalysis : Behaviour
{
    public const string EndlessModeName = "endless_mode";

    /// <summary>
    /// The start-up waits this long at most for the check, so the first scene already finds the services
    /// ready and a run replays frame for frame; the check itself takes a few milliseconds.
    /// </summary>
    public static readonly TimeSpan CheckWait = TimeSpan.FromSeconds(1);

    public static dataAnalysis? instance;

    public bool canWork;

    private Task<DependencyStatus>? _check;

    private static AnalyticsService? Sdk => GameRun.Current?.Services.Analytics;

    private static PlayerData Record => saveData.Instance!.mData;

    protected override void Awake()
    {
        if (instance != null && instance != this && saveData.IsLive(instance))
        {
            GameObject.Destroy(gameObject);
            return;
        }

        instance = this;
        GameObject.DontDestroyOnLoad(gameObject);

        // The check starts as the first scene is built, so it runs while the window opens rather than
        // holding up the first frame.
        _check = CheckServices();
    }

    protected override void Start()
    {
        if (instance != this)
        {
            return;
        }

        Log.Write("data analysis start");
        var mainThread = Host.Current!.MainThread;
        var check = _check ?? CheckServices();
        _check = null;

        // Handed over from here, the result lands in the next step however soon the check ended, so a
        // run replays frame for frame; only a check slower than the wait lands when it ends.
        if (WaitQuietly(check, CheckWait))
        {
            mainThread.Post(() => DependencyCheckDone(check));
            return;
        }

        Log.Warning("cloud services: the start-up is slow; the services start when it ends");
        check.ContinueWith(
            done => mainThread.Post(() => DependencyCheckDone(done)),
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    /// <summary>The run's services' start-up; a host that is no game run has none to start.</summary>
    private static Task<DependencyStatus> CheckServices() =>
        GameRun.Current?.Services.CheckAndFixDependenciesAsync() ?? Task.FromResult(DependencyStatus.UnavailableDisabled);

    private static bool WaitQuietly(Task task, TimeSpan wait)
    {
        try
        {
            return task.Wait(wait);
        }
        catch (AggregateException)
        {
            // A failed check is done too; its fault is logged when it is handed over.
            return true;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private void DependencyCheckDone(Task<DependencyStatus> check)
    {
        if (instance != this || gameObject.IsDestroyed)
        {
            return;
        }

        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        if (check.IsFaulted)
        {
            Log.Exception(check.Exception!.GetBaseException(), "the cloud services' start-up");
        }

        if (status == DependencyStatus.Available)
        {
            InitializeNimbus();
        }
        else
        {
            canWork = false;
            Log.Write("Data Analytics could not be initialized: " + status);
        }
    }

    public void InitializeNimbus()
    {
        if (Sdk is { } sdk)
        {
            sdk.SessionNumber = Record.mySessionsNumber;
            sdk.SetAnalyticsCollectionEnabled(true);
        }

        canWork = true;
        setProperties();
        saveData.Instance!.nimbusCheckDone = true;
        Log.Write("Initialized  Data Analytics");
        Sdk?.LogEvent("sdk_testing", "sdk_name", "facebook");
    }

    public void setProperties()
    {
        if (!canWork)
        {
            return;
        }

        var d = Record;
        SetProperty("high_score", d.highScore);
        SetProperty("coins", d.TotalCoins);
        SetProperty("total_reward_ads_watched", d.totalWatchedRewardAds);
        SetProperty("total_inter_ads_watched", d.totalWatchedInterstitialAds);
        SetProperty("max_level_reached", d.maxLevelReached);
        SetProperty("played_games", d.numberOfPlayedGames);
        SetProperty("lost_games", d.totalLostGames);
        SetProperty("won_games", d.totalWonGames);
        SetProperty("spent_coins", d.spentCoins);
        SetProperty("total_shileds", d.totalShields);
        SetProperty("used_shileds", d.totalUsedShields);
        SetProperty("total_sessions", d.mySessionsNumber);
        Log.Write("User Properties is set");
    }

    private static void SetProperty(string name, int value) => Sdk?.SetUserProperty(name, value.ToString(CultureInfo.InvariantCulture));

    public void DebugEvent(string eventName) => Log.Write(eventName + "  Event");

    // The catalogue ---------------------------------------------------------------------------------

    public void set_New_HighScore(int highScore)
    {
        if (!canWork)
        {
            return;
        }

        Sdk?.LogEvent("new_highscore", "score", highScore);
        DebugEvent("New_Highscore");
    }

    public void set_LiketheGameEvent(bool likethegame)
    {
        if (!canWork)
        {
            return;
        }

        Sdk?.LogEvent(likethegame ? "player_like_thegame" : "player_dont_like_thegame", "played_games_number", Record.numberOfPlayedGames);
        DebugEvent(likethegame ? "Player_Like_TheGame" : "Player_Dont_like_theGame");
    }

    public void set_ratetheGameEvent(bool rateit)
    {
        if (!canWork)
        {
            return;
        }

        Sdk?.LogEvent(rateit ? "player_rated_thegame" : "player_didnt_rate_thegame", "played_games_number", Record.numberOfPlayedGames);
        DebugEvent(rateit ? "Player_Rated_TheGame" : "Player_Didnt_Rate_TheGame");
    }

    public void setLevel_StartEvent(string LevelName)
    {
        if (!canWork)
        {
            return;
        }

        var lower = Lower(LevelName);
        if (lower == EndlessModeName)
        {
            // The endless start keeps the name as the caller wrote it.
            Sdk?.LogEvent("endless_mode_start", "level_name", LevelName);
        }
        else
        {
            Sdk?.LogEvent("level_start", "level_name", lower);
        }

        DebugEvent("level_start");
    }

    public void setLevel_CompletedEvent(string LevelName, bool win, int levelCollectedCoins)
    {
        if (!canWork)
        {
            return;
        }

        var lower = Lower(LevelName);
        if (lower == EndlessModeName)
        {
            Sdk?.LogEvent("endless_mode_complete", "collected_coins", levelCollectedCoins);
            DebugEvent("level_complete");
            return;
        }

        Sdk?.LogEvent("level_complete", new Parameter("level_name", lower), new Parameter("collected_coins", levelCollectedCoins));
        DebugEvent("level_complete");
        var outcome = win ? "level_won" : "level_lost";
        Sdk?.LogEvent(outcome, "level_name", lower);
        DebugEvent(outcome);
    }

    public void setLevel_RestartEvent(string LevelName)
    {
        if (!canWork)
        {
            return;
        }

        var lower = Lower(LevelName);
        Sdk?.LogEvent(lower == EndlessModeName ? "endless_mode_restart" : "level_restart", "level_name", lower);
        DebugEvent("level_restart");
    }

    public void setCharacterUnlocked(string characterName, string levelName)
    {
        if (!canWork)
        {
            return;
        }

        Sdk?.LogEvent("character_unlocked", new Parameter("characterName", Lower(characterName)), new Parameter("scene_name", Lower(levelName)));
        DebugEvent("character_unlocked");
    }

    public void setCharacterSelected(string characterName) => LevelEvent("character_selected", "characterName", characterName);

    public void sharedHighScore(int highscore) => NamedEvent("shared_highscore");

    public void boughtShileds(int amount, string levelName)
    {
        if (!canWork)
        {
            return;
        }

        Sdk?.LogEvent("bought_shileds", new Parameter("level_name", Lower(levelName)), new Parameter("amount", amount));
        DebugEvent("bought_shiled");
    }

    public void coinsRevive(int amount, string levelname) => ScoreEvent("coins_for_revive", levelname);

    public void startedTutorial()
    {
        if (canWork)
        {
            Sdk?.LogEvent("started_tutorial", "played_games", Record.numberOfPlayedGames);
        }
    }

    public void closedTutorial(int steps)
    {
        if (canWork)
        {
            Sdk?.LogEvent("closed_tutorial", "steps_finished", steps);
        }
    }

    public void usedShield(string levelName) => LevelEvent("used_shield", "level_name", levelName);

    public void setInterstitialAdRequested() => NamedEvent("interstitial_ad_requested");

    public void setInterstitialAdOrder() => NamedEvent("interstitial_ad_ordered");

    public void setRewardAdRequested() => NamedEvent("reward_ad_requested");

    public void setRewardAdOrdered() => NamedEvent("reward_ad_ordered");

    public void RewardReviveAdOffered(string levelName) => LevelEvent("revive_ad_offered", "level_name", levelName);

    public void RewardDoubleCoinsAdOffered(string levelName) => LevelEvent("doublecoins_ad_offered", "level_name", levelName);

    public void setRewardAdForRevive(string levelName) => ScoreEvent("reward_ad_for_revive", levelName);

    public void setRewardAdForDoubleCoins(string levelName)
    {
        if (!canWork)
        {
            return;
        }

        Sdk?.LogEvent("reward_ad_for_doublecoins", new Parameter("level_name", Lower(levelName)), new Parameter("total_coins", Record.TotalCoins));
        DebugEvent("reward_ad_for_doublecoins");
    }

    public void setRewardAdForCoins(int value)
    {
        if (!canWork)
        {
            return;
        }

        Sdk?.LogEvent("reward_ad_for_coins", "coins_value", value);
        DebugEvent("reward_ad_for_coins");
    }

    public void setCrossPromoAdClicked()
    {
        if (!canWork)
        {
            return;
        }

        Sdk?.LogEvent("crosspromo_ad_clicked", "played_games", Record.numberOfPlayedGames.ToString(CultureInfo.InvariantCulture));
        DebugEvent("crosspromo_ad_clicked");
    }

    // Shapes the catalogue repeats ----------------------------------------------------------------------

    /// <summary>An event without parameters, labelled with its name.</summary>
    private void NamedEvent(string eventName)
    {
        if (!canWork)
        {
            return;
        }

        Sdk?.LogEvent(eventName);
        DebugEvent(eventName);
    }

    /// <summary>An event with one lower-cased text parameter, labelled with its name.</summary>
    private void LevelEvent(string eventName, string parameterName, string value)
    {
        if (!canWork)
        {
            return;
        }

        Sdk?.LogEvent(eventName, parameterName, Lower(value));
        DebugEvent(eventName);
    }

    /// <summary>An event with the lower-cased level name and the play's score, labelled with its name.</summary>
    private void ScoreEvent(string eventName, string levelName)
    {
        if (!canWork)
        {
            return;
        }

        Sdk?.LogEvent(eventName, new Parameter("level_name", Lower(levelName)), new Parameter("score", saveData.Instance!.currentScore));
        DebugEvent(eventName);
    }

    private static string Lower(string? name) => (name ?? "").ToLowerInvariant();
}
