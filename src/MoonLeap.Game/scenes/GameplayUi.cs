/*
 * Builds everything the player sees over the world during a play and hands it to the behaviours
 * that run it. Build makes the canvas and the UIHandler, then passes both down through the private
 * steps, which lay out widgets and store them in the handler's fields; almost no click is wired
 * here. Positions are canvas units from the top left, with y growing downward, and children are
 * placed relative to their parent. The steps depend on their order: the feedback looks up the coin
 * text, score text and shield badge made before it, and the video offer reads the coin icon set
 * earlier. Dialog steps share helpers for the balance line, the delayed entrance and the mark on
 * the control option in use.
 */
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The screens of the gameplay scene: score, coins, pause and shield buttons, and every in-level dialog.</summary>
public static class GameplayUi
{
    /// <summary>The video offer's object name is one the back key does not know, so back leaves for the menu.</summary>
    public const string VideoOfferScreenName = "VideoOfferScreen";

    private const float HudY = 24f;
    private const float HudHeight = 60f;
    /// <summary>
    /// Used for width, height and, halved, the corner radius, so the button stays round when this
    /// changes.
    /// </summary>
    private const float ShieldButtonSize = 96f;

    /// <summary>Big enough for a two-digit count at the small text size.</summary>
    private const float ShieldBadgeSize = 36f;

    public static void Build(Scene scene, LevelManager? levelManager)
    {
        var canvas = UiFactory.MakeCanvas("GameplayCanvas", 1).gameObject;
        // The handler is made before any widget because every later step stores its references in
        // it; its fields stay unset until the step that owns them has run.
        var ui = new GameObject("UIHandler").AddComponent<UIHandler>();
        MainMenuScene.AddAudio(scene);

        // Heads-up display.
        ui.CurrentCoinsText = UiFactory.Pill(canvas, "Coins", "coin", UiStyle.Margin, HudY, 150f, HudHeight);
        // A corner radius of half the height gives fully round ends. The score label is a child at
        // 0, 0 with the same size, so it follows the pill if the pill moves.
        var scorePill = UiFactory.Panel(canvas, "Score", 180f, HudY, 240f, HudHeight, UiStyle.Pill, HudHeight / 2f);
        scorePill.raycastTarget = false;
        ui.scoreText = UiFactory.Label(scorePill.gameObject, "Value", "Score: 0", 0f, 0f, 240f, HudHeight, UiStyle.HudSize, UiStyle.TextMain);
        // Subtracting the margin and the button's own width from the screen width puts the right
        // edge on the margin, since x is the left edge. The shield button below is placed the same
        // way from the right and from the bottom, raised 20 more.
        ui.PauseButton = UiFactory.MakeButton(canvas, "PauseButton", "", UiStyle.ScreenWidth - UiStyle.Margin - UiStyle.SmallButton, HudY - 8f,
            UiStyle.SmallButton, UiStyle.SmallButton, UiStyle.Quiet.WithAlpha(0.9f), "pause");
        ui.PauseButton.cornerRadius = UiStyle.SmallButton / 2f;
        ui.shieldButton = UiFactory.MakeButton(canvas, "ShieldButton", "", UiStyle.ScreenWidth - UiStyle.Margin - ShieldButtonSize,
            UiStyle.ScreenHeight - UiStyle.Margin - ShieldButtonSize - 20f, ShieldButtonSize, ShieldButtonSize, UiStyle.Secondary.WithAlpha(0.92f), "shield");
        ui.shieldButton.cornerRadius = ShieldButtonSize / 2f;
        // Must come before AddFeedback, which finds the count label through the ShieldCount
        // component added here; run later, the feedback's shield references would be left null.
        AddShieldBadge(ui.shieldButton);

        AddLeapHint(canvas);
        AddFeedback(canvas, ui);

        // Set before BuildVideoOffer, which uses this sprite as the first picture of its dialog.
        ui.coinsIcon = GameArt.Coin;
        ui.BlueButton = UiFactory.Face("OptionOn", UiStyle.OptionOn);
        ui.OrangeButton = UiFactory.Face("OptionOff", UiStyle.OptionOff);

        BuildPause(canvas, ui, out var pauseRestart, out var pauseMenu);
        BuildEnd(canvas, ui, out var endRestart);
        // Both restart buttons go to the handler as one list, so a further restart button has to
        // be returned by its step and added here. The end screen's menu button is not in the list
        // below: BuildEnd wires that one itself.
        ui.restartButtons = new Button?[] { pauseRestart, endRestart };
        ui.mainMenuButtons = new Button?[] { pauseMenu };
        BuildRevives(canvas, ui);
        BuildShieldDialogs(canvas, ui);
        BuildVideoOffer(canvas, ui);
        RatingPrompts.Build(canvas, ui);

        // Built after every screen, because the loader has to cover all of them, dialogs included.
        LoaderOverlay.Build(scene);
    }

