/*
 * Builds the canvas of the gameplay scene in code and hands its controls to one UIHandler. Build
 * creates the canvas and the handler first, lays out the heads-up display, then calls one helper
 * per group of dialogs. The helpers create their cards through UiFactory and store the screens,
 * texts and buttons in the handler's fields, which are the state they share. Restart and menu
 * buttons come back as out parameters, so Build can gather them into the handler's arrays.
 * Positions are worked out from UiStyle sizes, so a change there moves whole rows.
 */
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The screens of the gameplay scene: score, coins, pause and shield buttons, and every in-level dialog.</summary>
public static class GameplayUi
{
    /// <summary>The video offer's object name is one the back key does not know, so back leaves for the menu.</summary>
    public const string VideoOfferScreenName = "VideoOfferScreen";

    /// <summary>
    /// Top of the coin and score pills; the pause button is placed 8 higher, at 16.
    /// </summary>
    private const float HudY = 24f;
    private const float HudHeight = 60f;
    /// <summary>
    /// Width and height alike, so a corner radius of half, 48, makes the button a circle.
    /// </summary>
    private const float ShieldButtonSize = 96f;

    /// <summary>Big enough for a two-digit count at the small text size.</summary>
    private const float ShieldBadgeSize = 36f;

    /// <summary>
    /// The result is left in the handler's fields, as nothing is returned. GameManager should
    /// already hold the mode of the coming play, because the pause menu picks its button text while
    /// it is being built.
    /// </summary>
    public static void Build(Scene scene, LevelManager? levelManager)
    {
        var canvas = UiFactory.MakeCanvas("GameplayCanvas", 1).gameObject;
        var ui = new GameObject("UIHandler").AddComponent<UIHandler>();
        MainMenuScene.AddAudio(scene);

        // Heads-up display.
        ui.CurrentCoinsText = UiFactory.Pill(canvas, "Coins", "coin", UiStyle.Margin, HudY, 150f, HudHeight);
        // The score pill spans 180 to 420, so the coin pill, 150 wide from the margin, stays clear
        // of it only while the margin is under 30.
        var scorePill = UiFactory.Panel(canvas, "Score", 180f, HudY, 240f, HudHeight, UiStyle.Pill, HudHeight / 2f);
        scorePill.raycastTarget = false;
        ui.scoreText = UiFactory.Label(scorePill.gameObject, "Value", "Score: 0", 0f, 0f, 240f, HudHeight, UiStyle.HudSize, UiStyle.TextMain);
        ui.PauseButton = UiFactory.MakeButton(canvas, "PauseButton", "", UiStyle.ScreenWidth - UiStyle.Margin - UiStyle.SmallButton, HudY - 8f,
            UiStyle.SmallButton, UiStyle.SmallButton, UiStyle.Quiet.WithAlpha(0.9f), "pause");
        ui.PauseButton.cornerRadius = UiStyle.SmallButton / 2f;
        // Placed back from the right and bottom screen edges: one margin from the right, a margin
        // plus 20 from the bottom.
        ui.shieldButton = UiFactory.MakeButton(canvas, "ShieldButton", "", UiStyle.ScreenWidth - UiStyle.Margin - ShieldButtonSize,
            UiStyle.ScreenHeight - UiStyle.Margin - ShieldButtonSize - 20f, ShieldButtonSize, ShieldButtonSize, UiStyle.Secondary.WithAlpha(0.92f), "shield");
        ui.shieldButton.cornerRadius = ShieldButtonSize / 2f;
        AddShieldBadge(ui.shieldButton);

        // Must be set before BuildVideoOffer runs, since that dialog takes its picture from this
        // field.
        ui.coinsIcon = GameArt.Coin;
        ui.BlueButton = UiFactory.Face("OptionOn", UiStyle.OptionOn);
        ui.OrangeButton = UiFactory.Face("OptionOff", UiStyle.OptionOff);

        BuildPause(canvas, ui, out var pauseRestart, out var pauseMenu);
        BuildEnd(canvas, ui, out var endRestart);
        // Two dialogs have a restart button, and the handler gets both in one array. The end
        // screen's menu button is left out of the array below, because BuildEnd attaches its click
        // listeners itself.
        ui.restartButtons = new Button?[] { pauseRestart, endRestart };
        ui.mainMenuButtons = new Button?[] { pauseMenu };
        BuildRevives(canvas, ui);
        BuildShieldDialogs(canvas, ui);
        BuildVideoOffer(canvas, ui);
        RatingPrompts.Build(canvas, ui);

        LoaderOverlay.Build(scene);
    }

    /// <summary>A round badge on the shield button's upper left with the number of shields owned.</summary>
    private static void AddShieldBadge(Button shield)
    {
        // Offsets are relative to the shield button: the badge covers -4 to 32 both ways,
        // overhanging the corner by 4. It is no raycast target, so it does not take taps meant for
        // the button.
        var badge = UiFactory.Panel(shield.gameObject, "ShieldBadge", -4f, -4f, ShieldBadgeSize, ShieldBadgeSize, UiStyle.Gold, ShieldBadgeSize / 2f);
        badge.raycastTarget = false;
        var count = UiFactory.Label(badge.gameObject, "Count", "0", 0f, 0f, ShieldBadgeSize, ShieldBadgeSize, UiStyle.SmallSize, UiStyle.Card);
        count.shadow = false;
        shield.gameObject.AddComponent<ShieldCount>().count = count;
    }

