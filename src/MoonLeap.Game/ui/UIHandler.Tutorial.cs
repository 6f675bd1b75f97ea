using MoonLeap.Engine;

namespace MoonLeap.Game;

public sealed partial class UIHandler
{
    /// <summary>Opens the tutorial on its first page; the shop and video buttons rest until it closes.</summary>
    public void startTutorial()
    {
        // Only the main menu has pages: elsewhere (a first start straight into the shop or a play) the
        // tutorial keeps its turn for the menu.
        if (Tutorial.Count == 0)
        {
            return;
        }

        Show(StartTutorial, false);
        pageindex = 0;
        Record.finishedBasicTutorial = true;
        saveData.Instance!.saveLocal();
        SetInteractable(openShopButton, false);
        SetInteractable(adsButtons, false);
        OpenScreen(Tutorial[0]);
        dataAnalysis.instance?.startedTutorial();
    }

    /// <summary>The next page; the last page has none.</summary>
    public void NextPage() => TurnPage(+1);

    /// <summary>The page before; the first page has none.</summary>
    public void PrevPage() => TurnPage(-1);

    /// <summary>Closes the whole tutorial from any page; the video button works again only with a video loaded.</summary>
    public void CloseTutorial()
    {
        for (var i = 0; i < Tutorial.Count; i++)
        {
            Show(Tutorial[i], false);
        }

        SetInteractable(openShopButton, true);
        if (adsButtons != null && RewardedVideo.Current is { } ads)
        {
            adsButtons.interactable = ads.rewardVideoStatus();
        }

        ClearScreen();
        Show(StartTutorial, true);
        dataAnalysis.instance?.closedTutorial(pageindex);
    }

    /// <summary>Told by the advert layer when a video has loaded or closed; it applies while the tutorial is open too.</summary>
    public void updateRewardAdsButton()
    {
        if (adsButtons != null)
        {
            adsButtons.interactable = RewardedVideo.IsReady;
        }
    }

    // A page index outside the list (a short list, a page gone) turns nothing.
    private void TurnPage(int step)
    {
        var to = pageindex + step;
        if (pageindex < 0 || pageindex >= Tutorial.Count || to < 0 || to >= Tutorial.Count)
        {
            return;
        }

        Show(Tutorial[pageindex], false);
        pageindex = to;
        OpenScreen(Tutorial[pageindex]);
    }

    private static void SetInteractable(Button? button, bool on)
    {
        if (button != null)
        {
            button.interactable = on;
        }
    }
}
