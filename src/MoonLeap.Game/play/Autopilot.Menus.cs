using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

public sealed partial class Autopilot
{
    /// <summary>Clicks through what stands between the bot and a play: prompts, offers, revives, the end screen, the tutorial, the menu's endless start.</summary>
    private void TryDialogs(UIHandler? ui)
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

    /// <summary>
    /// The end-of-play video offer is watched (double coins, a character) rather than declined. Revives by video
    /// are still declined, so plays end and offers come round.
    /// </summary>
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
    private void StartClick(Button button)
    {
        var (left, top) = button.CanvasPosition;
        var cx = left + button.width * 0.5f;
        var cy = top + button.height * 0.5f;
        var w = Host.Current?.ScreenWidth ?? 540;
        var h = Host.Current?.ScreenHeight ?? 960;
        _clickAt = new Vector2(cx * w / Canvas.ReferenceWidth, h - cy * h / Canvas.ReferenceHeight);
        _clickPhase = 1;
    }

    private void ContinueClick(InputFrame frame)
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
