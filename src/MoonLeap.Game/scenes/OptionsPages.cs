/*
 * Builds the objects of two menu pages once, while the menu scene is being built, and hands every
 * part that must react or change later to a page component. Build adds both components to one
 * holder, then lays out each card and fills the component's fields with its buttons and texts. No
 * click handler is attached here and no setting is read; this code only places things and passes
 * references on. Positions are relative to the parent, so the licence reader's parts are measured
 * from the reader's corner, not from the card's.
 */
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The main menu's Options and About pages, each a card over the dimmed menu with its own close button
/// (the back key closes them too).
/// </summary>
public static class OptionsPages
{
    private const float CloseSize = 56f;

    /// <summary>
    /// The four rows end at 104 + 4 * 118 = 576 and the buttons start at 596, which leaves 182 for
    /// two buttons, the gap between them and the bottom margin. A fifth row needs this height
    /// raised by RowHeight.
    /// </summary>
    private const float OptionsHeight = 778f;
    private const float RowTop = 104f;
    private const float RowHeight = 118f;
    private const float SwitchWidth = 120f;
    private const float SwitchHeight = 60f;

    private const float AboutWidth = 500f;
    private const float AboutHeight = 910f;
    /// <summary>
    /// The data folder text ends at 212 + 40 = 252, so the reader starts 10 below it. Its bottom,
    /// at 262 + 536 = 798, places the Done button.
    /// </summary>
    private const float ReaderTop = 262f;
    private const float ReaderHeight = 536f;
    private const float ArrowSize = 52f;
    /// <summary>
    /// The text area fits between two rows of arrows: the upper row ends at 8 + 52 = 60, the text
    /// runs from 68 to 468, and the lower row starts at 474. Changing one of these sizes means
    /// checking the others.
    /// </summary>
    private const float TextTop = 68f;
    private const float TextHeight = 400f;

    /// <summary>Licence text: small, as licences are, and still readable in the 540-wide picture.</summary>
    private const float LicenceSize = 16f;

    /// <summary>DejaVu's line spacing, as the text is drawn.</summary>
    private const float LineSpacing = 1.17f;

    private static readonly Color ReaderColor = Color.FromHex(0x0B0F26);

    public static void Build(GameObject canvas, Button openButton)
    {
        // The components sit on a holder beside the screens rather than on them, so deactivating a
        // screen does not deactivate the component that refers to it.
        var holder = new GameObject("OptionsPages");
        holder.transform.SetParent(canvas.transform);
        var options = holder.AddComponent<OptionsPage>();
        var about = holder.AddComponent<AboutPage>();
        options.openButton = openButton;
        BuildOptions(canvas, options);
        BuildAbout(canvas, about);
    }

    private static void BuildOptions(GameObject canvas, OptionsPage page)
    {
        var screen = UiFactory.Dialog(canvas, OptionsPage.ScreenName, "Options", OptionsHeight, out var card);
        page.screen = screen;
        page.closeButton = CloseButton(card, "OptionsCloseButton", UiStyle.CardWidth);

        page.fullScreenSwitch = Row(card, 0, "FullScreen", "Full screen", "Also F11 or Alt+Enter", out _);
        // This is the one row whose hint text is kept, so that the page can reach the note after
        // the build; the other rows discard theirs.
        page.analyticsSwitch = Row(card, 1, "Analytics", "Analytics", OptionsPage.AnalyticsHint, out page.analyticsNote);
        page.reducedMotionSwitch = Row(card, 2, "ReducedMotion", "Reduced motion", "Gentle fades instead of shakes,\nkicks and flashes", out _);
        page.ghostsSwitch = Row(card, 3, "Ghosts", "Ghosts", "Your best run of a level\nflies beside you, faintly", out _);

        // The factor 4 is the number of rows above and must change with them.
        var buttonsTop = RowTop + 4f * RowHeight + 20f;
        page.aboutButton = UiFactory.CardButton(card, "AboutButton", "About MoonLeap", buttonsTop, UiStyle.Secondary, "info");
        page.doneButton = UiFactory.CardButton(card, "OptionsDoneButton", "Done", buttonsTop + UiStyle.ButtonHeight + UiStyle.Gap, UiStyle.Primary);
    }

