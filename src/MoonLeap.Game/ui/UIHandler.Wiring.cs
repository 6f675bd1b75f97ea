/*
 * Attaches the handlers to the buttons the loaded scene has, once, when the controller starts.
 * Nearly every button goes through Wire, which skips an unset field, so the same sequence serves
 * scenes with different sets of buttons. The start also sets the first state of the video button
 * and of the sound and music icons, and opens the tutorial while the player record has it
 * unfinished. It reads that record through saveData.Instance, which must be set by then.
 */
using MoonLeap.Engine;

namespace MoonLeap.Game;

public sealed partial class UIHandler
{
    /// <summary>Wires the scene's buttons in a fixed order (the button sound after each handler), then fills the texts.</summary>
    protected override void Start()
    {
        Wire(unlockedItCloseButton, closeUnlockedItScreen);
        // The confirm button, wantToBuyButton, is not wired here: finishBuying removes all its
        // listeners, so a binding made at start would not outlast the first confirmation.
        Wire(closeWantToBuyButton, closeWantToBuyScreen);
        Wire(closeNoEnoughCoinsButton, closeNoEnoughCoinScreen);
        Wire(buyShieldButton, buyShield);
        Wire(NextLevel, Load_NextLevel);

        Wire(StartTutorial, startTutorial);
        WireAll(CloseTut, CloseTutorial);
        WireAll(Next, NextPage);
        WireAll(Prev, PrevPage);
        Wire(startButton, OpenEndlessMode);
        Wire(openShopButton, OpenShop);
        Wire(LevelSelectionButton, OpenLevelSelection);
        if (adsButtons != null)
        {
            Wire(adsButtons, watchCoinVideo);
            // With no current RewardedVideo the button keeps the state it has;
            // updateRewardAdsButton sets it again later.
            if (RewardedVideo.Current is { } ads)
            {
                adsButtons.interactable = ads.rewardVideoStatus();
            }
        }

        if (ReviveScreen != null)
        {
            Wire(confirmReviveButton, watchReviveVideo);
            Wire(cancelReviveButton, cancelReviveOption);
        }

        if (coinsReviveScreen != null)
        {
            Wire(cancelCoinsReviveButton, cancelCoinsRevive);
            Wire(confirmCoinsReviveButton, confirmCoinsRevive);
        }

        Wire(shopExitButton, openMainMenu);
        Wire(shieldButton, Start_Shield);
        if (TouchOption != null && TiltOption != null)
        {
            Wire(TouchOption, Switch_To_Touch);
            Wire(TiltOption, Switch_To_Tilt);
        }

        // The array itself may be null, which is checked here; a null entry in it is skipped by
        // Wire.
        if (restartButtons != null)
        {
            foreach (var b in restartButtons)
            {
                Wire(b, Restart_Game);
            }
        }

        Wire(PauseButton, PauseGame);
        Wire(ResumeButton, ResumeGame);
        if (mainMenuButtons != null)
        {
            foreach (var b in mainMenuButtons)
            {
                Wire(b, backToMainMenu);
            }
        }

        // After the video button's row, so a tutorial opened here leaves that button off whatever its video.
        if (!Record.finishedBasicTutorial)
        {
            // In a scene with no tutorial pages this returns before setting finishedBasicTutorial,
            // so the next scene's start tries again.
            startTutorial();
        }

        Wire(closeNoShieldsScreen, closeNoShieldScreen);
        Wire(videoOfferConfirmButton, confirmVideoOffer);
        Wire(videoOfferCancelButton, cancelVideoOffer);
        Wire(crossPromoNativeAdButton, crossPromoNativeAdClicked);
        if (musicButtom != null && soundButton != null)
        {
            Wire(musicButtom, updateMusicSetting);
            Wire(soundButton, updateSoundSetting);
            var d = Record;
            // One icon of each pair shows: with sound on and music off, soundOnImage and
            // musicOffImage.
            Show(soundOnImage, d.sound);
            Show(soundOffImage, !d.sound);
            Show(musicOnImage, d.music);
            Show(musicOffImage, !d.music);
        }

        // The prompts' answers play the button sound themselves, first.
        reviewTheGameButton?.onClick.AddListener(reviewTheGame);
        dontReviewTheGameButton?.onClick.AddListener(dontReviewTheGame);
        dontLikeTheGameButton?.onClick.AddListener(dontLikeTheGame);
        likeTheGameButton?.onClick.AddListener(likeTheGame);
        RefershAllUI();
    }

    /// <summary>The handler first, then the button sound; an unset button is skipped.</summary>
    private void Wire(Button? button, Action handler)
    {
        if (button == null)
        {
            return;
        }

        // Listeners add up, so wiring the same button twice would run its handler and the sound
        // twice per click.
        button.onClick.AddListener(handler);
        button.onClick.AddListener(uiButtonClicked);
    }

    private void WireAll(List<Button> buttons, Action handler)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            Wire(buttons[i], handler);
        }
    }

    /// <summary>Plays the button sound.</summary>
    public void uiButtonClicked() => audioManager.Instance?.playButtonSound();
}