    private static void BuildPause(GameObject canvas, UIHandler ui, out Button restart, out Button menu)
    {
        // The 500 high card holds three button rows from 100, then the caption and the two
        // options. Four button heights and three gaps must fit in the 348 left after the fixed
        // offsets.
        var screen = UiFactory.Dialog(canvas, "PauseMenu", "Paused", 500f, out var card);
        ui.ResumeButton = UiFactory.CardButton(card, "ResumeButton", "Resume", 100f, UiStyle.Primary, "play");
        restart = UiFactory.CardButton(card, "RestartButton", "Restart", 100f + UiStyle.ButtonHeight + UiStyle.Gap, UiStyle.Secondary, "restart");
        // Leaving a level returns to the level selection, leaving an endless play to the main menu: the button says which.
        var toLevels = GameManager.instance is { GameMode: not 0 };
        // With no GameManager the pattern does not match, so the button reads "Main Menu". The
        // choice is made once, here, and covers both text and icon.
        menu = UiFactory.CardButton(card, "MenuButton", toLevels ? "Levels" : "Main Menu", 100f + 2f * (UiStyle.ButtonHeight + UiStyle.Gap), UiStyle.Quiet,
            toLevels ? "levels" : "home");

        var optionsY = 100f + 3f * (UiStyle.ButtonHeight + UiStyle.Gap) + 10f;
        UiFactory.Label(card, "ControlsCaption", "Controls", 0f, optionsY, UiStyle.CardWidth, 36f, UiStyle.SmallSize, UiStyle.TextSoft);
        // Two halves, the gap between them and the padding on both sides add up to the card width
        // exactly.
        var half = (UiStyle.CardWidth - 2f * UiStyle.CardPadding - UiStyle.Gap) / 2f;
        ui.TouchOption = UiFactory.MakeButton(card, "TouchOption", "Touch", UiStyle.CardPadding, optionsY + 42f, half, UiStyle.ButtonHeight, Color.White, "touch");
        ui.TiltOption = UiFactory.MakeButton(card, "TiltOption", "Tilt", UiStyle.CardPadding + half + UiStyle.Gap, optionsY + 42f, half, UiStyle.ButtonHeight, Color.White, "tilt");
        // The option in force is switched off while it is in force; it keeps its full blue face so it reads as chosen, not greyed out.
        ui.TouchOption.disabledTint = Color.White;
        ui.TiltOption.disabledTint = Color.White;
        ui.pauseScreen = screen;
    }

    private static void BuildEnd(GameObject canvas, UIHandler ui, out Button restart)
    {
        // Also passed to EndScreenLayout as the full height, from which it takes one row when
        // "Next Level" is hidden.
        const float cardHeight = 560f;
        var screen = UiFactory.Dialog(canvas, "EndScreen", "", cardHeight, out var card);
        var trophy = UiFactory.MakeImage(card, "Trophy", GameArt.Icon("trophy"), (UiStyle.CardWidth - 72f) / 2f, 24f, 72f, 72f);
        trophy.raycastTarget = false;
        ui.gameOverText = UiFactory.Label(card, "GameOverText", "", UiStyle.CardPadding, 100f, UiStyle.CardWidth - 2f * UiStyle.CardPadding, 100f, UiStyle.HeadingSize - 4f, UiStyle.TextMain);
        // FitText takes the size set here as its maximum and steps down, to no less than 14, when
        // a longer result is written.
        ui.gameOverText.gameObject.AddComponent<FitText>().text = ui.gameOverText;
        ui.EndScreenCoinsText = UiFactory.Label(card, "CoinsText", "", UiStyle.CardPadding, 200f, UiStyle.CardWidth - 2f * UiStyle.CardPadding, 44f, UiStyle.BodySize, UiStyle.Gold);

        var top = 260f;
        // The same step spaces the buttons and becomes the layout's rowStep; if the two differed,
        // closing the gap would leave the lower buttons misplaced.
        var row = UiStyle.ButtonHeight + UiStyle.Gap;
        ui.NextLevel = UiFactory.CardButton(card, "NextLevelButton", "Next Level", top, UiStyle.Primary, "next");
        restart = UiFactory.CardButton(card, "RestartButton", "Restart", top + row, UiStyle.Secondary, "restart");
        var half = (UiStyle.CardWidth - 2f * UiStyle.CardPadding - UiStyle.Gap) / 2f;
        ui.LevelSelectionButton = UiFactory.MakeButton(card, "LevelsButton", "Levels", UiStyle.CardPadding, top + 2f * row, half, UiStyle.ButtonHeight, UiStyle.Quiet, "levels");
        var home = UiFactory.MakeButton(card, "MenuButton", "Menu", UiStyle.CardPadding + half + UiStyle.Gap, top + 2f * row, half, UiStyle.ButtonHeight, UiStyle.Quiet, "home");

        // The end screen's home button leaves for the main menu from either mode.
        home.onClick.AddListener(ui.openMainMenu);
        home.onClick.AddListener(ui.uiButtonClicked);

        // The layout does nothing until card and next are set, and records the tops of the lower
        // buttons the first time it applies. So the buttons must be in their final places, and
        // listed in below, before that.
        var layout = screen.AddComponent<EndScreenLayout>();
        layout.card = card.GetComponent<Widget>();
        layout.next = ui.NextLevel;
        // Listed are the buttons under "Next Level"; the last two share a row and so move up
        // together.
        layout.below = new Widget[] { restart, ui.LevelSelectionButton, home };
        layout.fullHeight = cardHeight;
        layout.rowStep = row;
        layout.badge = trophy;
        ui.endScreen = screen;
    }