    // A name and a line of explanation on the left, the On/Off switch on the right.
    private static Button Row(GameObject card, int index, string name, string label, string hint, out Text hintText)
    {
        // Row 2, for example, starts at 104 + 2 * 118 = 340. Its label takes 40 and its hint 66,
        // so 12 of the 118 stay free before the next row.
        var top = RowTop + index * RowHeight;
        // The width stops one gap short of the switch, so a long hint has no room reserved under
        // it.
        var textWidth = UiStyle.CardWidth - 2f * UiStyle.CardPadding - SwitchWidth - UiStyle.Gap;
        UiFactory.Label(card, name + "Label", label, UiStyle.CardPadding, top, textWidth, 40f, UiStyle.BodySize - 2f, UiStyle.TextMain, TextAlign.Left);
        hintText = UiFactory.Label(card, name + "Hint", hint, UiStyle.CardPadding, top + 40f, textWidth, 66f, UiStyle.SmallSize - 6f, UiStyle.TextSoft, TextAlign.Left);
        hintText.middle = false;
        hintText.shadow = false;
        var x = UiStyle.CardWidth - UiStyle.CardPadding - SwitchWidth;
        // Each switch is created reading "Off", whatever the setting is; the caption is only a
        // starting value.
        return UiFactory.MakeButton(card, name + "Switch", "Off", x, top + 14f, SwitchWidth, SwitchHeight, UiStyle.Quiet, textSize: UiStyle.BodySize - 2f);
    }

