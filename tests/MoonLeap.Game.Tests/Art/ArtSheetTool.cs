/*
 * Renders the game's sprites into PNG files for a person to look at, and does nothing unless an
 * environment variable names a path. It loads GameArt once, then fills one ContactSheet per theme
 * with Add and NewRow and saves each under a name derived from that path. A mock play screen is
 * composed last from explicit positions, and a text file records the load time. Nothing is
 * asserted, so only an exception can fail it.
 */
using MoonLeap.Engine;

namespace MoonLeap.Game.Tests.Art;

/// <summary>
/// Not a check: with MOONLEAP_ART_SHEET=/some/sheet.png set, writes contact sheets of every sprite
/// (sheet-worlds, sheet-items, sheet-sky, sheet-ui) so the art can be looked at, each at a size a
/// viewer shows unscaled, with the characters again at their on-screen size.
/// </summary>
public class ArtSheetTool
{
    [Fact]
    public void WritesContactSheetsWhenAsked()
    {
        var path = Environment.GetEnvironmentVariable("MOONLEAP_ART_SHEET");
        // In an ordinary test run the variable is unset, and the test passes without loading or
        // writing anything.
        if (string.IsNullOrEmpty(path))
        {
            return;
        }

        GameArt.Load();
        // Turns /some/sheet.png and "worlds" into /some/sheet-worlds.png. The extension is always
        // .png, whatever the path had.
        string Named(string part) => Path.Combine(Path.GetDirectoryName(path) ?? ".", Path.GetFileNameWithoutExtension(path) + "-" + part + ".png");

        var worlds = new ContactSheet(1000);
        for (var i = 0; i < 14; i++)
        {
            // At 128 pixels plus the gap, seven square sprites fit across 1000 pixels, so the
            // fourteen take two rows.
            worlds.Add(GameArt.Character(i), 128);
        }

        worlds.NewRow();
        for (var i = 0; i < 14; i++)
        {
            // At 56 pixels all fourteen fit in one row, 934 pixels along.
            worlds.Add(GameArt.Character(i), 56);
        }

        worlds.NewRow();
        worlds.Add(GameArt.MoonEnemy, 192);
        worlds.Add(GameArt.MoonBlue, 192);
        worlds.Add(GameArt.Goal, 192);
        worlds.Add(GameArt.MoonEnemy, 100);
        worlds.Add(GameArt.MoonBlue, 100);
        worlds.Add(GameArt.Goal, 100);
        worlds.Save(Named("worlds"));

        var items = new ContactSheet(1000);
        items.Add(GameArt.Enemy, 96);
        items.Add(GameArt.Enemy, 48);
        items.Add(GameArt.Coin, 64);
        items.Add(GameArt.Coin, 28);
        items.Add(GameArt.FuelCan, 80);
        items.Add(GameArt.FuelCan, 40);
        items.Add(GameArt.Glow, 64);
        items.Add(GameArt.Spark, 64);
        items.Add(GameArt.Shield, 128);
        items.Add(GameArt.Wave, 200);
        items.NewRow();
        items.Add(GameArt.FinishLine, 36);
        items.Add(GameArt.Wall, 256);
        items.Add(GameArt.Logo, 256);
        for (var i = 0; i < 4; i++)
        {
            items.Add(GameArt.LoadingPicture(i), 150);
        }

        items.Save(Named("items"));

        var sky = new ContactSheet(1000);
        sky.Add(GameArt.SkyPanel, 928);
        sky.Add(GameArt.Backdrop, 500);
        sky.Save(Named("sky"));

        var ui = new ContactSheet(1000);
        // Level icons count from 1, unlike characters and loading pictures, which count from 0.
        for (var i = 1; i <= 27; i++)
        {
            ui.Add(GameArt.LevelIcon(i), 96);
        }

        ui.NewRow();
        foreach (var name in GameArt.IconNames)
        {
            // The glyphs are white, so a blue ground is laid under them to set them off.
            ui.Add(GameArt.Icon(name), 64, (40, 110, 200));
        }

        ui.NewRow();
        foreach (var name in GameArt.IconNames)
        {
            ui.Add(GameArt.Icon(name), 32, (40, 110, 200));
        }

        ui.Save(Named("ui"));

        // A mock play screen at the window's scale (about 16.5 pixels a unit, 58 units tall).
        const float u = 960f / 58f;
        // Each entry holds a sprite, its centre x and y, its height, whether to mirror it, and its
        // width, all in pixels; a width of 0 follows the texture's shape. Entries are painted in
        // list order, so the backdrop must come first and the shield after the character it
        // surrounds. Heights are scale times sprite size times u: a moon is 6 * 1.2 = 7.2 units,
        // about 119 pixels. The walls give a width of u because they are stretched to one unit
        // across, and their centres lie half a unit inside the frame.
        var scene = new List<(Sprite, float, float, float, bool, float)>
        {
            (GameArt.Backdrop, 270f, 480f, 72f * u, false, 0f),
            (GameArt.SkyPanel, 270f, 480f, 98f * u, false, 0f),
            (GameArt.Wall, 0.5f * u, 480f, 58f * u, false, u),
            (GameArt.Wall, 540f - 0.5f * u, 480f, 58f * u, true, u),
            (GameArt.MoonBlue, 150f, 800f, 6f * 1.2f * u, false, 0f),
            (GameArt.MoonEnemy, 360f, 360f, 6f * 1.2f * u, false, 0f),
            (GameArt.Enemy, 360f - 5f * u, 360f, 1.6f * u, false, 0f),
            (GameArt.Enemy, 360f + 4f * u, 360f - 3f * u, 1.6f * u, false, 0f),
            (GameArt.Coin, 230f, 560f, 1.4f * u, false, 0f),
            (GameArt.Coin, 230f + 2f * u, 560f, 1.4f * u, false, 0f),
            (GameArt.Coin, 230f, 560f + 2f * u, 1.4f * u, false, 0f),
            (GameArt.Coin, 230f + 2f * u, 560f + 2f * u, 1.4f * u, false, 0f),
            (GameArt.FuelCan, 420f, 620f, 1.8f * 1.25f * u, false, 0f),
            (GameArt.Glow, 200f, 700f, 1.2f * u, false, 0f),
            (GameArt.Glow, 190f, 730f, 1.0f * u, false, 0f),
            (GameArt.Glow, 182f, 755f, 0.8f * u, false, 0f),
            (GameArt.Character(0), 205f, 675f, 3f * 4f / 3f * u, false, 0f),
            (GameArt.Shield, 205f, 675f, 3.6f * 128f / 120f * u, false, 0f),
            (GameArt.Goal, 300f, 90f, 6f * 1.2f * u, false, 0f),
            (GameArt.FinishLine, 300f, 90f, 1.2f * u, false, 0f),
        };
        ContactSheet.Compose(Named("scene"), 540, 960, scene);
        // Written beside the sheets, as sheet.txt for sheet.png.
        File.WriteAllText(Path.ChangeExtension(path, ".txt"), $"load ms {GameArt.LoadMilliseconds:F1}\n");
    }
}
