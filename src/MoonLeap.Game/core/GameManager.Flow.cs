using MoonLeap.Engine;

namespace MoonLeap.Game;

public sealed partial class GameManager
{
    /// <summary>Seconds of shield a revived ball gets.</summary>
    private const float ReviveShieldSeconds = 5f;

    /// <summary>Level pages hold nine stages each: 1–9, 10–18, 19–27.</summary>
    private const int StagesPerPage = 9;

    private const int PageCount = 3;

    /// <summary>Pays a waiting advert reward first, then the back key, else the home and menu keys.</summary>
    protected override void Update()
    {
        if (Volatile.Read(ref outOfMainThread))
        {
            handleOutOfMainThread();
        }

        HandPlayKeys();
        // While a video covers the window the keys are the video's (the back key closes it).
        if (RewardedVideo.Current is { IsShowingVideo: true })
        {
            return;
        }

        if (Input.GetKeyDown(Key.Escape))
        {
            // Escape in a text field drops the typing; it does not leave the screen.
            if (Host.Current?.Focus.TextEntry != true)
            {
                backButtonClicked();
            }

            return;
        }

        if (Input.GetKey(Key.Home) || Input.GetKey(Key.Menu))
        {
            returnHome();
        }
    }

    /// <summary>The back key: closes the open screen, leaves the scene, pauses a play, or quits from the main menu.</summary>
    public void backButtonClicked()
    {
        var save = saveData.Instance;
        if (save == null)
        {
            return;
        }

        var scene = SceneManager.ActiveSceneName;
        var ui = UIHandler.instance;
        var screen = save.CurrentScreen;
        if (EditorTest && scene == GameScenes.Gameplay)
        {
            // Whatever is open over a test play, the back key takes the designer back to the editor.
            ReturnToEditor("Back from the test play");
            return;
        }

        if (string.IsNullOrEmpty(screen))
        {
            switch (scene)
            {
                case GameScenes.MainMenu:
                    Log.Write("Apllication Quit");
                    AppServices.Quit();
                    break;
                case GameScenes.Gameplay:
                    PauseRunningPlay();
                    break;
                default:
                    goLastScene();
                    break;
            }

            return;
        }

        switch (screen)
        {
            case "PauseMenu":
                save.CurrentScreen = null;
                ui?.ResumeGame();
                break;
            case "EndScreen":
                if (CurrentLevel == null)
                {
                    save.CurrentScreen = null;
                    goLastScene();
                    break;
                }

                // The level selection reopens the page of the stage just played. A stage past the pages (level
                // files go up to 9,999) has none: it opens on the page list, with nothing recorded, or the next
                // back would find "EndScreen" again and reload the level selection for ever.
                var stage = CurrentLevel.Stage_Number;
                save.CurrentScreen = CustomPlay != null ? Selection_UI.CustomPageName
                    : stage > StagesPerPage * PageCount ? null
                    : stage <= StagesPerPage ? "Levels1" : stage <= StagesPerPage * 2 ? "Levels2" : "Levels3";

                LevelSelector.Instance?.LoadLevel(GameScenes.LevelSelection);
                break;
            case "ReviveVideoScreen":
                save.CurrentScreen = null;
                ui?.cancelReviveOption();
                break;
            case "ReviveCoinsScreen":
                save.CurrentScreen = null;
                ui?.cancelCoinsRevive();
                break;
            case "NoenoughShieldsScreen":
                save.CurrentScreen = null;
                ui?.closeNoShieldScreen();
                break;
            case "NoEnoughMoneyScreen":
                ui?.closeNoEnoughCoinScreen();
                break;
            case "Jumptut":
            case "Movetut":
            case "Wavetut":
            case "Shieldtut":
            case "Wintut":
                save.CurrentScreen = null;
                ui?.CloseTutorial();
                break;
            case "Levels1":
            case "Levels2":
            case "Levels3":
            case Selection_UI.CustomPageName:
                save.CurrentScreen = null;
                Selection_UI.Instance?.returntosel();
                break;
            case "levelnotreached":
                save.CurrentScreen = null;
                Selection_UI.Instance?.closethemessage();
                break;
            case "UnlcokedItScreen":
                save.CurrentScreen = null;
                ui?.unlockedItScreen?.SetActive(false);
                break;
            case "WantToBuyItScreen":
                save.CurrentScreen = null;
                ui?.wantToBuyScreen?.SetActive(false);
                break;
            case "reviewTheGameScreen":
                save.CurrentScreen = null;
                ui?.dontReviewTheGame();
                break;
            case "LikeTheGameScreen":
                save.CurrentScreen = null;
                ui?.dontLikeTheGame();
                break;
            case OptionsPage.ScreenName:
                OptionsPage.Instance?.Close();
                save.CurrentScreen = null;
                break;
            case AboutPage.ScreenName:
                // Opened from the Options page, the About page goes back to it.
                save.CurrentScreen = null;
                AboutPage.Instance?.Close();
                break;
            default:
                goLastScene();
                break;
        }
    }

