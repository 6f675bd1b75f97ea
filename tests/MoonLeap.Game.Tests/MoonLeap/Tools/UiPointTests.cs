using MoonLeap.Engine;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Executable.Tools;

/// <summary>ui-point: where scripts that click the real window find a widget.</summary>
[Collection(OneAtATime.Name)]
public sealed class UiPointTests : IDisposable
{
    public void Dispose() => Log.ConsoleIsStdErr = false;

    private static (int Code, string Output) Point(params string[] args)
    {
        var output = new StringWriter();
        var code = App.Run(new List<string>(args).Prepend("ui-point").ToList(), output, new StringWriter());
        return (code, output.ToString().Trim());
    }

    private static (int X, int Y) At(params string[] args)
    {
        var (code, output) = Point(args);
        Assert.Equal(App.ExitOk, code);
        var parts = output.Split(' ');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Shop_cells_on_any_page_and_a_widget_of_a_dialog_not_yet_open_are_found_where_they_take_their_place()
    {
        var uriel = At("--play", "shop", "uriel");
        var origo = At("--play", "shop", "origo");
        var packs = At("--play", "shop", ShopScene.FiveShieldsName);
        var confirm = At("--play", "shop", "wantToBuyButton");

        // Uriel is right of Origo in the first row; the five-shield pack is in the right column of its page's second row.
        Assert.Equal(origo.Y, uriel.Y);
        Assert.True(uriel.X > origo.X);
        Assert.Equal(uriel.X, packs.X);
        Assert.True(packs.Y > uriel.Y);

        // The dialog's confirm button, centred on the canvas, inside it.
        Assert.Equal(270, confirm.X);
        Assert.InRange(confirm.Y, 1, 959);
    }

    [Fact]
    public void The_first_start_tutorials_close_button_is_found_on_the_menu_and_an_unknown_name_fails()
    {
        var (code, output) = Point(TutorialPages.CloseButtonName);
        Assert.Equal(App.ExitOk, code);
        Assert.Matches("^[0-9]+ [0-9]+$", output);
        Assert.Equal(App.ExitFailure, Point("noSuchWidget").Code);
    }
}
