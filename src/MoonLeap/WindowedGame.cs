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
        // The pictures are drawn, and then the game started, while the window opens. A plain thread starts at
        // once, where the task pool's first use costs tens of milliseconds.
        var art = new Thread(GameArt.Load) { IsBackground = true, Name = "art" };
        art.Start();
        DesktopWindow window;
        GameSession? started = null;
        ProofRunner.Install();
        try
        {
            window = DesktopWindow.Open(Title, FontPath, (input, audio) =>
            {
                art.Join();
                started = GameSession.Start(options, input, audio);
            });
        }
        catch (Exception e) when (e is WindowUnavailableException or DllNotFoundException)
        {
            art.Join();
            started?.Dispose();
            error.WriteLine($"moonleap: cannot open the window: {e.Message}");
            error.WriteLine("moonleap: --headless runs the game without one.");
            return App.ExitFailure;
        }

        using (window)
        {
            window.SetIcon(GameArt.Logo.Texture);
            using var session = started!;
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
