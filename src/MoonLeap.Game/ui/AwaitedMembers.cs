using System.Collections;
using MoonLeap.Engine;

namespace MoonLeap.Game;

// Temporary stand-ins for members that other areas are building right now, so the screens compile
// and can be tested against the agreed signatures. This file goes away when their work is merged.

public sealed partial class GameManager
{
    public void increaseCoins(int value)
    {
        saveData.Instance!.mData.TotalCoins += value;
        UIHandler.instance?.UpdateCoinUI();
    }

    public void decreaseCoins(int value)
    {
        var d = saveData.Instance!.mData;
        d.spentCoins += value;
        d.TotalCoins -= value;
        UIHandler.instance?.UpdateCoinUI();
    }

    public void increasePlayedGames() => saveData.Instance!.mData.numberOfPlayedGames += 1;

    public void Unlock_Next_Level()
    {
        var d = saveData.Instance!.mData;
        if (CurrentLevel != null && d.maxLevelReached == CurrentLevel.Stage_Number)
        {
            d.maxLevelReached += 1;
        }
    }

    public void update_Highscore()
    {
        var s = saveData.Instance!;
        if (GameMode == 0 && s.currentScore > s.mData.highScore)
        {
            s.mData.highScore = s.currentScore;
            UIHandler.instance?.updateHighScoreUI();
        }
    }

    public void useShield(string levelName)
    {
        var d = saveData.Instance!.mData;
        d.totalShields -= 1;
        d.totalUsedShields += 1;
    }

    public void buyShield(int amount, string levelName) => saveData.Instance!.mData.totalShields += amount;

    public bool checkCharacterLock(string characterID) => false;

    public void unlockCharacter(string characterID, string levelname)
    {
    }
}

public sealed partial class saveData
{
    public void saveLocal()
    {
    }
}

public sealed partial class LevelSelector
{
    public void LoadLevel(string levelName)
    {
        if (levelName != "LevelSelection" && saveData.Instance != null)
        {
            saveData.Instance.CurrentScreen = null;
        }

        SceneManager.LoadSceneAsync(levelName);
    }
}
