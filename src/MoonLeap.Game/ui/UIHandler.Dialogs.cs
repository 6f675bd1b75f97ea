using MoonLeap.Engine;

namespace MoonLeap.Game;

public sealed partial class UIHandler
{
    /// <summary>Seconds of shield that the shield button gives.</summary>
    private const float ShieldSeconds = 5f;

    // End screen --------------------------------------------------------------------------------

    /// <summary>Shows the end screen of the play with its texts and counts the play as won or lost.</summary>
    public void endLevel()
    {
        Show(PauseButton, false);
        Show(shieldButton, false);
        var gm = GameManager.instance!;
        var save = saveData.Instance!;
        var levelMode = gm.GameMode != 0;
        var won = false;
        var newHighScore = false;
        if (levelMode)
        {
            if (Ball.Instance is { win: true })
            {
                won = true;
                // A custom level or a test play has no next level among the shipped ones.
                Show(NextLevel, !gm.PlaysOwnLevel && GetMaxLevel() != gm.CurrentLevel?.Stage_Number);
                SetText(gameOverText, " You Win \n");
                gm.Unlock_Next_Level();
                gm.RecordCustomWin();
            }
            else
            {
                Show(NextLevel, false);
                SetText(gameOverText, " You Lose \n");
            }
        }
        else
        {
            var score = save.currentScore;
            newHighScore = Record.highScore < score;
            SetText(gameOverText, newHighScore
                ? " Game Over\n New Highscore : " + score
                : " Game Over\n Your Score is : " + score);
            gm.update_Highscore();
            Show(NextLevel, false);
        }

        SetText(EndScreenCoinsText, "Coins Collected : " + save.currentCoins);
        endScreen?.GetComponent<EndScreenLayout>()?.ShowOutcome(won || newHighScore);
        OpenScreen(endScreen);
        dataAnalysis.instance?.setLevel_CompletedEvent(EndScreenLevelName(), won, save.currentCoins);
        if (won)
        {
            Record.totalWonGames += 1;
        }
        else
        {
            Record.totalLostGames += 1;
        }
    }

    // Pause --------------------------------------------------------------------------------------

    public void PauseGame()
    {
        gameIsPaused = true;
        Show(shieldButton, false);
        ShowControlOptions();
        Show(PauseButton, false);
        OpenScreen(pauseScreen);
    }

    public void ResumeGame()
    {
        gameIsPaused = false;
        if (Ball.Instance != null)
        {
            // The tap that closed the menu must not launch the ball.
            Ball.Instance.cont_after_pause = true;
        }

        Show(PauseButton, true);
        Show(pauseScreen, false);
        Show(shieldButton, true);
        ClearScreen();
    }

    /// <summary>Holds play without a screen, while the no-shields dialog is up.</summary>
    public void shieldPauseGame()
    {
        gameIsPaused = true;
        Show(shieldButton, false);
        Show(PauseButton, false);
    }

    public void Restart_Game()
    {
        gameIsPaused = false;
        dataAnalysis.instance?.setLevel_RestartEvent(EndScreenLevelName());
        GameManager.instance!.increasePlayedGames();
        Show(endScreen, false);
        LoadScene(GameScenes.Gameplay);
    }

    // Revive offers ------------------------------------------------------------------------------

    public void watchReviveVideo() => showRewardVideo(2);

    public void cancelReviveOption()
    {
        Show(ReviveScreen, false);
        ClearScreen();
        LevelManager.instance?.endLevel();
    }

    /// <summary>Pays the revive price, revives the ball with a shield and makes the next revive dearer.</summary>
    public void confirmCoinsRevive()
    {
        var d = Record;
        var price = d.revivePrice;
        var gm = GameManager.instance!;
        gm.decreaseCoins(price);
        gm.ReviveBall();
        Show(shieldButton, true);
        Show(PauseButton, true);
        Show(coinsReviveScreen, false);
        dataAnalysis.instance?.coinsRevive(price, LevelName("level ", "Endless_mode"));
        d.revivePrice += d.reviveIncrease;
        ClearScreen();
    }

    public void cancelCoinsRevive()
    {
        Show(coinsReviveScreen, false);
        ClearScreen();
        LevelManager.instance?.endLevel();
    }

    // Shield -------------------------------------------------------------------------------------

    /// <summary>Starts a shield, or with none left holds play and offers to buy one.</summary>
    public void Start_Shield()
    {
        var d = Record;
        if (d.totalShields < 1)
        {
            shieldPauseGame();
            SetText(noEnoughShieldsText, "No Enough shields, Do You want to Buy 1 shield for " + d.inlevelShieldPrice + " coins ?");
            OpenScreen(noEnoughShieldsScreen);
            return;
        }

        if (Ball.Instance != null)
        {
            StartCoroutine(Ball.Instance.ShieldCountdown(ShieldSeconds, shieldButton));
        }

        Show(shieldButton, false);
        GameManager.instance!.useShield(ShieldLevelName());
    }

    public void buyShield()
    {
        var d = Record;
        if (d.TotalCoins < d.inlevelShieldPrice)
        {
            Show(noEnoughShieldsScreen, false);
            OpenScreen(noEnoughMoneyScreen);
            Log.Write("no coins to buy shield");
            return;
        }

        Log.Write("buy shield 1");
        var gm = GameManager.instance!;
        gm.buyShield(1, ShieldLevelName());
        Show(noEnoughShieldsScreen, false);
        ClearScreen();
        ResumeGame();
        Start_Shield();
        gm.decreaseCoins(d.inlevelShieldPrice);
    }

    public void closeNoShieldScreen()
    {
        Show(noEnoughShieldsScreen, false);
        ClearScreen();
        ResumeGame();
    }