    private static void BuildAbout(GameObject canvas, AboutPage page)
    {
        var screen = UiFactory.Panel(canvas, AboutPage.ScreenName, 0f, 0f, UiStyle.ScreenWidth, UiStyle.ScreenHeight, UiStyle.Dim, 0f).gameObject;
        var card = UiFactory.Panel(screen, "Card", (UiStyle.ScreenWidth - AboutWidth) / 2f, (UiStyle.ScreenHeight - AboutHeight) / 2f,
            AboutWidth, AboutHeight, UiStyle.Card, UiStyle.CardRadius, 3f).gameObject;
        // The screen is hidden before the rest is added; the parts below still attach to the card
        // and appear with it when the screen is activated.
        screen.SetActive(false);
        page.screen = screen;
        UiFactory.Label(card, "Title", "About MoonLeap", 0f, 22f, AboutWidth, 52f, UiStyle.HeadingSize, UiStyle.Gold);
        page.closeButton = CloseButton(card, "AboutCloseButton", AboutWidth);

        var inner = AboutWidth - 2f * UiStyle.CardPadding;
        // The version as --version prints it, the build's commit included: up to two lines.
        page.versionText = Small(card, "Version", UiStyle.CardPadding, 80f, inner, 38f, UiStyle.SmallSize - 7f, UiStyle.TextSoft);
        Small(card, "Credits", UiStyle.CardPadding, 122f, inner, 60f, UiStyle.SmallSize - 5f, UiStyle.TextMain).text =
            "Made by the MoonLeap developers (MIT licence).\nDrawn with raylib and Raylib-cs; lettering in\nDejaVu Sans Bold.";
        Small(card, "DataFolderLabel", UiStyle.CardPadding, 190f, inner, 22f, UiStyle.SmallSize - 5f, UiStyle.Gold).text = "Your data folder";
        page.dataFolderText = Small(card, "DataFolder", UiStyle.CardPadding, 212f, inner, 40f, UiStyle.SmallSize - 7f, UiStyle.TextSoft);

        var readerWidth = AboutWidth - 40f;
        var reader = UiFactory.Panel(card, "Licences", 20f, ReaderTop, readerWidth, ReaderHeight, ReaderColor, 22f).gameObject;
        page.previousLicence = Arrow(reader, "PreviousLicence", "prev", 8f, 8f);
        page.nextLicence = Arrow(reader, "NextLicence", "next", readerWidth - ArrowSize - 8f, 8f);
        // The title fills the space between the two arrows: 460 - 2 * 52 - 28 = 328 wide, from 66
        // to 394, with the next arrow at 400. Small aligns left and to the top, so both are set
        // back to centred afterwards.
        page.licenceTitle = Small(reader, "LicenceTitle", ArrowSize + 14f, 8f, readerWidth - 2f * ArrowSize - 28f, ArrowSize, UiStyle.SmallSize - 3f, UiStyle.Gold);
        page.licenceTitle.alignment = TextAlign.Center;
        page.licenceTitle.middle = true;

        var textWidth = readerWidth - 32f;
        page.licenceText = Small(reader, "LicenceText", 16f, TextTop, textWidth, TextHeight, LicenceSize, UiStyle.TextMain);
        // The width is given in multiples of the font size, here 428 / 16 = 26.75, so it must be
        // divided by the same size the text is drawn at.
        page.textWidthInFontSizes = textWidth / LicenceSize;
        // The last line needs only its own height, not a full line step, so it is taken off first
        // and added back as one line. That gives (400 - 16) / 18.72 = 20.5, cut to 20, plus 1 = 21
        // lines, which take 390.4 of the 400.
        page.linesPerPage = (int)((TextHeight - LicenceSize) / (LicenceSize * LineSpacing)) + 1;

        var pageRow = ReaderHeight - ArrowSize - 10f;
        page.previousPage = Arrow(reader, "PreviousPage", "prev", 8f, pageRow);
        page.nextPage = Arrow(reader, "NextPage", "next", readerWidth - ArrowSize - 8f, pageRow);
        page.pageText = Small(reader, "PageNumber", ArrowSize + 14f, pageRow, readerWidth - 2f * ArrowSize - 28f, ArrowSize / 2f, UiStyle.SmallSize - 5f, UiStyle.TextSoft);
        // The lower row's middle is split into two halves of 26: the page number above, the
        // licence number below.
        page.sectionText = Small(reader, "LicenceNumber", ArrowSize + 14f, pageRow + ArrowSize / 2f, readerWidth - 2f * ArrowSize - 28f, ArrowSize / 2f, UiStyle.SmallSize - 8f, UiStyle.TextSoft);
        page.pageText.alignment = TextAlign.Center;
        page.sectionText.alignment = TextAlign.Center;

        page.doneButton = UiFactory.MakeButton(card, "AboutDoneButton", "Done", UiStyle.CardPadding, ReaderTop + ReaderHeight + 16f, inner, UiStyle.ButtonHeight, UiStyle.Primary);
    }

    /// <summary>
    /// The card's width is a parameter because the two cards differ; on the 500-wide one the button
    /// starts at 500 - 56 - 18 = 426.
    /// </summary>
    private static Button CloseButton(GameObject card, string name, float cardWidth)
    {
        var close = UiFactory.MakeButton(card, name, "", cardWidth - CloseSize - 18f, 18f, CloseSize, CloseSize, UiStyle.Quiet, "close");
        close.cornerRadius = CloseSize / 2f;
        return close;
    }

    private static Button Arrow(GameObject parent, string name, string icon, float x, float y)
    {
        var arrow = UiFactory.MakeButton(parent, name, "", x, y, ArrowSize, ArrowSize, UiStyle.Quiet, icon);
        arrow.cornerRadius = ArrowSize / 2f;
        return arrow;
    }

    // Left-aligned from the top, without the shadow the big labels over pictures need.
    private static Text Small(GameObject parent, string name, float x, float y, float w, float h, float size, Color color)
    {
        var text = UiFactory.Label(parent, name, "", x, y, w, h, size, color, TextAlign.Left);
        text.middle = false;
        text.shadow = false;
        return text;
    }
}
