/*
 * Builds the level selection screen in one pass: three stage tiles, one hidden page of level
 * buttons per stage, a hidden page for players' own levels, and a locked-level dialog. Build
 * creates the widgets and hands them to a Selection_UI component through its fields and lists.
 * StageProgress and LevelButton style each tile and button by comparing its stage number with the
 * highest level reached in the save data. Those numbers run on across the stages, so the same
 * arithmetic serves tiles, pages and locks. Progress and the level list are read only while
 * building, and nothing here restyles a button afterwards.
 */
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The level selection: three stage tiles and three pages of nine levels.</summary>
public static class LevelSelectionScene
{
    private const int LevelsPerPage = LevelFiles.LevelsPerPage;
    private const int GridColumns = 3;
    /// <summary>
    /// Tied to the three entries of StageColors and to the theme1 to theme3 and Levels1 to Levels3
    /// assignments in Build. Raising it alone would index past the end of StageColors.
    /// </summary>
    private const int StageCount = 3;

    private const float HeaderY = 28f;
    private const float TilesY = 190f;
    private const float TileHeight = 190f;
    /// <summary>
    /// Top of the first row on every page, the custom one included; headings sit 80 above it.
    /// </summary>
    private const float GridY = 200f;
    private const float Cell = 150f;
    private const float CellGap = 18f;

    /// <summary>
    /// Indexed by zero-based stage, for both the stage's tile and its level buttons, so it needs at
    /// least StageCount entries.
    /// </summary>
    private static readonly Color[] StageColors =
    {
        Color.FromHex(0x3E7BFA),
        Color.FromHex(0x8A4FE0),
        Color.FromHex(0x13998C),
    };