    /// <summary>A burst of sparks that plays once when asked: every mote leaves at once and fades out.</summary>
    private static ParticleEffect Burst(string name, int count, float duration, float lifetime, float speed, float startSize, float endSize, Color startColor, Color endColor)
    {
        // With no steady emission and no looping, all motes come from the single burst. The
        // particle limit equals the burst count, so one burst fits exactly: 14 asked for the coin
        // sparkle means 14 allowed. Callers may still change the result, as the confetti does with
        // its sprite, direction and draw order.
        var burst = new GameObject(name).AddComponent<ParticleEffect>();
        burst.sprite = GameArt.Spark;
        burst.sortingOrder = 6;
        burst.emissionRate = 0f;
        burst.burstCount = count;
        burst.loop = false;
        burst.playOnAwake = false;
        burst.duration = duration;
        burst.lifetime = lifetime;
        burst.startSpeed = speed;
        burst.startSize = startSize;
        burst.endSize = endSize;
        burst.startColor = startColor;
        burst.endColor = endColor;
        burst.maxParticles = count;
        return burst;
    }

    /// <summary>The play's answers to the player (<see cref="PlayFeedback"/>): the world's pulse and bursts, the coin's "+2" and the death flash.</summary>
    private static void AddFeedback(GameObject canvas, UIHandler ui)
    {
        // The world is built before these screens and the engine runs behaviours in the order they
        // were added, so this one comes after the level manager, the ball and the camera in each
        // frame and reacts to where they have just moved.
        var feedback = new GameObject("PlayFeedback").AddComponent<PlayFeedback>();
        var hazards = feedback.gameObject.AddComponent<HazardPulse>();
        // The light round each mine, seen from afar: a ring outside the deadly circle, under the mines.
        hazards.halos = new SpriteRenderer[HazardPulse.HaloCount];
        // A fixed pool made up front and switched off; its size comes from HazardPulse itself, so
        // the array and that behaviour agree on the count.
        for (var i = 0; i < hazards.halos.Length; i++)
        {
            var halo = new GameObject("MineHalo").AddComponent<SpriteRenderer>();
            halo.sprite = GameArt.HazardHalo;
            halo.sortingOrder = GameplayWorld.OrderEnemy - 1;
            // Twice the deadly radius is the diameter of the circle that kills; the spread factor
            // then scales the picture. Taking it from PlayField keeps the warning in step if that
            // radius is changed.
            halo.drawnSize = PlayField.EnemyDeadlyRadius * 2f * GameArt.HazardHaloSpread;
            halo.gameObject.SetActive(false);
            hazards.halos[i] = halo;
        }

        var pulseObj = new GameObject("LandingPulse");
        var pulse = pulseObj.AddComponent<SpriteRenderer>();
        pulse.sprite = GameArt.FuelRing(GameArt.FuelRingSteps);
        // Order 4 is level with the world's effects and the wave front's 5 with the wave's bubble,
        // so both stay above moons (0) and coins (2) but under the mines (7).
        pulse.sortingOrder = 4;
        feedback.pulse = pulse;
        var front = new GameObject("WaveFront").AddComponent<SpriteRenderer>();
        front.sprite = GameArt.FuelRing(GameArt.FuelRingSteps);
        front.sortingOrder = 5;
        feedback.front = front;

        // The arguments run count, duration, lifetime, speed, start size, end size, then the two
        // colours: 14 motes over 0.5 seconds, each living 0.45 and shrinking from 1.3 to 0.2. The
        // end colour has alpha 0, so motes fade out instead of vanishing.
        feedback.sparkle = Burst("CoinSparkle", 14, 0.5f, 0.45f, 6f, 1.3f, 0.2f, Color.FromHex(0xFFF4B0), Color.FromHex(0xFFB020, 0f));
        var party = Burst("WinCelebration", 90, 2f, 1.6f, 16f, 2.2f, 0.4f, Color.FromHex(0xFFF0A0), Color.FromHex(0xFF5AA0, 0f));
        party.gravity = new System.Numerics.Vector2(0f, -9f);
        feedback.celebration = party;

        // Starts fully transparent and covers the whole screen, so it must not take presses: with
        // raycasts left on, it could swallow those meant for the buttons beneath it.
        var flash = UiFactory.Panel(canvas, "DeathFlash", 0f, 0f, UiStyle.ScreenWidth, UiStyle.ScreenHeight, Color.White.WithAlpha(0f), 0f);
        flash.raycastTarget = false;
        feedback.flash = flash;
        var rise = UiFactory.Label(canvas, "CoinRise", "+2", 0f, 0f, 80f, 40f, UiStyle.HudSize, UiStyle.Gold);
        rise.raycastTarget = false;
        feedback.rise = rise;

        // The ball as it was hit, held in the picture for a few frames, lit white.
        var ghost = new GameObject("HitGhost").AddComponent<SpriteRenderer>();
        // The same draw order as the ball, with the light one above it. The ghost gets no sprite
        // here; only the light's picture is fixed.
        ghost.sortingOrder = 10;
        var light = new GameObject("HitLight").AddComponent<SpriteRenderer>();
        // As a child at local zero the light stays centred on the ghost, so whoever places the
        // ghost moves both.
        light.transform.SetParent(ghost.transform);
        light.transform.localPosition = System.Numerics.Vector3.Zero;
        light.sprite = GameArt.Glow;
        light.sortingOrder = 11;
        feedback.ghost = ghost;
        feedback.ghostLight = light;

        // Confetti over the whole picture at a win, in the game's bright colours.
        uint[] colours = [0xFFD34D, 0x7FE6FF, 0xFF8AD8, 0xB4FF7A, 0xFFFFFF];
        // One emitter for each colour, because a burst has a single start colour. Five colours at
        // 26 pieces each make 130 pieces in a full shower; adding a colour to the list above adds
        // another 26.
        feedback.confetti = new ParticleEffect[colours.Length];
        for (var i = 0; i < colours.Length; i++)
        {
            // Start and end share the same colour and differ only in alpha, so a piece fades
            // without changing hue.
            var c = Burst("Confetti" + i, 26, 1.6f, 1.5f, 52f, 1.2f, 0.9f, Color.FromHex(colours[i]), Color.FromHex(colours[i], 0f));
            c.sprite = GameArt.Blank;
            c.direction = -90f;
            c.spread = 70f;
            c.gravity = new System.Numerics.Vector2(0f, -34f);
            // Replaces the 6 set by Burst: confetti passes over the mines at 7 but stays under the
            // ball and the hit ghost at 10.
            c.sortingOrder = 9;
            feedback.confetti[i] = c;
        }

        // The counters: a coin flies to its icon, which swells; the score and the shield badge answer a change.
        var pill = ui.CurrentCoinsText?.transform.parent?.gameObject;
        // Goes from the coin text up to its pill and takes the pill's first child as the icon.
        // This relies on the pill's child order: if something else came first and had no Image,
        // the reference would be null.
        feedback.coinIcon = pill?.transform.GetChild(0).gameObject.GetComponent<Image>();
        feedback.coinText = ui.CurrentCoinsText;
        feedback.scoreText = ui.scoreText;
        // The component sits on the button and its label inside the round badge, so the label's
        // parent gives the badge picture two lines on. A missing link anywhere in the chain yields
        // null, not an exception.
        var badge = ui.shieldButton?.GetComponentInChildren<ShieldCount>()?.count;
        feedback.shieldText = badge;
        feedback.shieldBadge = badge?.transform.parent?.gameObject.GetComponent<Image>();
        var flyer = UiFactory.MakeImage(canvas, "CoinFlyer", GameArt.Coin, 0f, 0f, 34f, 34f);
        flyer.raycastTarget = false;
        feedback.flyer = flyer;

        // Why a death came with a shield running: shields stop mines, never the edges.
        var reason = UiFactory.Label(canvas, "ShieldReason", "Shields stop mines, not walls", 0f, 120f, UiStyle.ScreenWidth, 40f, UiStyle.BodySize, Color.FromHex(0xBFF0FF));
        reason.raycastTarget = false;
        feedback.reason = reason;
    }

