using System.Globalization;
using MoonLeap.Engine;
using MoonLeap.Game;

namespace MoonLeap;

/// <summary>
/// "ui-point NAME": where a widget sits on the screen once the game has reached its first screen
/// (the main menu, or the play that --play names). Prints its centre in canvas pixels, "X Y"; scripts
/// that click the real window (the CI's window check) use it instead of hard-coding a layout.
/// </summary>
public static class UiPointTool
{
    /// <summary>The first screen is up well within two seconds of game time.</summary>
    private const int MaxFrames = 120;

    public static int Run(string widgetName, PlayTarget play, TextWriter output, TextWriter error)
    {
        Log.ConsoleIsStdErr = true;
        var scratch = Directory.CreateTempSubdirectory("moonleap-ui-point-").FullName;
        try
        {
            var options = new LaunchOptions { Headless = true, DataDir = scratch, Seed = 1, Play = play };
            using var session = GameSession.Start(options, deviceInput: null, audio: null);
            var host = session.Host;
            var target = play.Kind switch
            {
                PlayTargetKind.Menu => GameScenes.MainMenu,
                PlayTargetKind.Shop => GameScenes.Shop,
                PlayTargetKind.Editor => GameScenes.Editor,
                _ => GameScenes.Gameplay,
            };
            while (host.Clock.Frame < MaxFrames && host.ActiveScene?.Name != target)
            {
                host.Step();
            }

            // One more step so the scene's own start-up has run.
            host.Step();
            var widget = WidgetLookup.Find(host, widgetName, shownOnly: true) ?? WidgetLookup.Find(host, widgetName, shownOnly: false);
            if (widget == null)
            {
                error.WriteLine($"moonleap: no widget named {widgetName} in scene {host.ActiveScene?.Name}");
                return App.ExitFailure;
            }

            var (left, top) = widget.CanvasPosition;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{left + widget.width * 0.5f:0} {top + widget.height * 0.5f:0}"));
            return App.ExitOk;
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
