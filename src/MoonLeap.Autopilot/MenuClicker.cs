using System.Numerics;
using MoonLeap.Engine;
using MoonLeap.Game;

namespace MoonLeap.Autopilot;

/// <summary>
/// The bot's hand on the screens: it clicks as a player does, after a moment of calm, and picks the button
/// that leads back to a play.
/// </summary>
internal sealed class MenuClicker
{
    /// <summary>The first finger, which clicks buttons.</summary>
    private const int ClickFinger = 0;

    /// <summary>Frames of calm before a button is clicked: dialogs and scenes settle first, as a player's eye would.</summary>
    private const int ClickDelay = 24;

    private readonly Random _random;
    private int _clickPhase;
    private Vector2 _clickAt;
    private int _calm;

    public MenuClicker(Random random) => _random = random;

    /// <summary>After an ended play, restart it from the end screen.</summary>
    public bool RestartAfterEnd { get; set; } = true;

    /// <summary>True from the press of a click to its release.</summary>
    public bool Clicking => _clickPhase > 0;

    /// <summary>A new scene, or a play that starts or ends: the screens get their moment to settle.</summary>
    public void Settle(bool dropClick)
    {
        _calm = 0;
        if (dropClick)
        {
            _clickPhase = 0;
        }
    }

    /// <summary>Counts a frame of calm.</summary>
    public void Tick() => _calm++;

    /// <summary>Clicks through what stands between the bot and a play: prompts, offers, revives, the end screen, the tutorial, the menu's endless start.</summary>
    public void TryDialogs(UIHandler? ui)
    {
        // A video covers every screen until it closes; the bot watches it to the end.
        if (ui == null || _calm < ClickDelay || RewardedVideo.Current is { IsShowingVideo: true })
        {
            return;
        }

        // Prompts and offers first: they stand over the end screen. The like prompt gets either answer, as
        // players give; the rating prompt a no, since a yes would open the store page in the player's browser
        // from an unattended run.
        var button =
            Answer(ui.likeScreen, ui.likeTheGameButton, ui.dontLikeTheGameButton)
            ?? Pick(ui.reviewScreen, ui.dontReviewTheGameButton)
            ?? Pick(ui.videoOfferScreen, WatchVideoOffers && RewardedVideo.IsReady ? ui.videoOfferConfirmButton : ui.videoOfferCancelButton)
            ?? Pick(ui.unlockedItScreen, ui.unlockedItCloseButton)
            ?? Pick(ui.noEnoughMoneyScreen, ui.closeNoEnoughCoinsButton)
            ?? Pick(ui.noEnoughShieldsScreen, ui.closeNoShieldsScreen)
            ?? Pick(ui.wantToBuyScreen, ui.closeWantToBuyButton)
            ?? Pick(ui.ReviveScreen, ui.cancelReviveButton)
            ?? Pick(ui.coinsReviveScreen, ui.cancelCoinsReviveButton)
            ?? Pick(ui.pauseScreen, ui.ResumeButton)
            ?? TutorialClose(ui)
            ?? (RestartAfterEnd ? EndScreenRestart(ui) : null)
            ?? (Shown(ui.startButton) ? ui.startButton : null);
        if (button != null)
        {
            StartClick(button);
        }
    }

    /// <summary>The end-of-play video offer is watched rather than declined.</summary>
    public bool WatchVideoOffers { get; set; } = true;

    /// <summary>A yes or a no, drawn from the bot's own seeded draws, on a prompt that is up.</summary>
    private Button? Answer(GameObject? screen, Button? yes, Button? no)
    {
        if (screen is not { activeInHierarchy: true })
        {
            return null;
        }

        var first = _random.Next(2) == 0 ? yes : no;
        return Pick(screen, first) ?? Pick(screen, first == yes ? no : yes);
    }

    private static Button? Pick(GameObject? screen, Button? button) =>
        screen is { activeInHierarchy: true } && Shown(button) ? button : null;

    /// <summary>A button a player could press: shown, taking clicks, and on the screen (a dialog's card may still be sliding in).</summary>
    private static bool Shown(Button? button)
    {
        if (button is not { interactable: true } || !button.IsShown)
        {
            return false;
        }

        var (left, top) = button.CanvasPosition;
        return left >= 0f && top >= 0f && left + button.width <= Canvas.ReferenceWidth && top + button.height <= Canvas.ReferenceHeight;
    }

    private static Button? TutorialClose(UIHandler ui)
    {
        for (var i = 0; i < ui.CloseTut.Count; i++)
        {
            if (Shown(ui.CloseTut[i]))
            {
                return ui.CloseTut[i];
            }
        }

        return null;
    }

    private static Button? EndScreenRestart(UIHandler ui)
    {
        if (ui.endScreen is not { activeInHierarchy: true } || ui.restartButtons == null)
        {
            return null;
        }

        for (var i = 0; i < ui.restartButtons.Length; i++)
        {
            var b = ui.restartButtons[i];
            if (Shown(b) && b!.transform.parent != null && IsInside(b.gameObject, ui.endScreen))
            {
                return b;
            }
        }

        return null;
    }

    private static bool IsInside(GameObject obj, GameObject ancestor)
    {
        for (var t = obj.transform; t != null; t = t.parent)
        {
            if (t.gameObject == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A click as a player makes it: the first finger down on the button's centre for a frame, then up.</summary>
    public void StartClick(Button button)
    {
        var (left, top) = button.CanvasPosition;
        var cx = left + button.width * 0.5f;
        var cy = top + button.height * 0.5f;
        var w = Host.Current?.ScreenWidth ?? Canvas.ReferencePixelWidth;
        var h = Host.Current?.ScreenHeight ?? Canvas.ReferencePixelHeight;
        _clickAt = new Vector2(cx * w / Canvas.ReferenceWidth, h - cy * h / Canvas.ReferenceHeight);
        _clickPhase = 1;
    }

    public void ContinueClick(InputFrame frame)
    {
        if (_clickPhase == 1)
        {
            frame.SetFinger(ClickFinger, true, _clickAt);
            _clickPhase = 2;
            return;
        }

        // Lifted: the UI clicks on this frame's end of the touch.
        _clickPhase = 0;
        _calm = 0;
    }
}