    public static void Build(Scene scene)
    {
        var canvas = UiFactory.MakeCanvas("SelectionCanvas").gameObject;
        UiFactory.Backdrop(canvas);
        MainMenuScene.AddAudio(scene);
        // The component is added first and its fields are filled in by the lines below, so they
        // are not all set until Build ends.
        var ui = new GameObject("Selection").AddComponent<Selection_UI>();

        ui.backbutton = UiFactory.MakeButton(canvas, "BackButton", "", UiStyle.Margin, HeaderY, UiStyle.SmallButton, UiStyle.SmallButton, UiStyle.Quiet, "back");
        ui.backbutton.cornerRadius = UiStyle.SmallButton / 2f;
        UiFactory.Title(canvas, "Title", "Select Level", 0f, HeaderY, UiStyle.ScreenWidth, UiStyle.SmallButton, UiStyle.TitleSize, UiStyle.TextMain);

        // Stage tiles.
        var reached = saveData.Instance?.mData.maxLevelReached ?? 1;
        var tiles = new Button[StageCount];
        for (var s = 0; s < StageCount; s++)
        {
            // Stage numbers start at 1 and continue from stage to stage: with nine levels a page,
            // s = 0, 1, 2 gives 1, 10, 19, and the ranges read 1 - 9, 10 - 18 and 19 - 27.
            var first = s * LevelsPerPage + 1;
            var tile = UiFactory.MakeButton(canvas, "Stage" + (s + 1), "", UiStyle.Margin + 20f, TilesY + s * (TileHeight + 24f),
                UiStyle.ScreenWidth - 2f * UiStyle.Margin - 40f, TileHeight, StageColors[s]);
            tile.cornerRadius = UiStyle.CardRadius;
            var icon = UiFactory.MakeImage(tile.gameObject, "Icon", GameArt.LevelIcon(first), 24f, 30f, 130f, 130f);
            icon.raycastTarget = false;
            UiFactory.Title(tile.gameObject, "Name", "Stage " + (s + 1), 170f, 40f, 250f, 60f, UiStyle.TitleSize, UiStyle.TextMain, TextAlign.Left);
            UiFactory.Label(tile.gameObject, "Range", "Levels " + first + " - " + (first + LevelsPerPage - 1), 170f, 94f, 250f, 40f,
                UiStyle.BodySize - 2f, UiStyle.TextMain.WithAlpha(0.85f), TextAlign.Left);
            // Has to follow the "Name" and "Range" texts above, because a locked tile looks them
            // up by those names to fade them.
            StageProgress(tile, icon, s, first, reached);
            tiles[s] = tile;
        }

        ui.theme1 = tiles[0];
        ui.theme2 = tiles[1];
        ui.theme3 = tiles[2];

        // Level pages.
        var levels = GameManager.instance?.Levels;
        // Filled in stage order and used twice: for the three Levels fields and by the backdrop
        // component. If there is no game manager, the level list is null and every button takes
        // the style for a missing level.
        var pages = new GameObject[StageCount];
        for (var s = 0; s < StageCount; s++)
        {
            var page = UiFactory.Group(canvas, "Levels" + (s + 1));
            UiFactory.Title(page, "Heading", "Stage " + (s + 1), 0f, GridY - 80f, UiStyle.ScreenWidth, 56f, UiStyle.HeadingSize, UiStyle.Gold);
            // Three cells of 150 and two gaps of 18 make 486, which is then centred on the screen
            // width.
            var gridWidth = GridColumns * Cell + (GridColumns - 1) * CellGap;
            var left = (UiStyle.ScreenWidth - gridWidth) / 2f;
            for (var i = 0; i < LevelsPerPage; i++)
            {
                // For example s = 1, i = 4 is stage 14 with nine to a page: column 1, row 1, so it
                // sits 168 right of the grid's left edge and 168 below GridY.
                var stage = s * LevelsPerPage + i + 1;
                var col = i % GridColumns;
                var row = i / GridColumns;
                var button = LevelButton(page, stage, FindLevel(levels, stage), left + col * (Cell + CellGap), GridY + row * (Cell + CellGap), StageColors[s]);
                // Appended in ascending stage number, page after page, so a button's place in the
                // list follows its stage.
                ui.buttons.Add(button);
            }

            // Pages start inactive, which leaves the stage tiles showing first.
            page.SetActive(false);
            pages[s] = page;
        }

        ui.Levels1 = pages[0];
        ui.Levels2 = pages[1];
        ui.Levels3 = pages[2];
        // Players' own levels: their page is filled when it opens, from levels/ in the data folder.
        var customY = TilesY + StageCount * (TileHeight + 24f);
        // The two buttons and the gap between them span exactly the width of a stage tile.
        var half = (UiStyle.ScreenWidth - 2f * UiStyle.Margin - 40f - UiStyle.Gap) / 2f;
        ui.customTile = UiFactory.MakeButton(canvas, "CustomButton", "Custom", UiStyle.Margin + 20f, customY, half, UiStyle.ButtonHeight, UiStyle.Secondary);
        ui.makeButton = UiFactory.MakeButton(canvas, "MakeLevelButton", "Make a level", UiStyle.Margin + 20f + half + UiStyle.Gap, customY, half, UiStyle.ButtonHeight, UiStyle.Primary);
        // The page's name comes from Selection_UI's own constant, so the two cannot drift apart.
        var custom = UiFactory.Group(canvas, Selection_UI.CustomPageName);
        UiFactory.Label(custom, "Heading", "Custom", 0f, GridY - 80f, UiStyle.ScreenWidth, 56f, UiStyle.HeadingSize, UiStyle.Gold);
        ui.customEmpty = UiFactory.Label(custom, "Empty", "No levels yet: make one!", 0f, GridY + 40f, UiStyle.ScreenWidth, 60f, UiStyle.BodySize, UiStyle.TextSoft);
        // Each pass adds one entry to all three lists, so the same index in customRows,
        // customNames and customProofs means the same row. The texts stay empty here.
        for (var i = 0; i < Selection_UI.CustomRows; i++)
        {
            var row = UiFactory.MakeButton(custom, "Custom" + i, "", UiStyle.Margin, GridY + i * 56f, UiStyle.ScreenWidth - 2f * UiStyle.Margin, 50f, UiStyle.Quiet);
            row.cornerRadius = 14f;
            var name = UiFactory.Label(row.gameObject, "Name", "", 16f, 0f, 250f, 50f, UiStyle.SmallSize, UiStyle.TextMain, TextAlign.Left);
            // Right-aligned in a box that ends 16 short of the row's right edge, matching the
            // name's inset on the left.
            var proof = UiFactory.Label(row.gameObject, "Proof", "", 240f, 0f, UiStyle.ScreenWidth - 2f * UiStyle.Margin - 256f, 50f, UiStyle.SmallSize - 4f, UiStyle.TextMain, TextAlign.Right);
            ui.customRows.Add(row);
            ui.customNames.Add(name);
            ui.customProofs.Add(proof);
        }

        ui.customPrev = UiFactory.MakeButton(custom, "CustomPrev", "<", UiStyle.Margin, GridY + Selection_UI.CustomRows * 56f + 4f, 80f, 50f, UiStyle.Quiet);
        ui.customNext = UiFactory.MakeButton(custom, "CustomNext", ">", UiStyle.ScreenWidth - UiStyle.Margin - 80f, GridY + Selection_UI.CustomRows * 56f + 4f, 80f, 50f, UiStyle.Quiet);
        custom.SetActive(false);
        ui.LevelsCustom = custom;


        // Behind an open page, the sky its levels play under.
        var skies = canvas.AddComponent<StageBackdrop>();
        // Looked up by name among the canvas's children, so the backdrop must already exist; if
        // none is found the field is null.
        skies.backdrop = canvas.FindChild("Backdrop")?.GetComponent<Image>();
        skies.pages = pages;
        // The 3 is the number of grid rows, putting the button 30 below the last cell step; more
        // levels per page would run into it.
        ui.ret = UiFactory.MakeButton(canvas, "StagesButton", "All Stages", 120f, GridY + 3 * (Cell + CellGap) + 30f, 300f, UiStyle.ButtonHeight, UiStyle.Quiet, "back");
        ui.ret.gameObject.SetActive(false);

        // The locked-level message sits over the page.
        var locked = UiFactory.Dialog(canvas, "levelnotreached", "Locked", 330f, out var card);
        var lockIcon = UiFactory.MakeImage(card, "LockIcon", GameArt.Icon("lock"), (UiStyle.CardWidth - 56f) / 2f, 84f, 56f, 56f);
        lockIcon.raycastTarget = false;
        UiFactory.Label(card, "Message", "Finish the levels before\nthis one to unlock it.", UiStyle.CardPadding, 146f,
            UiStyle.CardWidth - 2f * UiStyle.CardPadding, 76f, UiStyle.BodySize - 2f, UiStyle.TextMain);
        ui.closemessage = UiFactory.CardButton(card, "OkButton", "OK", 232f, UiStyle.Primary);
        ui.notFoundPanel = locked;

        LoaderOverlay.Build(scene);
    }

