using MoonLeap.Engine;
using MoonLeap.Game;

namespace MoonLeap;

/// <summary>
/// A run with no window: the logic frames run as fast as the machine allows, and one JSON line is
/// printed at exit. The debug log stays off standard output so the line can be read by a program.
/// </summary>
public static class HeadlessRun
{
    public static int Run(LaunchOptions options, TextWriter output, TextWriter error)
    {
        Log.ConsoleIsStdErr = true;

        // No browser starts in a run without a window: a link that would open is written to the log.
        var links = new UrlOpener(static (_, url) => Log.Write("link opened: " + url));
        using var session = GameSession.Start(options, deviceInput: null, audio: null, urlOpener: links);
        var host = session.Host;
        var limit = session.FrameLimit ?? long.MaxValue;
        while (host.Clock.Frame < limit && !host.QuitRequested)
        {
            host.Step();
        }

        session.Quit();
        output.WriteLine(RunReport.Build(host));
        if (session.Replay?.Failure is { } failure)
        {
            error.WriteLine("moonleap: " + failure);
            return App.ExitFailure;
        }

        return App.ExitOk;
    }
}