    /// <summary>The first-play hint under the start moon: "Release to leap" and the Space key.</summary>
    private static void AddLeapHint(GameObject canvas)
    {
        const float w = 300f;
        const float h = 92f;
        // Half of what the screen width leaves over on each side centres the pill. Inside it, "or"
        // is right-aligned in a box ending at 40 + 60 = 100, which leaves 12 before the key at
        // 112.
        var pill = UiFactory.Panel(canvas, "LeapHint", (UiStyle.ScreenWidth - w) / 2f, 600f, w, h, UiStyle.Pill, 24f);
        pill.raycastTarget = false;
        var text = UiFactory.Label(pill.gameObject, "Release", "Release to leap", 0f, 8f, w, 40f, UiStyle.BodySize, UiStyle.TextMain);
        var or = UiFactory.Label(pill.gameObject, "Or", "or", 40f, 50f, 60f, 32f, UiStyle.SmallSize, UiStyle.TextSoft, TextAlign.Right);
        var key = UiFactory.Panel(pill.gameObject, "Key", 112f, 50f, 110f, 32f, UiStyle.Quiet, 8f);
        key.raycastTarget = false;
        var label = UiFactory.Label(key.gameObject, "Space", "Space", 0f, 0f, 110f, 32f, UiStyle.SmallSize, UiStyle.TextMain);
        label.shadow = false;
        // The driver stays on the canvas: the hint itself is switched off while it is not shown.
        var hint = canvas.AddComponent<LeapHint>();
        hint.group = pill;
        // Every piece of the hint is listed, the pill included. A piece added to the hint has to
        // be added here too, or the driver is not given it.
        hint.parts = [pill, text, or, key, label];
        pill.gameObject.SetActive(false);
    }