    private static void BuildRevives(GameObject canvas, UIHandler ui)
    {
        var video = UiFactory.Dialog(canvas, "ReviveVideoScreen", "Revive", 400f, out var card);
        UiFactory.Label(card, "Message", "Watch a video to fly on\nwith a shield.", UiStyle.CardPadding, 92f, UiStyle.CardWidth - 2f * UiStyle.CardPadding, 90f, UiStyle.BodySize, UiStyle.TextMain);
        ui.confirmReviveButton = UiFactory.CardButton(card, "WatchButton", "Watch Video", 200f, UiStyle.Reward, "video");
        ui.cancelReviveButton = UiFactory.CardButton(card, "NoThanksButton", "No Thanks", 200f + UiStyle.ButtonHeight + UiStyle.Gap, UiStyle.Quiet);
        ui.ReviveScreen = video;

        // The card variable is reused: from here on, controls land on the coin dialog instead of
        // the video one.
        var coins = UiFactory.Dialog(canvas, "ReviveCoinsScreen", "Revive", 400f, out card);
        ui.coinsReviveText = UiFactory.Label(card, "Message", "", UiStyle.CardPadding, 92f, UiStyle.CardWidth - 2f * UiStyle.CardPadding, 90f, UiStyle.HeadingSize - 4f, UiStyle.TextMain);
        ui.confirmCoinsReviveButton = UiFactory.CardButton(card, "ContinueButton", "Continue", 200f, UiStyle.Reward, "coin");
        ui.cancelCoinsReviveButton = UiFactory.CardButton(card, "NoThanksButton", "No Thanks", 200f + UiStyle.ButtonHeight + UiStyle.Gap, UiStyle.Quiet);
        ui.coinsReviveScreen = coins;
    }

    private static void BuildShieldDialogs(GameObject canvas, UIHandler ui)
    {
        // The back key goes by object names, as VideoOfferScreenName notes, so keep this spelling
        // unless that handling is checked too.
        var shields = UiFactory.Dialog(canvas, "NoenoughShieldsScreen", "No Shields", 430f, out var card);
        ui.noEnoughShieldsText = UiFactory.Label(card, "Message", "", UiStyle.CardPadding, 90f, UiStyle.CardWidth - 2f * UiStyle.CardPadding, 130f, UiStyle.BodySize, UiStyle.TextMain);
        ui.buyShieldButton = UiFactory.CardButton(card, "BuyButton", "Buy Shield", 232f, UiStyle.Reward, "shield");
        ui.closeNoShieldsScreen = UiFactory.CardButton(card, "NoThanksButton", "No Thanks", 232f + UiStyle.ButtonHeight + UiStyle.Gap, UiStyle.Quiet);
        ui.noEnoughShieldsScreen = shields;
        ShopDialogs.NotEnoughCoins(canvas, ui);
    }

    private static void BuildVideoOffer(GameObject canvas, UIHandler ui)
    {
        // Stacked by hand: picture 88 to 208, message 210 to 314, buttons from 320. That leaves
        // 180 of the 500 for two buttons and their gap.
        var offer = UiFactory.Dialog(canvas, VideoOfferScreenName, "Bonus!", 500f, out var card);
        ui.videoOfferImage = UiFactory.MakeImage(card, "Picture", ui.coinsIcon, (UiStyle.CardWidth - 120f) / 2f, 88f, 120f, 120f);
        ui.videoOfferImage.raycastTarget = false;
        ui.videoOfferText = UiFactory.Label(card, "Message", "", UiStyle.CardPadding, 210f, UiStyle.CardWidth - 2f * UiStyle.CardPadding, 104f, UiStyle.BodySize - 2f, UiStyle.TextMain);
        ui.videoOfferConfirmButton = UiFactory.CardButton(card, "WatchButton", "Watch Video", 320f, UiStyle.Reward, "video");
        ui.videoOfferCancelButton = UiFactory.CardButton(card, "NoThanksButton", "No Thanks", 320f + UiStyle.ButtonHeight + UiStyle.Gap, UiStyle.Quiet);
        ui.videoOfferScreen = offer;
    }
}
