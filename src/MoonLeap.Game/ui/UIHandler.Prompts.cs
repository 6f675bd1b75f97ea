using MoonLeap.Engine;

namespace MoonLeap.Game;

public sealed partial class UIHandler
{
    /// <summary>Asks whether the player likes the game; asked once ever. A scene without the prompt shows the end screen.</summary>
    public void showLikeScreen() => ShowPrompt(likeScreen, static d => d.showedLikeScreen = true);

    /// <summary>Asks for a rating in the store; asked once ever, only after a yes to the like prompt.</summary>
    public void showReviewScreen() => ShowPrompt(reviewScreen, static d => d.showedReviewScreen = true);

    public void likeTheGame()
    {
        uiButtonClicked();
        Show(likeScreen, false);
        Record.likeTheGame = true;
        ClearScreen();
        endLevel();
        dataAnalysis.instance?.set_LiketheGameEvent(true);
    }

    public void dontLikeTheGame()
    {
        uiButtonClicked();
        Show(likeScreen, false);
        ClearScreen();
        endLevel();
        dataAnalysis.instance?.set_LiketheGameEvent(false);
    }

    /// <summary>Yes to rating: remembered, the end screen shows, and the game's store page opens when one is set.</summary>
    public void reviewTheGame()
    {
        uiButtonClicked();
        Show(reviewScreen, false);
        ClearScreen();
        Record.ratedTheGame = true;
        endLevel();
        OpenStorePage();
        dataAnalysis.instance?.set_ratetheGameEvent(true);
    }

    public void dontReviewTheGame()
    {
        uiButtonClicked();
        Show(reviewScreen, false);
        ClearScreen();
        endLevel();
        dataAnalysis.instance?.set_ratetheGameEvent(false);
    }

    private void ShowPrompt(GameObject? screen, Action<PlayerData> markShown)
    {
        if (screen == null)
        {
            endLevel();
            return;
        }

        screen.SetActive(true);
        saveData.Instance!.CurrentScreen = screen.name;
        markShown(Record);
    }

    private static void OpenStorePage()
    {
        var url = GameRun.Current?.Settings.StoreUrl;
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Write("rating: no store page is set (\"storeUrl\" in " + GameSettings.FileName + "), so none was opened");
            return;
        }

        AppServices.OpenURL(url);
    }
}