    /// <summary>A round badge on the shield button's upper left with the number of shields owned.</summary>
    private static void AddShieldBadge(Button shield)
    {
        // The negative offset lets the badge stick out 4 beyond the button's top left corner;
        // being a child, it moves with the button.
        var badge = UiFactory.Panel(shield.gameObject, "ShieldBadge", -4f, -4f, ShieldBadgeSize, ShieldBadgeSize, UiStyle.Gold, ShieldBadgeSize / 2f);
        badge.raycastTarget = false;
        var count = UiFactory.Label(badge.gameObject, "Count", "0", 0f, 0f, ShieldBadgeSize, ShieldBadgeSize, UiStyle.SmallSize, UiStyle.Card);
        count.shadow = false;
        shield.gameObject.AddComponent<ShieldCount>().count = count;
    }

    /// <summary>
    /// Lays the card out in rows from y = 100, one button height plus one gap apart. The restart
    /// and menu buttons are returned instead of stored, because Build gathers them into the
    /// handler's lists.
    /// </summary>
    private static void BuildPause(GameObject canvas, UIHandler ui, out Button restart, out Button menu)
    {
        var screen = UiFactory.Dialog(canvas, "PauseMenu", "Paused", 500f, out var card);
        ui.ResumeButton = UiFactory.CardButton(card, "ResumeButton", "Resume", 100f, UiStyle.Primary, "play");
        restart = UiFactory.CardButton(card, "RestartButton", "Restart", 100f + UiStyle.ButtonHeight + UiStyle.Gap, UiStyle.Secondary, "restart");
        // Leaving a level returns to the level selection, leaving an endless play to the main menu: the button says which.
        var toLevels = GameManager.instance is { GameMode: not 0 };
        // The choice is made once, while the scene is built: any mode but 0 gives "Levels", and
        // mode 0 or a missing GameManager gives "Main Menu". Only caption and icon depend on it
        // here.
        menu = UiFactory.CardButton(card, "MenuButton", toLevels ? "Levels" : "Main Menu", 100f + 2f * (UiStyle.ButtonHeight + UiStyle.Gap), UiStyle.Quiet,
            toLevels ? "levels" : "home");

        var optionsY = 100f + 3f * (UiStyle.ButtonHeight + UiStyle.Gap) + 10f;
        UiFactory.Label(card, "ControlsCaption", "Controls", 0f, optionsY, UiStyle.CardWidth, 36f, UiStyle.SmallSize, UiStyle.TextSoft);
        // Two equal buttons share the row: the card less both paddings and the gap between them,
        // halved. With a card of 480, padding 30 and gap 20 each would be 200 wide, at x = 30 and
        // x = 250, ending at 450, one padding short of the edge.
        var half = (UiStyle.CardWidth - 2f * UiStyle.CardPadding - UiStyle.Gap) / 2f;
        ui.TouchOption = UiFactory.MakeButton(card, "TouchOption", "Touch", UiStyle.CardPadding, optionsY + 42f, half, UiStyle.ButtonHeight, Color.White, "touch");
        ui.TiltOption = UiFactory.MakeButton(card, "TiltOption", "Tilt", UiStyle.CardPadding + half + UiStyle.Gap, optionsY + 42f, half, UiStyle.ButtonHeight, Color.White, "tilt");
        // The option in force is switched off while it is in force; it keeps its full blue face so it reads as chosen, not greyed out.
        ui.TouchOption.disabledTint = Color.White;
        ui.TiltOption.disabledTint = Color.White;
        // The numbers are the control types the marks are told to stand for, 0 for touch and 1 for
        // tilt; swapping them would put the tag on the wrong option.
        MarkChosen(ui.TouchOption, 0);
        MarkChosen(ui.TiltOption, 1);
        ui.pauseScreen = screen;
    }