    /// <summary>Back to the main menu.</summary>
    public void goLastScene()
    {
        if (saveData.Instance != null)
        {
            saveData.Instance.CurrentScreen = null;
        }

        LevelSelector.Instance?.LoadLevel(GameScenes.MainMenu);
    }

    /// <summary>The home or menu key: a running play pauses on the pause menu.</summary>
    public void returnHome()
    {
        Log.Write("Home Button or Menu Button is Clicked");
        if (SceneManager.ActiveSceneName == GameScenes.Gameplay)
        {
            PauseRunningPlay();
        }
    }

    /// <summary>Losing the window pauses a running play; coming back leaves it paused.</summary>
    protected override void OnApplicationPause(bool pause)
    {
        Log.Write("Locked or paused");
        if (pause && SceneManager.ActiveSceneName == GameScenes.Gameplay)
        {
            PauseRunningPlay();
        }
    }

    // A play that has not stopped (dead or won) opens the pause menu.
    private static void PauseRunningPlay()
    {
        if (Ball.Instance is { stop: true })
        {
            return;
        }

        var ui = UIHandler.instance;
        if (ui?.pauseScreen == null)
        {
            return;
        }

        saveData.Instance!.CurrentScreen = ui.pauseScreen.name;
        ui.PauseGame();
    }

    /// <summary>Puts a paid-for ball back into the play with a 5-second shield.</summary>
    public void ReviveBall()
    {
        Log.Write("GameManager ReviveBall");
        var ui = UIHandler.instance;
        ui?.ReviveScreen?.SetActive(false);
        LevelManager.instance?.Revive_Ball();
        ui?.shieldButton?.gameObject.SetActive(false);
        ui?.PauseButton?.gameObject.SetActive(true);
        // The play runs the shield, so it ends with the play: a restart cannot have an old countdown end the new play's shield.
        if (Ball.Instance != null && LevelManager.instance != null)
        {
            LevelManager.instance.StartCoroutine(Ball.Instance.ShieldCountdown(ReviveShieldSeconds, ui?.shieldButton));
        }
    }

    // Advert rewards --------------------------------------------------------------------------------

    /// <summary>Called by the advert layer when a rewarded video closes, on any thread: stores the outcome, the flag last.</summary>
    public void HanldeAdClosedEvents(bool rewardAdCompleted, int rewardNumber)
    {
        AdNumber = rewardNumber;
        completedRewardAd = rewardAdCompleted;
        Volatile.Write(ref outOfMainThread, true);
    }

