using MoonLeap.Desktop;
using MoonLeap.Engine;
using MoonLeap.Game;

namespace MoonLeap;

/// <summary>The game in its window.</summary>
public static class WindowedGame
{
    public const string Title = "MoonLeap";

    public static int Run(LaunchOptions options, TextWriter error)
    {
        // The pictures are drawn while the window opens.
        var art = Task.Run(GameArt.Load);
        DesktopWindow window;
        try
        {
            window = DesktopWindow.Open(Title, FontPath);
        }
        catch (Exception e) when (e is WindowUnavailableException or DllNotFoundException)
        {
            art.Wait();
            error.WriteLine($"moonleap: cannot open the window: {e.Message}");
            error.WriteLine("moonleap: --headless runs the game without one.");
            return App.ExitFailure;
        }

        using (window)
        {
            art.Wait();
            window.SetIcon(GameArt.Logo.Texture);
            using var session = GameSession.Start(options, window.Input, window.Audio);
            var shots = new List<WindowScreenshot>(options.Screenshots.Count);
            foreach (var s in options.Screenshots)
            {
                shots.Add(new WindowScreenshot(s.Frame, s.File));
            }

            var host = session.Host;
            // A machine-readable line beside each F12 screenshot and at the end of the log: what scripted checks of the window read back.
            window.ReplayKeyPressed += () => session.SaveReplayExcerpt();
            var written = window.Run(host, session.FrameLimit, shots, Path.Combine(session.DataFolder, "screenshots"), () => Log.Write("run report: " + RunReport.Build(host)));
            session.Quit();
            Log.Write("run report: " + RunReport.Build(host));
            if (session.Replay?.Failure is { } failure)
            {
                error.WriteLine("moonleap: " + failure);
                return App.ExitFailure;
            }

            return written ? App.ExitOk : App.ExitFailure;
        }
    }

    private static string FontPath => Path.Combine(AppServices.ContentPath, "fonts", "DejaVuSans-Bold.ttf");
}
