using System.Globalization;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// Prices and switches of the economy from the remote configuration, on a scene object of the main menu and
/// the gameplay scene. Once the cloud services are up, it registers the defaults (once per run), fetches,
/// and on success copies the active values into the player record (once per run). The record is not saved
/// here: the values reach the save file with the next save. A value out of its range, or not a whole number,
/// keeps the record's value (named in the log) while the other keys apply.
/// </summary>
public sealed class fRemoteConfig : Behaviour
{
    /// <summary>Highest price, revive price or revive increase a fetched value may set.</summary>
    public const long MaxPrice = 1_000_000;

    /// <summary>Highest video reward or shield price a fetched value may set.</summary>
    public const long MaxSmallPrice = 100_000;

    /// <summary>The keys and defaults in the order they are registered.</summary>
    public static readonly KeyValuePair<string, object>[] Defaults =
    {
        new("reward_coin", 40),
        new("block_bannerad", false),
        new("block_interad", false),
        new("revive_price", 60),
        new("revive_price_increase", 0),
        new("uriel", 150),
        new("tlaloc", 150),
        new("pelor", 150),
        new("fae", 250),
        new("nabu", 250),
        new("adur", 250),
        new("elysium", 600),
        new("avalon", 600),
        new("loki", 750),
        new("xena", 850),
        new("galileo", 850),
        new("eden", 1000),
        new("titan", 1000),
        new("inlevel_shield_price", 40),
        new("one_shield_price", 30),
        new("five_shield_price", 120),
    };

    private static RemoteConfigService? Sdk => GameRun.Current?.Services.RemoteConfig;

    protected override void Start()
    {
        if (saveData.Instance is { nimbusCheckDone: true })
        {
            InitializeNimbus();
        }

        Log.Write("remote config start");
    }

    public void InitializeNimbus()
    {
        Log.Write("Strted Initializing Remote config");
        var save = saveData.Instance!;
        if (save.InitializedRemoteConfigDefaults)
        {
            Log.Write("Will not Initialize Remote config its Initialized before");
            callfetchdataasync();
            return;
        }

        Sdk?.SetDefaultsAsync(Defaults);
        save.InitializedRemoteConfigDefaults = true;
        Log.Write("Initialized Remote config");
        callfetchdataasync();
    }

    public void callfetchdataasync()
    {
        Log.Write("calling fetch");
        if (saveData.Instance!.FetchedRemoteConfigVaues)
        {
            Log.Write("Will not call fetch , its called before");
            return;
        }

        // One fetch at a time: a scene that starts while one runs leaves it to finish.
        if (Sdk is { IsFetching: true })
        {
            Log.Write("Will not call fetch , a fetch is running");
            return;
        }

        Log.Write("called fetch");
        FetchDataAsync();
    }

    /// <summary>Starts the fetch; the task ends once <see cref="FetchComplete"/> has run on the main thread.</summary>
    public Task FetchDataAsync()
    {
        Log.Write("fetching data");
        var sdk = Sdk;
        if (sdk == null)
        {
            return Task.CompletedTask;
        }

        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        sdk.FetchAsync().ContinueWith(
            fetch =>
            {
                if (!sdk.MainThread.Post(() =>
                    {
                        try
                        {
                            FetchComplete(fetch);
                        }
                        finally
                        {
                            done.TrySetResult();
                        }
                    }))
                {
                    done.TrySetCanceled();
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
        return done.Task;
    }

    public void FetchComplete(Task fetchTask)
    {
        Log.Write("in fetch complete");
        if (fetchTask.IsCanceled)
        {
            Log.Write("Fetch canceled.");
        }
        else if (fetchTask.IsFaulted)
        {
            Log.Write("Fetch encountered an error.");
        }
        else if (fetchTask.IsCompleted)
        {
            Log.Write("Fetch completed successfully!");
        }

        var sdk = Sdk;
        if (sdk == null)
        {
            return;
        }

        var info = sdk.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                sdk.ActivateAsync();
                Log.Write("Remote data loaded and ready");
                getData();
                break;
            case LastFetchStatus.Pending:
                Log.Write("Latest Fetch call still pending.");
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Throttled:
                Log.Write("Fetch throttled until " + info.ThrottledEndTime.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture));
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Error:
                Log.Write("Fetch failed for unknown reason");
                break;
        }

        // What the service knows of the failure, for whoever reads the log.
        if (fetchTask.IsFaulted)
        {
            Log.Write("remote config: " + fetchTask.Exception!.GetBaseException().Message);
        }
    }

    public void getData()
    {
        var d = saveData.Instance!.mData;
        Whole("reward_coin", MaxSmallPrice, ref d.rewardCoinsValue);
        Switch("block_bannerad", ref d.blockBannerAds);
        Switch("block_interad", ref d.blockInterAds);
        Whole("revive_price", MaxPrice, ref d.revivePrice);
        Whole("revive_price_increase", MaxPrice, ref d.reviveIncrease);
        Whole("inlevel_shield_price", MaxSmallPrice, ref d.inlevelShieldPrice);
        Whole("one_shield_price", MaxSmallPrice, ref d.oneShieldPrice);
        Whole("five_shield_price", MaxSmallPrice, ref d.fiveShieldsPrice);
        if (d.characters != null)
        {
            foreach (var character in d.characters)
            {
                // The free starting character has no key: its price never changes.
                if (character.characterID is { } id && id != "origo")
                {
                    Whole(id, MaxPrice, ref character.price);
                }
            }
        }

        saveData.Instance.FetchedRemoteConfigVaues = true;
        Log.Write("Applied fetched Remote config Data");
    }

    private static void Whole(string key, long max, ref int field)
    {
        long value;
        try
        {
            value = Sdk?.GetValue(key).LongValue ?? field;
        }
        catch (FormatException)
        {
            Log.Warning($"remote config: \"{key}\" is not a whole number; it keeps {field}");
            return;
        }

        if (value < 0 || value > max)
        {
            Log.Warning($"remote config: \"{key}\" = {value} is outside 0 to {max}; it keeps {field}");
            return;
        }

        field = (int)value;
    }

    private static void Switch(string key, ref bool field)
    {
        try
        {
            field = Sdk?.GetValue(key).BooleanValue ?? field;
        }
        catch (FormatException)
        {
            Log.Warning($"remote config: \"{key}\" is not true or false; it keeps {field}");
        }
    }
}
