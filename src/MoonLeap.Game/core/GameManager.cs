using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The persistent game manager: mode, level, the character and level assets, and every operation that
/// changes the economy in the player record. Each such operation updates the on-screen counters where
/// the scene has them, reports its analytics event and saves at once. None of them checks the balance:
/// callers test the price or the shield count first and show their own "not enough" dialogs.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public static GameManager? instance;

    /// <summary>0 endless mode (generated course), 1 level mode (a level asset).</summary>
    public int GameMode;
    public Level? CurrentLevel;
    public Planet[] characters = Array.Empty<Planet>();

    /// <summary>
    /// The level assets. The shipped ones are read when first wanted (the level pages, a level's end, a start
    /// in a level), or ahead of that by the window once its first frame is shown: a start reads no level file.
    /// </summary>
    public List<Level> Levels
    {
        get => _levels ??= _shippedLevels?.Value ?? new List<Level>();
        set => _levels = value;
    }

    private List<Level>? _levels;

    // Read once, on whichever thread asks first; the other waits for that reading.
    private Lazy<List<Level>>? _shippedLevels;

    public bool completedRewardAd;
    public int AdNumber;
    public bool outOfMainThread;

    /// <summary>Running score of the play in tenths of a point, summed in single precision.</summary>
    public float smallScore;

    private const float ScoreStep = 0.1f;

    private static PlayerData Record => Save.mData;

    private static saveData Save =>
        saveData.Instance ?? throw new InvalidOperationException("saveData must exist before the game manager touches the player record");

    protected override void Awake()
    {
        if (instance != null && instance != this && saveData.IsLive(instance))
        {
            GameObject.Destroy(gameObject);
            return;
        }

        instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
        if (characters.Length == 0)
        {
            characters = Characters.CreateDefault();
        }
    }

    /// <summary>The levels are the files of this folder, read when first wanted.</summary>
    public void UseShippedLevels(string folder)
    {
        _levels = null;
        _shippedLevels = new Lazy<List<Level>>(() => LevelFiles.LoadShipped(folder), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>Reads the shipped level files now, off the main thread, so the first level page does not wait for them.</summary>
    public void ReadLevelsAhead() => _ = _shippedLevels?.Value;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>A coin picked up in play: counted for the play and for ever, then added to the balance.</summary>
    public void increaseCollectedCoins(int value)
    {
        Save.currentCoins += value;
        Record.totalCollectedCoins += value;
        increaseCoins(value);
    }

    public void increaseCoins(int value)
    {
        Record.TotalCoins += value;
        UIHandler.instance?.UpdateCoinUI();
        Save.saveLocal();
    }

    public void decreaseCoins(int value)
    {
        Record.spentCoins += value;
        Record.TotalCoins -= value;
        UIHandler.instance?.UpdateCoinUI();
        Save.saveLocal();
    }

    /// <summary>Whether the first entry with this id (letter case ignored) is owned; false when none matches.</summary>
    public bool checkCharacterLock(string characterID)
    {
        var list = Record.characters;
        if (list == null || characterID == null)
        {
            return false;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var id = list[i]?.characterID;
            if (id != null && string.Equals(id, characterID, StringComparison.OrdinalIgnoreCase))
            {
                return list[i].unlocked;
            }
        }

        return false;
    }

    /// <summary>
    /// Owns and selects the character whose id is exactly this one (callers pass the lowercase id). Returns
    /// whether an entry matched, so a buyer pays only for a character that was really unlocked.
    /// </summary>
    public bool unlockCharacter(string characterID, string levelname)
    {
        var list = Record.characters;
        if (list == null)
        {
            return false;
        }

        var unlocked = false;
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry == null || entry.characterID != characterID)
            {
                continue;
            }

            entry.unlocked = true;
            Record.selectedCharacter = characterID.ToLowerInvariant();
            Save.saveLocal();
            dataAnalysis.instance?.setCharacterUnlocked(characterID, levelname);
            unlocked = true;
        }

        return unlocked;
    }

    public void buyShield(int amount, string levelName)
    {
        Record.totalShields += amount;
        Save.saveLocal();
        dataAnalysis.instance?.boughtShileds(amount, levelName);
    }

    public void useShield(string levelName)
    {
        Record.totalShields -= 1;
        Record.totalUsedShields += 1;
        Save.saveLocal();
        dataAnalysis.instance?.usedShield(levelName);
    }

    public void increasePlayedGames()
    {
        Record.numberOfPlayedGames += 1;
        Save.saveLocal();
    }

    /// <summary>One tenth of a point more; the shown score is the running sum with its fraction dropped.</summary>
    public void updateCurrentScore(int value)
    {
        smallScore += ScoreStep;
        Save.currentScore = (int)smallScore;
        UIHandler.instance?.updateScoreUI();
    }

    /// <summary>A win of the highest unlocked stage opens the next one; replaying an older stage changes nothing.</summary>
    public void Unlock_Next_Level()
    {
        if (CurrentLevel == null || PlaysOwnLevel || Record.maxLevelReached != CurrentLevel.Stage_Number)
        {
            return;
        }

        Record.maxLevelReached += 1;
        Save.saveLocal();
    }

    /// <summary>Endless mode only: a score above the best becomes the new high score.</summary>
    public void update_Highscore()
    {
        if (GameMode != 0 || Save.currentScore <= Record.highScore)
        {
            return;
        }

        Record.highScore = Save.currentScore;
        Save.saveLocal();
        UIHandler.instance?.updateHighScoreUI();
        dataAnalysis.instance?.set_New_HighScore(Record.highScore);
    }

    /// <summary>The asset of the selected character (letter case ignored), else the starter at index 0; null only without assets.</summary>
    public Planet? getSeclectedCharacter()
    {
        var selected = saveData.Instance?.mData.selectedCharacter?.ToLowerInvariant();
        if (selected != null)
        {
            for (var i = 0; i < characters.Length; i++)
            {
                if (characters[i]?.Planet_Name?.ToLowerInvariant() == selected)
                {
                    return characters[i];
                }
            }
        }

        return characters.Length > 0 ? characters[0] : null;
    }
}