    /// <summary>A gold edge and an "In use" tag on a control option while it is the one in force.</summary>
    private static void MarkChosen(Button option, int controlType)
    {
        const float w = 84f;
        // Centred on the option's width, so the option must already have its size. At -14 with a
        // height of 26 the tag straddles the top edge, 14 above and 12 inside.
        var tag = UiFactory.Panel(option.gameObject, "InUse", (option.width - w) / 2f, -14f, w, 26f, UiStyle.Gold, 13f);
        tag.raycastTarget = false;
        var label = UiFactory.Label(tag.gameObject, "Text", "In use", 0f, 0f, w, 26f, UiStyle.SmallSize - 6f, UiStyle.Card);
        label.shadow = false;
        // The mark sits on the option and not on the tag, so switching the tag off does not stop
        // the behaviour that has to switch it on again.
        var mark = option.gameObject.AddComponent<ChosenMark>();
        mark.option = option;
        mark.controlType = controlType;
        mark.badge = tag.gameObject;
    }

    /// <summary>The dialog's card comes in after the end of a flight has been seen (<see cref="DialogEntrance"/>).</summary>
    private static void Enter(GameObject screen, GameObject card) => screen.AddComponent<DialogEntrance>().card = card.GetComponent<Widget>();

    /// <summary>Makes a dialog's card a little taller and shows the player's coin balance along its bottom.</summary>
    private static void AddBalance(GameObject card)
    {
        const float extra = 56f;
        const float w = 300f;
        var frame = card.GetComponent<Widget>()!;
        // Growing by 56 and moving up by half of that, 28, keeps the card centred where it was.
        // Each call grows the card again, so call it once for a card.
        frame.height += extra;
        frame.y -= extra / 2f;
        // Placed from the new height: a card made 400 tall becomes 456, so the pill starts at 394
        // and ends at 442, leaving 14 below it. The card's buttons must end above that start.
        var text = UiFactory.Pill(card, "Balance", "coin", (UiStyle.CardWidth - w) / 2f, frame.height - extra - 6f, w, 48f);
        text.fontSize = UiStyle.SmallSize;
        text.color = UiStyle.Gold;
        card.AddComponent<BalanceLabel>().text = text;
    }

