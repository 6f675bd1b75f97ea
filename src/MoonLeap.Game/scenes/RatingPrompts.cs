/*
 * Builds two dialogs of the same shape, an icon over a message over two stacked buttons, and
 * stores their screens and buttons in the UIHandler it is given. It attaches no handlers and does
 * not decide when a prompt appears. The shared heights keep both cards alike.
 */
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The two prompts at the end of a play: whether the player likes the game, and whether they would rate it.</summary>
public static class RatingPrompts
{
    private const float CardHeight = 440f;
    private const float IconSize = 64f;
    /// <summary>
    /// The icon ends at 86 + 64 = 150 and the message spans 158 to 234, so the buttons start 14
    /// below it. The remaining 192 of the card must hold both buttons and their gap.
    /// </summary>
    private const float ButtonsTop = 248f;

    public static void Build(GameObject canvas, UIHandler ui)
    {
        var like = UiFactory.Dialog(canvas, "LikeTheGameScreen", "Enjoying MoonLeap?", CardHeight, out var card);
        Icon(card, "heart", Color.FromHex(0xFF5C7A));
        Message(card, "Do you like the game?");
        ui.likeTheGameButton = UiFactory.CardButton(card, "YesButton", "Yes!", ButtonsTop, UiStyle.Primary, "heart");
        ui.dontLikeTheGameButton = UiFactory.CardButton(card, "NoButton", "Not really", ButtonsTop + UiStyle.ButtonHeight + UiStyle.Gap, UiStyle.Quiet);
        ui.likeScreen = like;

        // The card variable is reused here, so everything belonging to the first dialog has to be
        // added before this call.
        var review = UiFactory.Dialog(canvas, "reviewTheGameScreen", "Rate MoonLeap", CardHeight, out card);
        Icon(card, "star", UiStyle.Gold);
        Message(card, "Would you rate it in the store?\nIt helps a lot.");
        ui.reviewTheGameButton = UiFactory.CardButton(card, "RateButton", "Rate it", ButtonsTop, UiStyle.Reward, "star");
        ui.dontReviewTheGameButton = UiFactory.CardButton(card, "NoThanksButton", "No Thanks", ButtonsTop + UiStyle.ButtonHeight + UiStyle.Gap, UiStyle.Quiet);
        ui.reviewScreen = review;
    }

    private static void Icon(GameObject card, string name, Color color)
    {
        var icon = UiFactory.MakeImage(card, "Icon", GameArt.Icon(name), (UiStyle.CardWidth - IconSize) / 2f, 86f, IconSize, IconSize);
        icon.raycastTarget = false;
        icon.color = color;
    }

    private static void Message(GameObject card, string text) =>
        UiFactory.Label(card, "Message", text, UiStyle.CardPadding, 158f, UiStyle.CardWidth - 2f * UiStyle.CardPadding, 76f, UiStyle.BodySize - 2f, UiStyle.TextMain);
}
