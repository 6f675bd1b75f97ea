/*
 * Builds the tutorial pages from one table and hands them to the menu's UIHandler. Build walks the
 * table once; for each entry it makes a full-screen panel, puts a card with texts and buttons on
 * it, and has AddScene fill the stage with the pictures that entry's animation needs. The class
 * keeps no state between calls: pages and buttons are appended to the handler's lists, and no
 * click is wired here. Sizes are fixed numbers, so the rows of a card fit only as long as the
 * constants agree with each other.
 */
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The main menu's tutorial: five pages over the menu, each a card with a little animated scene played with
/// the game's pictures, a line or two naming the desktop controls, the page number, and its buttons (the
/// first page has no way back, the last none forward; every page can be closed).
/// </summary>
public static class TutorialPages
{
    /// <summary>The object names the back key knows the pages by, in the order they are shown.</summary>
    public static readonly string[] PageNames = { "Jumptut", "Movetut", "Wavetut", "Shieldtut", "Wintut" };

    /// <summary>
    /// Shared by the round button of all five pages, so a search by this name alone has five
    /// matches; the page tells them apart.
    /// </summary>
    public const string CloseButtonName = "CloseTutorialButton";

    private const float CardWidth = 500f;
    private const float CardHeight = 612f;
    private const float StageWidth = 420f;
    private const float StageHeight = 270f;
    /// <summary>
    /// The title and the close button both end at 74 (22 + 52 and 18 + 56), which leaves 14 above
    /// the stage.
    /// </summary>
    private const float StageTop = 88f;
    /// <summary>
    /// Follows the stage: 88 + 270 + 14 = 372. The text box then ends at 436 and the page number
    /// runs from 442 to 470, clear of the buttons at 512.
    /// </summary>
    private const float TextTop = StageTop + StageHeight + 14f;
    private const float RowTop = 512f;
    private const float CloseSize = 56f;

    /// <summary>Small enough for two lines of about 35 letters across the card, big enough to read at a glance.</summary>
    private const float TextSize = 21f;

    private static readonly Color StageColor = Color.FromHex(0x0B0F26);

    /// <summary>
    /// Order and length decide the pages: entry i is named by PageNames[i], so a new entry needs a
    /// name at the same index or Build fails with an index out of range. The line breaks are set by
    /// hand.
    /// </summary>
    private static readonly (string Title, TutorialAnimation.Kind Kind, string Text)[] s_pages =
    {
        ("Leap", TutorialAnimation.Kind.Leap, "Your ball circles its moon by itself:\nclick or press Space to leap off."),
        ("Steer", TutorialAnimation.Kind.Steer, "In flight, hold the mouse left or right\nof the ball to steer; tilt: ← and →."),
        ("Shock Wave", TutorialAnimation.Kind.Wave, "In flight press Space, or swipe up, to\nknock enemies aside (not circling ones)."),
        ("Shield", TutorialAnimation.Kind.Shield, "The shield button: for 5 seconds no\nenemy can hurt you (the edges still do)."),
        ("Reach the Finish", TutorialAnimation.Kind.Goal, "Land on moons to refuel, grab coins,\nand cross the checkered line to win."),
    };

    /// <summary>
    /// Call it once per canvas and handler: a second call would append a second set of pages and
    /// buttons to the same lists.
    /// </summary>
    public static void Build(GameObject canvas, UIHandler ui)
    {
        // Falls back to character 0 when there is no game manager, no selected character or no
        // picture for it. It is looked up once, so all the scenes get the same ball.
        var ballSprite = GameManager.instance?.getSeclectedCharacter()?.Planet_Sprite ?? GameArt.Character(0);
        for (var i = 0; i < s_pages.Length; i++)
        {
            var (title, kind, text) = s_pages[i];
            var page = UiFactory.Panel(canvas, PageNames[i], 0f, 0f, UiStyle.ScreenWidth, UiStyle.ScreenHeight, UiStyle.Dim, 0f).gameObject;
            var card = UiFactory.Panel(page, "Card", (UiStyle.ScreenWidth - CardWidth) / 2f, (UiStyle.ScreenHeight - CardHeight) / 2f,
                CardWidth, CardHeight, UiStyle.Card, UiStyle.CardRadius, 3f).gameObject;
            UiFactory.Title(card, "Title", title, 0f, 22f, CardWidth, 52f, UiStyle.HeadingSize, UiStyle.Gold);

            var close = UiFactory.MakeButton(card, CloseButtonName, "", CardWidth - CloseSize - 18f, 18f, CloseSize, CloseSize, UiStyle.Quiet, "close");
            // A radius of half the side, 28 of 56, turns the square button into a circle.
            close.cornerRadius = CloseSize / 2f;
            ui.CloseTut.Add(close);

            var stage = UiFactory.Panel(card, "Stage", (CardWidth - StageWidth) / 2f, StageTop, StageWidth, StageHeight, StageColor, 22f).gameObject;
            AddScene(stage, kind, ballSprite);

            UiFactory.Label(card, "Text", text, 16f, TextTop, CardWidth - 32f, 64f, TextSize, UiStyle.TextMain);
            UiFactory.Label(card, "PageNumber", (i + 1) + " / " + s_pages.Length, 0f, TextTop + 70f, CardWidth, 28f, UiStyle.SmallSize - 2f, UiStyle.TextSoft);

            // Two equal halves with one gap between them: the right one ends at the card's width
            // less the padding. The first page's Skip and the last page's Done take the same two
            // places as Back and Next.
            var half = (CardWidth - 2f * UiStyle.CardPadding - UiStyle.Gap) / 2f;
            var left = UiStyle.CardPadding;
            var right = UiStyle.CardPadding + half + UiStyle.Gap;
            if (i == 0)
            {
                ui.CloseTut.Add(UiFactory.MakeButton(card, "SkipButton", "Skip", left, RowTop, half, UiStyle.ButtonHeight, UiStyle.Quiet));
            }
            else
            {
                // Page 0 adds nothing here, so within one build the first Back button added
                // belongs to page 1, while the first Next button belongs to page 0.
                ui.Prev.Add(UiFactory.MakeButton(card, "PrevButton", "Back", left, RowTop, half, UiStyle.ButtonHeight, UiStyle.Quiet, "prev"));
            }

            if (i < s_pages.Length - 1)
            {
                ui.Next.Add(UiFactory.MakeButton(card, "NextButton", "Next", right, RowTop, half, UiStyle.ButtonHeight, UiStyle.Primary, "next"));
            }
            else
            {
                ui.CloseTut.Add(UiFactory.MakeButton(card, "DoneButton", "Let's go!", right, RowTop, half, UiStyle.ButtonHeight, UiStyle.Primary));
            }

            // Hiding the panel hides the card and everything on it, so no page shows until
            // something else activates it.
            page.SetActive(false);
            ui.Tutorial.Add(page);
        }
    }

