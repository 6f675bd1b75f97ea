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
        if (string.IsNullOrEmpty(path))
        {
            return;
        }

        GameArt.Load();
        string Named(string part) => Path.Combine(Path.GetDirectoryName(path) ?? ".", Path.GetFileNameWithoutExtension(path) + "-" + part + ".png");

        var worlds = new ContactSheet(1000);
        for (var i = 0; i < 14; i++)
        {
            worlds.Add(GameArt.Character(i), 128);
        }

        worlds.NewRow();
        for (var i = 0; i < 14; i++)
        {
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
        for (var i = 1; i <= 27; i++)
        {
            ui.Add(GameArt.LevelIcon(i), 96);
        }

        ui.NewRow();
        foreach (var name in GameArt.IconNames)
        {
            ui.Add(GameArt.Icon(name), 64, (40, 110, 200));
        }

        ui.NewRow();
        foreach (var name in GameArt.IconNames)
        {
            ui.Add(GameArt.Icon(name), 32, (40, 110, 200));
        }

        ui.Save(Named("ui"));
        File.WriteAllText(Path.ChangeExtension(path, ".txt"), $"load ms {GameArt.LoadMilliseconds:F1}\n");
    }
}
