using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The persistent owner of the player record and the per-run values. The first instance registers
/// itself, survives every scene load, loads the save, applies the defaults and counts the app start;
/// any later one removes its own object and does nothing else.
/// </summary>
public sealed partial class saveData : Behaviour
{
    public static saveData? Instance;

    public bool nimbusCheckDone;
    public bool InitializedBillboard;
    public bool InitializedRemoteConfigDefaults;
    public bool FetchedRemoteConfigVaues;
    public int currentScore;
    public int currentCoins;
    public int lastCoinsReviveVideo;
    public int lastInterAdsPlayedGameNumber;
    public string? CurrentScreen;
    public PlayerData mData = new();

    protected override void Awake()
    {
        if (Instance != null && Instance != this && IsLive(Instance))
        {
            GameObject.Destroy(gameObject);
            return;
        }

        Instance = this;
        mData = new PlayerData();
        GameObject.DontDestroyOnLoad(gameObject);
        Log.Write("save awake");
        loadLocal();
        DefaultData();
        mData.mySessionsNumber += 1; // written by the next save
        Log.Write("save loaded data");
        CurrentScreen = null;
    }

    protected override void Start()
    {
        if (Instance == this)
        {
            Log.Write("save data start");
        }
    }

    protected override void OnDestroy()
    {
        WaitForSaves();
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>The window going to the background may be the last the player sees of it: the record is saved.</summary>
    protected override void OnApplicationPause(bool pause)
    {
        if (pause && Instance == this)
        {
            saveLocal();
        }
    }

    /// <summary>
    /// The end of the app run (the window closed, quit from the menu, the frame count of a run reached):
    /// the record is saved once, so counts and flags changed since the last save are kept.
    /// </summary>
    public void SaveAtQuit()
    {
        if (_savedAtQuit || Instance != this)
        {
            return;
        }

        _savedAtQuit = true;
        saveLocal();
    }

    private bool _savedAtQuit;

    /// <summary>
    /// First app start: the first-run defaults. Second start: the one-time reset of the prompt thresholds
    /// (sound and music stay as the player set them in the first run; turning them back on would undo a new
    /// player's choice). Both save. From the third start on nothing changes and nothing is saved.
    /// </summary>
    public void DefaultData()
    {
        var d = mData;
        if (d.notFirstTimeToPlay && d.updatedSoundSetting)
        {
            return;
        }

        if (d.notFirstTimeToPlay)
        {
            d.updatedSoundSetting = true;
        }
        else
        {
            d.notFirstTimeToPlay = true;
            d.rewardCoinsValue = 40;
            d.characters = DefaultCharacters();
            d.selectedCharacter = "origo";
            d.maxLevelReached = 1;
            d.TotalCoins = 40;
            d.revivePrice = 60;
            d.inlevelShieldPrice = 40;
            d.gameNumberForVideoOffer = 3;
            d.sound = true;
            d.music = true;
        }

        d.sessionsToLikeTheGame = 2;
        d.sessionsToRateTheGame = 3;
        saveLocal();
    }

    /// <summary>The 14 ownership entries of a new player, in the default character order.</summary>
    public static List<characterData> DefaultCharacters()
    {
        // Added one by one, as a new list grows: capacity 16 for 14 entries.
        var list = new List<characterData>();
        list.Add(new characterData("origo", 0, true));
        list.Add(new characterData("uriel", 150, false));
        list.Add(new characterData("tlaloc", 150, false));
        list.Add(new characterData("pelor", 150, false));
        list.Add(new characterData("fae", 250, false));
        list.Add(new characterData("nabu", 250, false));
        list.Add(new characterData("adur", 250, false));
        list.Add(new characterData("elysium", 600, false));
        list.Add(new characterData("avalon", 600, false));
        list.Add(new characterData("loki", 750, false));
        list.Add(new characterData("xena", 850, false));
        list.Add(new characterData("galileo", 850, false));
        list.Add(new characterData("eden", 1000, false));
        list.Add(new characterData("titan", 2000, false));
        return list;
    }

    // An instance left over from an engine run that has ended is not live.
    internal static bool IsLive(Behaviour b) =>
        b.gameObject is { IsDestroyed: false, IsDestroyRequested: false } go
        && Host.Current != null
        && go.scene == Host.Current.PersistentScene;
}