    private static readonly Color Shut = Color.FromHex(0x0A0D22);

    /// <summary>
    /// A stage tile's state: the levels won of its nine, or, while its first level is not reached, a shut look
    /// (a dark tile, its badge faded under a lock) that says so.
    /// </summary>
    private static void StageProgress(Button tile, Image icon, int stageIndex, int first, int reached)
    {
        // Levels below the highest reached count as won. With first = 10 and nine levels, reached
        // = 12 gives 2, reached = 10 gives 0, and the clamp holds reached = 25 at 9 and reached =
        // 4 at 0.
        var won = Math.Clamp(reached - first, 0, LevelsPerPage);
        string line;
        if (reached < first)
        {
            tile.color = Color.Lerp(StageColors[stageIndex], Shut, 0.62f);
            icon.color = new Color(1f, 1f, 1f, 0.3f);
            // Centres the 56-wide lock on the stage badge: the badge starts at 24, 30 and is 130
            // wide, so its middle is 65 in, less half the lock.
            var lockIcon = UiFactory.MakeImage(tile.gameObject, "Lock", GameArt.Icon("lock"), 24f + 65f - 28f, 30f + 65f - 28f, 56f, 56f);
            lockIcon.raycastTarget = false;
            line = "Locked";
            foreach (var name in new[] { "Name", "Range" })
            {
                if (tile.gameObject.FindChild(name)?.GetComponent<Text>() is { } text)
                {
                    text.color = text.color.WithAlpha(0.6f);
                }
            }
        }
        else
        {
            line = won == LevelsPerPage ? "All won" : won + " of " + LevelsPerPage + " won";
            if (won > 0)
            {
                var star = UiFactory.MakeImage(tile.gameObject, "WonStar", GameArt.Icon("star"), 170f, 140f, 26f, 26f);
                star.color = UiStyle.Gold;
                star.raycastTarget = false;
            }
        }

        // The star covers 170 to 196, so the text moves to 202 when one is drawn; locked tiles and
        // those with nothing won keep 170.
        var left = reached >= first && won > 0 ? 202f : 170f;
        UiFactory.Label(tile.gameObject, "Progress", line, left, 134f, 250f, 38f, UiStyle.SmallSize, reached < first ? UiStyle.TextSoft : UiStyle.Gold, TextAlign.Left);
    }