    private static void BuildEnd(GameObject canvas, UIHandler ui, out Button restart)
    {
        // Given to the dialog and again to the layout as its full height, so the two cannot drift
        // apart.
        const float cardHeight = 590f;
        var screen = UiFactory.Dialog(canvas, "EndScreen", "", cardHeight, out var card);
        var inner = UiStyle.CardWidth - 2f * UiStyle.CardPadding;
        // The texts on this card start empty and are filled when a play ends. Level name and best
        // text have no field in the handler and are reached through the layout instead.
        var levelName = UiFactory.Label(card, "LevelName", "", UiStyle.CardPadding, 18f, inner, 34f, UiStyle.SmallSize, UiStyle.TextSoft);
        var trophy = UiFactory.MakeImage(card, "Trophy", GameArt.Icon("trophy"), (UiStyle.CardWidth - 72f) / 2f, 56f, 72f, 72f);
        trophy.raycastTarget = false;
        ui.gameOverText = UiFactory.Label(card, "GameOverText", "", UiStyle.CardPadding, 134f, inner, 84f, UiStyle.HeadingSize - 4f, UiStyle.TextMain);
        ui.gameOverText.face = TextFace.Display;
        // The fitting and the count-up both work on this one label, since the result text varies
        // in length and may carry a number.
        ui.gameOverText.gameObject.AddComponent<FitText>().text = ui.gameOverText;
        CountUp.Attach(ui.gameOverText, fromZero: true);
        var best = UiFactory.Label(card, "BestText", "", UiStyle.CardPadding, 222f, inner, 34f, UiStyle.SmallSize + 2f, UiStyle.TextSoft);
        CountUp.Attach(best, fromZero: true);
        ui.EndScreenCoinsText = UiFactory.Label(card, "CoinsText", "", UiStyle.CardPadding, 256f, inner, 40f, UiStyle.BodySize, UiStyle.Gold);
        ui.EndScreenCoinsText.face = TextFace.Display;
        CountUp.Attach(ui.EndScreenCoinsText, fromZero: true);

        // The coin line ends at 256 + 40 = 296, so the buttons begin 10 below it. Three rows
        // follow, one row step apart, the last shared by two half-width buttons.
        var top = 306f;
        var row = UiStyle.ButtonHeight + UiStyle.Gap;
        ui.NextLevel = UiFactory.CardButton(card, "NextLevelButton", "Next Level", top, UiStyle.Primary, "next");
        restart = UiFactory.CardButton(card, "RestartButton", "Restart", top + row, UiStyle.Secondary, "restart");
        var half = (UiStyle.CardWidth - 2f * UiStyle.CardPadding - UiStyle.Gap) / 2f;
        ui.LevelSelectionButton = UiFactory.MakeButton(card, "LevelsButton", "Levels", UiStyle.CardPadding, top + 2f * row, half, UiStyle.ButtonHeight, UiStyle.Quiet, "levels");
        var home = UiFactory.MakeButton(card, "MenuButton", "Menu", UiStyle.CardPadding + half + UiStyle.Gap, top + 2f * row, half, UiStyle.ButtonHeight, UiStyle.Quiet, "home");

        // The end screen's home button leaves for the main menu from either mode.
        home.onClick.AddListener(ui.openMainMenu);
        // Wired directly because this button is neither stored in the handler nor returned to
        // Build; the handler has no other reference to it from here.
        home.onClick.AddListener(ui.uiButtonClicked);

        Enter(screen, card);
        var layout = screen.AddComponent<EndScreenLayout>();
        layout.card = card.GetComponent<Widget>();
        layout.next = ui.NextLevel;
        // Everything standing under the Next Level button, which the layout gets separately
        // together with the row step. A button added below it belongs in this array, or it will
        // not be moved with the others.
        layout.below = new Widget[] { restart, ui.LevelSelectionButton, home };
        layout.fullHeight = cardHeight;
        layout.rowStep = row;
        layout.badge = trophy;
        layout.levelName = levelName;
        layout.best = best;
        ui.endScreen = screen;
    }

