using MoonLeap.Engine;

namespace MoonLeap.Game.Tests.Art;

/// <summary>
/// Not a check: with MOONLEAP_ART_SHEET=/some/file.png set, writes a contact sheet of every sprite
/// (and the characters again at their on-screen size) so the art can be looked at.
/// </summary>
public class ArtSheetTool
{
    [Fact]
    public void WritesContactSheetWhenAsked()
    {
        var path = Environment.GetEnvironmentVariable("MOONLEAP_ART_SHEET");
        if (string.IsNullOrEmpty(path))
        {
            return;
        }

        GameArt.Load();
        var sheet = new ContactSheet(1700);
        for (var i = 0; i < 14; i++)
        {
            sheet.Add(GameArt.Character(i), 128);
        }

        sheet.NewRow();
        for (var i = 0; i < 14; i++)
        {
            sheet.Add(GameArt.Character(i), 64);
        }

        sheet.NewRow();
        sheet.Add(GameArt.MoonEnemy, 192);
        sheet.Add(GameArt.MoonBlue, 192);
        sheet.Add(GameArt.Goal, 192);
        sheet.Add(GameArt.MoonEnemy, 96);
        sheet.Add(GameArt.MoonBlue, 96);
        sheet.Add(GameArt.Enemy, 96);
        sheet.Add(GameArt.Enemy, 48);
        sheet.Add(GameArt.Coin, 64);
        sheet.Add(GameArt.Coin, 32);
        sheet.Add(GameArt.FuelCan, 80);
        sheet.Add(GameArt.FuelCan, 40);
        sheet.Add(GameArt.Glow, 64);
        sheet.Add(GameArt.Spark, 64);
        sheet.Add(GameArt.Shield, 128);
        sheet.Add(GameArt.Wave, 192);
        sheet.NewRow();
        sheet.Add(GameArt.FinishLine, 36);
        sheet.Add(GameArt.Wall, 256);
        sheet.Add(GameArt.SkyPanel, 464);
        sheet.Add(GameArt.Backdrop, 464);
        sheet.Add(GameArt.Logo, 256);
        for (var i = 0; i < 4; i++)
        {
            sheet.Add(GameArt.LoadingPicture(i), 160);
        }

        sheet.NewRow();
        for (var i = 1; i <= 27; i++)
        {
            sheet.Add(GameArt.LevelIcon(i), 96);
        }

        sheet.NewRow();
        foreach (var name in GameArt.IconNames)
        {
            sheet.Add(GameArt.Icon(name), 64, (40, 110, 200));
        }

        sheet.Save(path);
        File.WriteAllText(Path.ChangeExtension(path, ".txt"), $"load ms {GameArt.LoadMilliseconds:F1}\n");
    }
}