    /// <summary>
    /// Matches on Stage_Number rather than list position, so gaps and ordering in the list do not
    /// matter. The first match wins if a number is repeated, and null means the stage has no level.
    /// </summary>
    private static Level? FindLevel(List<Level>? levels, int stage)
    {
        if (levels == null)
        {
            return null;
        }

        for (var i = 0; i < levels.Count; i++)
        {
            if (levels[i].Stage_Number == stage)
            {
                return levels[i];
            }
        }

        return null;
    }

    /// <summary>
    /// Makes one grid button and attaches a Level_Configuration holding its level, or null when the
    /// stage has none. The look follows from stage against reached: with reached = 5, level 4 gets
    /// a star, 5 is marked as next, and 6 is locked.
    /// </summary>
    private static Button LevelButton(GameObject page, int stage, Level? level, float x, float y, Color color)
    {
        // Without save data this falls back to 1, so level 1 is the one to play next and all later
        // ones are locked.
        var reached = saveData.Instance?.mData.maxLevelReached ?? 1;
        var button = UiFactory.MakeButton(page, "Level" + stage, "", x, y, Cell, Cell, level != null ? color : UiStyle.Quiet.WithAlpha(0.6f));
        button.cornerRadius = UiStyle.CardRadius;
        var config = button.gameObject.AddComponent<Level_Configuration>();
        config.level = level;
        if (level != null)
        {
            var locked = reached < stage;
            var icon = UiFactory.MakeImage(button.gameObject, "Icon", GameArt.LevelIcon(stage), 25f, 14f, Cell - 50f, Cell - 60f);
            icon.raycastTarget = false;
            if (locked)
            {
                // A level not reached yet looks shut: a darker tile, its badge faded, a lock over it, and its
                // (red) number on a dark plate so it still reads.
                button.color = Color.Lerp(color, Color.FromHex(0x0A0D22), 0.6f);
                icon.color = new Color(1f, 1f, 1f, 0.35f);
                // Created before the number so that the number lies on top of it.
                var plate = UiFactory.Panel(button.gameObject, "NumberPlate", (Cell - 64f) / 2f, Cell - 50f, 64f, 42f, Color.FromHex(0x0A0D22, 0.85f), 21f);
                plate.raycastTarget = false;
            }

            config.text = UiFactory.Title(button.gameObject, "Number", "", 0f, Cell - 52f, Cell, 46f, UiStyle.HeadingSize, UiStyle.TextMain);
            var badge = UiFactory.MakeImage(button.gameObject, "Lock", GameArt.Icon("lock"), (Cell - 48f) / 2f, 34f, 48f, 48f);
            badge.raycastTarget = false;
            // Every existing level gets the lock image, shown only when locked, whereas the plate
            // and faded badge exist only on locked buttons.
            badge.gameObject.SetActive(locked);

            // A won level carries a gold star; the one to play next stands out with a gold edge and a brighter face.
            if (stage < reached)
            {
                var star = UiFactory.MakeImage(button.gameObject, "WonStar", GameArt.Icon("star"), Cell - 40f, 8f, 32f, 32f);
                star.color = UiStyle.Gold;
                star.raycastTarget = false;
            }
            else if (stage == reached)
            {
                button.color = Color.Lerp(color, Color.White, 0.18f);
                button.outline = 4f;
                button.outlineColor = UiStyle.Gold;
                // Starts 12 above the button's top edge, so the tag straddles the gold outline.
                var tag = UiFactory.Panel(button.gameObject, "NextTag", (Cell - 72f) / 2f, -12f, 72f, 26f, UiStyle.Gold, 13f);
                tag.raycastTarget = false;
                var next = UiFactory.Label(tag.gameObject, "Text", "Next", 0f, 0f, 72f, 26f, UiStyle.SmallSize - 6f, UiStyle.Card);
                next.shadow = false;
            }
        }
        else
        {
            button.color = Color.FromHex(0xD7DBEF, 0.9f);
            config.text = UiFactory.Title(button.gameObject, "Number", "", 8f, 0f, Cell - 16f, Cell, UiStyle.BodySize - 2f, UiStyle.TextMain);
            config.text.shadow = false;
        }

        return button;
    }
}
