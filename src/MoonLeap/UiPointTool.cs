using System.Globalization;
using System.Reflection;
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
                _ => GameScenes.Gameplay,
            };
            while (host.Clock.Frame < MaxFrames && host.ActiveScene?.Name != target)
            {
                host.Step();
            }

            // One more step so the scene's own start-up has run.
            host.Step();
            var widget = Find(host, widgetName);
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

    /// <summary>
    /// A field of the scene's screen controller by that name (startButton, PauseButton, …), else an object of that
    /// name; a shown one first, else a hidden one (a widget of a dialog not yet open), at the place it takes once shown.
    /// </summary>
    private static Widget? Find(Host host, string name) => Find(host, name, shownOnly: true) ?? Find(host, name, shownOnly: false);

    private static Widget? Find(Host host, string name, bool shownOnly)
    {
        var controller = SceneManager.FindObjectOfType<UIHandler>();
        if (controller != null)
        {
            var field = typeof(UIHandler).GetField(name, BindingFlags.Public | BindingFlags.Instance);
            if (field?.GetValue(controller) is Widget fromField && (fromField.IsShown || !shownOnly))
            {
                return fromField;
            }
        }

        var scene = host.ActiveScene;
        if (scene == null)
        {
            return null;
        }

        for (var i = 0; i < scene.ObjectCount; i++)
        {
            var obj = scene.GetObject(i);
            if (obj.name == name && (obj.activeInHierarchy || !shownOnly) && obj.GetComponent<Widget>() is { } w)
            {
                return w;
            }
        }

        return null;
    }
}