    // Rewarded videos ----------------------------------------------------------------------------

    // The dialog a video was started from: it gets its name back for the back key when no video covers it.
    private string? _screenUnderVideo;

    /// <summary>Shows a rewarded video paying reward number n; the reward is paid when it closes.</summary>
    public void showRewardVideo(int videoNumber)
    {
        _screenUnderVideo = saveData.Instance!.CurrentScreen;
        ClearScreen();
        var ads = RewardedVideo.Current;
        ads?.showRewardAd(videoNumber);
        if (ads == null || !ads.IsShowingVideo)
        {
            // No video was ready: the dialog stays open, so it stays the screen the back key closes.
            RestoreScreenUnderVideo();
        }
    }

    /// <summary>A video closed without paying: the dialog it covered is open again, under its own name.</summary>
    public void RestoreScreenUnderVideo()
    {
        var save = saveData.Instance!;
        if (save.CurrentScreen == null && _screenUnderVideo != null)
        {
            save.CurrentScreen = _screenUnderVideo;
        }

        _screenUnderVideo = null;
    }

    public void watchCoinVideo() => showRewardVideo(1);

    // Video offer --------------------------------------------------------------------------------

    /// <summary>Offers a video for an item instead of the end screen; with no item the end screen shows.</summary>
    public void showVideoOffer(string? itemName)
    {
        if (itemName == null)
        {
            endLevel();
            return;
        }

        switch (itemName)
        {
            case "doubleCoins":
                videoOfferNumber = 3;
                if (videoOfferImage != null)
                {
                    videoOfferImage.sprite = coinsIcon;
                }

                SetText(videoOfferText, "Watch video to Double your current collected Coins?");
                break;
            case "uriel":
                videoOfferNumber = 4;
                getVideoOfferCharacterImage("uriel");
                SetText(videoOfferText, "Watch video to Unlock Uriel ?");
                break;
            case "tlaloc":
                videoOfferNumber = 5;
                getVideoOfferCharacterImage("tlaloc");
                SetText(videoOfferText, "Watch video to Unlock Tlaloc ?");
                break;
            case "pelor":
                videoOfferNumber = 6;
                getVideoOfferCharacterImage("pelor");
                SetText(videoOfferText, "Watch video to Unlock Pelor ?");
                break;
        }

        Show(endScreen, false);
        OpenScreen(videoOfferScreen);
    }

    /// <summary>Puts the picture of one of the three video characters on the offer.</summary>
    public void getVideoOfferCharacterImage(string characterName)
    {
        var characters = GameManager.instance?.characters;
        if (characters == null || videoOfferImage == null)
        {
            return;
        }

        for (var i = 1; i <= 3 && i < characters.Length; i++)
        {
            if (string.Equals(characters[i].Planet_Name, characterName, StringComparison.OrdinalIgnoreCase))
            {
                videoOfferImage.sprite = characters[i].Planet_Sprite;
                return;
            }
        }
    }

    public void confirmVideoOffer() => showRewardVideo(videoOfferNumber);

    public void cancelVideoOffer()
    {
        Show(videoOfferScreen, false);
        ClearScreen();
        endLevel();
    }

    // Small dialogs ------------------------------------------------------------------------------

    public void showUnlcokedScreen(string info)
    {
        if (unlockedItScreen == null)
        {
            return;
        }

        SetText(unlockedItText, info);
        OpenScreen(unlockedItScreen);
    }

    public void closeUnlockedItScreen()
    {
        ClearScreen();
        Show(unlockedItScreen, false);
    }

    /// <summary>Asks whether to buy an item; the confirm button then buys exactly this cell's item, without the button sound.</summary>
    public void showWantToBuyScreen(string info, ShopManager myShopManager)
    {
        if (wantToBuyScreen == null)
        {
            return;
        }

        if (wantToBuyButton != null)
        {
            wantToBuyButton.onClick.RemoveAllListeners();
            wantToBuyButton.onClick.AddListener(myShopManager.finishBuying);
        }

        SetText(wantToBuyText, info);
        OpenScreen(wantToBuyScreen);
    }

    public void closeWantToBuyScreen()
    {
        ClearScreen();
        Show(wantToBuyScreen, false);
    }

    public void showNoEnoughMoneyScreen()
    {
        if (noEnoughMoneyScreen != null)
        {
            OpenScreen(noEnoughMoneyScreen);
        }
    }

    /// <summary>Closes the not-enough-coins dialog; over a play it also resumes it.</summary>
    public void closeNoEnoughCoinScreen()
    {
        var inPlay = SceneManager.ActiveSceneName == GameScenes.Gameplay;
        ClearScreen();
        Show(noEnoughMoneyScreen, false);
        if (inPlay)
        {
            closeNoShieldScreen();
        }
    }

    public void crossPromoNativeAdClicked() => RewardedVideo.Current?.CrossPromoNativeAdClicked();

    // Helpers ------------------------------------------------------------------------------------

    private static void SetText(Text? t, string value)
    {
        if (t != null)
        {
            t.text = value;
        }
    }

    /// <summary>The level name of the end screen and restart reports: "Level N", or "Endless_Mode".</summary>
    private static string EndScreenLevelName() => LevelName("Level ", "Endless_Mode");

    /// <summary>The level name of the shield reports: "levelN", or "endless_mode".</summary>
    private static string ShieldLevelName() => LevelName("level", "endless_mode");

    private static string LevelName(string prefix, string endless)
    {
        var level = GameManager.instance?.CurrentLevel;
        return level != null ? prefix + level.Stage_Number : endless;
    }
}