    /// <summary>Pays the waiting advert outcome on the main thread.</summary>
    public void handleOutOfMainThread()
    {
        Log.Write("in main thread func");
        Volatile.Write(ref outOfMainThread, false);
        var number = AdNumber;
        if (!completedRewardAd)
        {
            Log.Write("Called Reward not completed");
            UIHandler.instance?.RestoreScreenUnderVideo();
            return;
        }

        var save = saveData.Instance!;
        var levelName = CurrentLevel != null ? "level" + CurrentLevel.Stage_Number : "endless_mode";
        switch (number)
        {
            case 1:
                Log.Write("Called Reward 1 out of main thread");
                dataAnalysis.instance?.setRewardAdForCoins(save.mData.rewardCoinsValue);
                increaseCoins(save.mData.rewardCoinsValue);
                IncreaseWatchedAds(true, 1);
                break;
            case 2 when !HasStoppedBallInOpenPlay():
                Log.Write("Reward 2 not paid: the play it was for is over");
                break;
            case 2:
                Log.Write("Called Reward 2 out of main thread");
                dataAnalysis.instance?.setRewardAdForRevive(levelName);
                IncreaseWatchedAds(true, 2);
                ReviveBall();
                break;
            case 3:
                Log.Write("Called Reward 3 out of main thread");
                dataAnalysis.instance?.setRewardAdForDoubleCoins(levelName);
                increaseCoins(save.currentCoins);
                IncreaseWatchedAds(true, 3);
                UIHandler.instance?.endLevel();
                break;
            case 4:
            case 5:
            case 6:
                unlockCharacter(number == 4 ? "uriel" : number == 5 ? "tlaloc" : "pelor", levelName);
                IncreaseWatchedAds(true, number);
                UIHandler.instance?.endLevel();
                break;
        }

        var ui = UIHandler.instance;
        ui?.ReviveScreen?.SetActive(false);
        ui?.videoOfferScreen?.SetActive(false);
    }

    // A revive pays only into the ball of the play that is open now, while that ball lies stopped.
    private static bool HasStoppedBallInOpenPlay() =>
        Ball.Instance is { stop: true } ball && !ball.gameObject.IsDestroyed
        && LevelManager.instance != null && SceneManager.ActiveSceneName == GameScenes.Gameplay;

    /// <summary>Counts a watched advert by kind and saves.</summary>
    public void IncreaseWatchedAds(bool rewardAd, int rewardNumber)
    {
        var save = saveData.Instance!;
        var d = save.mData;
        if (rewardAd)
        {
            d.totalWatchedRewardAds += 1;
            switch (rewardNumber)
            {
                case 2:
                    d.totalReviveAds += 1;
                    break;
                case 1:
                    d.totalCoinsAds += 1;
                    break;
                case 3:
                    d.totalDoubleAds += 1;
                    break;
                default:
                    d.totalUnlockedCharactersByAds += 1;
                    break;
            }
        }
        else
        {
            d.totalWatchedInterstitialAds += 1;
        }

        save.saveLocal();
    }

    /// <summary>The item of the next video offer: double coins and the locked video characters take turns.</summary>
    public string? makeVideoOffer()
    {
        var d = saveData.Instance!.mData;
        var c = saveData.Instance.currentCoins;
        if (d.lastVideoOfferItem == null)
        {
            d.lastVideoOfferItem = "doubleCoins";
            return c < 5 ? null : "doubleCoins";
        }

        if (c >= 5 && d.lastVideoOfferItem != "doubleCoins" && c <= 80)
        {
            d.lastVideoOfferItem = "doubleCoins";
            return "doubleCoins";
        }

        for (var i = 1; i <= 3 && i < characters.Length; i++)
        {
            var name = characters[i].Planet_Name;
            if (!checkCharacterLock(name))
            {
                d.lastVideoOfferItem = name;
                return name.ToLowerInvariant();
            }
        }

        // Every video character is owned: double coins is the only offer left, so it may follow itself
        // (otherwise, once the last offer was double coins, no offer would ever be made again).
        if (c >= 5 && c <= 80)
        {
            d.lastVideoOfferItem = "doubleCoins";
            return "doubleCoins";
        }

        return null;
    }
}
