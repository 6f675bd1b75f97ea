using MoonLeap.Engine;

namespace MoonLeap.Game;

public sealed partial class UIHandler
{
    /// <summary>Starts an endless play.</summary>
    public void OpenEndlessMode()
    {
        var gm = GameManager.instance!;
        gm.GameMode = 0;
        gm.EndOwnLevelPlay();
        gm.CurrentLevel = null;
        gm.increasePlayedGames();
        Record.endlessPlayedGames += 1;
        dataAnalysis.instance?.setLevel_StartEvent("Endless_Mode");
        ClearScreen();
        LoadScene(GameScenes.Gameplay);
    }

    /// <summary>To the level selection; the loader keeps the recorded screen for that scene.</summary>
    public void OpenLevelSelection()
    {
        Show(endScreen, false);
        LoadScene(GameScenes.LevelSelection);
    }

    public void openMainMenu()
    {
        if (endScreen != null)
        {
            endScreen.SetActive(false);
            ClearScreen();
        }

        LoadScene(GameScenes.MainMenu);
    }

    public void OpenShop()
    {
        Record.shopVisits += 1;
        LoadScene(GameScenes.Shop);
    }

    /// <summary>Leaves a play: level mode returns to the level selection, endless mode to the main menu.</summary>
    public void backToMainMenu()
    {
        gameIsPaused = false;
        LoadScene(CurrentMode != 0 ? GameScenes.LevelSelection : GameScenes.MainMenu);
    }

    /// <summary>Plays the current level (again).</summary>
    public void Play()
    {
        GameManager.instance!.increasePlayedGames();
        dataAnalysis.instance?.setLevel_StartEvent("Level " + GameManager.instance.CurrentLevel?.Stage_Number);
        Show(endScreen, false);
        LoadScene(GameScenes.Gameplay);
    }

    /// <summary>Plays the level of the next stage number; with none, the current level is played again.</summary>
    public void Load_NextLevel()
    {
        var gm = GameManager.instance!;
        if (gm.CurrentLevel != null)
        {
            var next = gm.CurrentLevel.Stage_Number + 1;
            for (var i = 0; i < gm.Levels.Count; i++)
            {
                if (gm.Levels[i].Stage_Number == next)
                {
                    gm.CurrentLevel = gm.Levels[i];
                    break;
                }
            }
        }

        Play();
    }
}