    private static void AddScene(GameObject stage, TutorialAnimation.Kind kind, Sprite ballSprite)
    {
        var anim = stage.AddComponent<TutorialAnimation>();
        anim.kind = kind;
        anim.width = StageWidth;
        anim.height = StageHeight;
        // Each case sets only the fields its scene uses and leaves the others as they were; Shield
        // and Goal, for example, get no hint. A kind without a case would get an animation with a
        // size but no pictures.
        switch (kind)
        {
            case TutorialAnimation.Kind.Leap:
                anim.moon = Actor(stage, "Moon", GameArt.MoonBlue);
                anim.upperMoon = Actor(stage, "NextMoon", GameArt.MoonBlue);
                anim.ball = Actor(stage, "Ball", ballSprite);
                anim.hand = Actor(stage, "Mouse", GameArt.Icon("touch"));
                // Ends flush with the stage's right edge: 420 - 150 = 270, plus the width of 150.
                anim.hint = Hint(stage, StageWidth - 150f, StageHeight - 118f, 150f);
                break;
            case TutorialAnimation.Kind.Steer:
                anim.ball = Actor(stage, "Ball", ballSprite);
                anim.hand = Actor(stage, "Mouse", GameArt.Icon("touch"));
                anim.hint = Hint(stage, 8f, StageHeight / 2f + 30f, 64f);
                // Hint gives small text; this scene's narrow, 64-wide label is raised to heading
                // size.
                anim.hint.fontSize = UiStyle.HeadingSize;
                break;
            case TutorialAnimation.Kind.Wave:
                anim.wave = Actor(stage, "Wave", GameArt.Wave);
                anim.enemy = Actor(stage, "Enemy", GameArt.Enemy);
                anim.ball = Actor(stage, "Ball", ballSprite);
                anim.hint = Hint(stage, 12f, StageHeight - 44f, 120f);
                break;
            case TutorialAnimation.Kind.Shield:
                anim.enemy = Actor(stage, "Enemy", GameArt.Enemy);
                anim.ball = Actor(stage, "Ball", ballSprite);
                anim.bubble = Actor(stage, "Bubble", GameArt.Shield);
                anim.hand = Actor(stage, "ShieldButton", GameArt.Icon("shield"));
                break;
            case TutorialAnimation.Kind.Goal:
                anim.moon = Actor(stage, "Moon", GameArt.MoonBlue);
                anim.finishLine = Actor(stage, "FinishLine", GameArt.FinishLine);
                anim.coins = new Image?[] { Actor(stage, "Coin1", GameArt.Coin), Actor(stage, "Coin2", GameArt.Coin), Actor(stage, "Coin3", GameArt.Coin) };
                anim.ball = Actor(stage, "Ball", ballSprite);
                anim.badge = Actor(stage, "Trophy", GameArt.Icon("trophy"));
                anim.badge.color = UiStyle.Gold;
                break;
        }
    }

    /// <summary>
    /// Made 1 by 1 in the corner, since nothing here knows its final size or place; that is left to
    /// the animation it is assigned to. It takes no pointer hits, so a moving picture cannot catch
    /// a click.
    /// </summary>
    private static Image Actor(GameObject stage, string name, Sprite sprite)
    {
        var image = UiFactory.MakeImage(stage, name, sprite, 0f, 0f, 1f, 1f);
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// Starts empty and 30 high; the caller chooses only place and width.
    /// </summary>
    private static Text Hint(GameObject stage, float x, float y, float w) =>
        UiFactory.Label(stage, "Hint", "", x, y, w, 30f, UiStyle.SmallSize, UiStyle.Gold);
}
