using MoonLeap.Engine;

namespace MoonLeap.Game;

public sealed partial class UIHandler
{
    /// <summary>Wires the scene's buttons in a fixed order (the button sound after each handler), then fills the texts.</summary>
    protected override void Start()
    {
        Wire(unlockedItCloseButton, closeUnlockedItScreen);
        Wire(closeWantToBuyButton, closeWantToBuyScreen);
        Wire(closeNoEnoughCoinsButton, closeNoEnoughCoinScreen);
        Wire(buyShieldButton, buyShield);
        Wire(NextLevel, Load_NextLevel);

        // The game has no tutorial: no scene sets its start, close, next and previous buttons, so none is wired.
        Wire(startButton, OpenEndlessMode);
        Wire(openShopButton, OpenShop);
        Wire(LevelSelectionButton, OpenLevelSelection);
        if (adsButtons != null)
        {
            Wire(adsButtons, watchCoinVideo);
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

        // With no tutorial in the game, no first-run tutorial is started here.
        Wire(closeNoShieldsScreen, closeNoShieldScreen);
        Wire(videoOfferConfirmButton, confirmVideoOffer);
        Wire(videoOfferCancelButton, cancelVideoOffer);
        Wire(crossPromoNativeAdButton, crossPromoNativeAdClicked);
        if (musicButtom != null && soundButton != null)
        {
            Wire(musicButtom, updateMusicSetting);
            Wire(soundButton, updateSoundSetting);
            var d = Record;
            Show(soundOnImage, d.sound);
            Show(soundOffImage, !d.sound);
            Show(musicOnImage, d.music);
            Show(musicOffImage, !d.music);
        }

        // The like and rating prompts wire their own four buttons (they play the button sound themselves).
        RefershAllUI();
    }

    /// <summary>The handler first, then the button sound; an unset button is skipped.</summary>
    private void Wire(Button? button, Action handler)
    {
        if (button == null)
        {
            return;
        }

        button.onClick.AddListener(handler);
        button.onClick.AddListener(uiButtonClicked);
    }

    /// <summary>Plays the button sound.</summary>
    public void uiButtonClicked() => audioManager.Instance?.playButtonSound();
}