    private static void BuildRevives(GameObject canvas, UIHandler ui)
    {
        var video = UiFactory.Dialog(canvas, "ReviveVideoScreen", "Revive", 400f, out var card);
        UiFactory.Label(card, "Message", "Watch a video to fly on\nwith a shield.", UiStyle.CardPadding, 92f, UiStyle.CardWidth - 2f * UiStyle.CardPadding, 90f, UiStyle.BodySize, UiStyle.TextMain);
        ui.confirmReviveButton = UiFactory.CardButton(card, "WatchButton", "Watch Video", 200f, UiStyle.Reward, "video");
        ui.cancelReviveButton = UiFactory.CardButton(card, "NoThanksButton", "No Thanks", 200f + UiStyle.ButtonHeight + UiStyle.Gap, UiStyle.Quiet);
        ui.ReviveScreen = video;
        // Runs after the buttons are placed but does not shift them: it only adds room below, so
        // their rows keep their distance from the card's top.
        AddBalance(card);
        Enter(video, card);

        // The card variable is reused and now points at the second dialog, so every step for the
        // video card, its balance and entrance included, has to stand above this line.
        var coins = UiFactory.Dialog(canvas, "ReviveCoinsScreen", "Revive", 400f, out card);
        ui.coinsReviveText = UiFactory.Label(card, "Message", "", UiStyle.CardPadding, 92f, UiStyle.CardWidth - 2f * UiStyle.CardPadding, 90f, UiStyle.HeadingSize - 4f, UiStyle.TextMain);
        ui.confirmCoinsReviveButton = UiFactory.CardButton(card, "ContinueButton", "Continue", 200f, UiStyle.Reward, "coin");
        ui.cancelCoinsReviveButton = UiFactory.CardButton(card, "NoThanksButton", "No Thanks", 200f + UiStyle.ButtonHeight + UiStyle.Gap, UiStyle.Quiet);
        ui.coinsReviveScreen = coins;
        AddBalance(card);
        Enter(coins, card);
    }

    /// <summary>
    /// The message box ends at 90 + 130 = 220, 12 above the first button. This dialog gets a
    /// balance line but no delayed entrance, unlike the revive dialogs, which follow the end of a
    /// flight.
    /// </summary>
    private static void BuildShieldDialogs(GameObject canvas, UIHandler ui)
    {
        var shields = UiFactory.Dialog(canvas, "NoenoughShieldsScreen", "No Shields", 430f, out var card);
        ui.noEnoughShieldsText = UiFactory.Label(card, "Message", "", UiStyle.CardPadding, 90f, UiStyle.CardWidth - 2f * UiStyle.CardPadding, 130f, UiStyle.BodySize, UiStyle.TextMain);
        ui.buyShieldButton = UiFactory.CardButton(card, "BuyButton", "Buy Shield", 232f, UiStyle.Reward, "shield");
        ui.closeNoShieldsScreen = UiFactory.CardButton(card, "NoThanksButton", "No Thanks", 232f + UiStyle.ButtonHeight + UiStyle.Gap, UiStyle.Quiet);
        ui.noEnoughShieldsScreen = shields;
        AddBalance(card);

        ShopDialogs.NotEnoughCoins(canvas, ui);
    }

    private static void BuildVideoOffer(GameObject canvas, UIHandler ui)
    {
        var offer = UiFactory.Dialog(canvas, VideoOfferScreenName, "Bonus!", 500f, out var card);
        // Shows the coin icon at first, so the field must be set by now; the handler keeps the
        // image and can change its picture. It ends at 88 + 120 = 208, just above the message at
        // 210, which in turn ends at 314, before the button at 320.
        ui.videoOfferImage = UiFactory.MakeImage(card, "Picture", ui.coinsIcon, (UiStyle.CardWidth - 120f) / 2f, 88f, 120f, 120f);
        ui.videoOfferImage.raycastTarget = false;
        ui.videoOfferText = UiFactory.Label(card, "Message", "", UiStyle.CardPadding, 210f, UiStyle.CardWidth - 2f * UiStyle.CardPadding, 104f, UiStyle.BodySize - 2f, UiStyle.TextMain);
        ui.videoOfferConfirmButton = UiFactory.CardButton(card, "WatchButton", "Watch Video", 320f, UiStyle.Reward, "video");
        ui.videoOfferCancelButton = UiFactory.CardButton(card, "NoThanksButton", "No Thanks", 320f + UiStyle.ButtonHeight + UiStyle.Gap, UiStyle.Quiet);
        ui.videoOfferScreen = offer;
    }
}
