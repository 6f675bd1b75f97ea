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
        // While the window opens, what the loader shows is painted and, beside it, the game started (it hands
        // out pictures before they are painted); the rest (the menu's pictures first) is painted on a worker
        // once the first frame is on the screen. A plain thread starts at once, where the task pool's first
        // use costs tens of milliseconds.
        var art = new Thread(GameArt.LoadFirst) { IsBackground = true, Name = "art" };
        art.Start();
        DesktopWindow window;
        GameSession? started = null;
        var proofs = ProofRunner.Find();
        try
        {
            window = DesktopWindow.Open(Title, FontPath, DisplayFontPath, (input, audio) => started = GameSession.Start(options, input, audio, proofs: proofs), () => RememberedPlacement(started!.Run.Preferences));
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
            window.FirstFrameShown += static () => new Thread(PaintTheRest) { IsBackground = true, Name = "art", Priority = ThreadPriority.BelowNormal }.Start();
            window.SetIconWhenPainted(GameArt.Logo.Texture);
            using var session = started!;
            var host = session.Host;
            host.Window = window;
            window.FullScreenChanged += on => KeepFullScreen(session.Run.Preferences, on);
            // A machine-readable line beside each F12 screenshot and at the end of the log: what scripted checks of the window read back.
            window.ReplayKeyPressed += () => session.SaveReplayExcerpt();
            var written = window.Run(host, session.FrameLimit, options.Screenshots, Path.Combine(session.DataFolder, "screenshots"), () => Log.Write("run report: " + RunReport.Build(host)));
            KeepPlacement(session.Run.Preferences, window);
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

    /// <summary>
    /// Paints the menu's and the play's pictures while the loader runs, then reads the level files; what is
    /// not painted or read yet when it is wanted is painted or read then.
    /// </summary>
    private static void PaintTheRest()
    {
        try
        {
            GameArt.LoadRest();
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"painting the art ahead failed: {e.InnerException?.Message ?? e.Message}");
        }

        try
        {
            GameManager.instance?.ReadLevelsAhead();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The level pages meet the same problem when they ask for the levels, and say so there.
            Log.Error($"reading the level files ahead failed: {e.Message}");
        }
    }

    // The game's preferences and the window meet here: the window layer knows nothing of the game.
    private static (WindowPlace? Place, bool FullScreen) RememberedPlacement(Preferences preferences)
    {
        return (preferences.Window is { } w ? new WindowPlace(w.X, w.Y, w.Width, w.Height) : null, preferences.FullScreen);
    }

    private static void KeepFullScreen(Preferences preferences, bool on)
    {
        if (preferences.FullScreen != on)
        {
            preferences.FullScreen = on;
            preferences.Save();
        }
    }

    /// <summary>The window's place as the run ends, for the next start (a full-screen window keeps its place from before).</summary>
    private static void KeepPlacement(Preferences preferences, DesktopWindow window)
    {
        var place = window.WindowedPlace;
        var placement = new WindowPlacement(place.X, place.Y, place.Width, place.Height);
        if (placement.IsPlausible && (placement != preferences.Window || preferences.FullScreen != window.FullScreen))
        {
            preferences.Window = placement;
            preferences.FullScreen = window.FullScreen;
            preferences.Save();
        }
    }

    private static string FontPath => Path.Combine(AppServices.ContentPath, "fonts", "DejaVuSans-Bold.ttf");

    /// <summary>The rounded face of the logo, the titles and the big numbers.</summary>
    private static string DisplayFontPath => Path.Combine(AppServices.ContentPath, "fonts", "Comfortaa-Bold.ttf");
}
