using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using MoonLeap.Game;

namespace MoonLeap;

/// <summary>
/// The editor's "Prove": this same program, started again as "levels prove FILE" on a copy of the level in a
/// temporary folder, so the autopilot's play has a host, a save and a log of its own and the window's game
/// goes on untouched. Its progress lines move the editor's bar; cancelling ends the process.
/// </summary>
internal static class ProofRunner
{
    /// <summary>The runner for the editor, when this program can start itself again; null otherwise.</summary>
    public static Func<string, Action<float>, CancellationToken, ProofOutcome>? Find() => Command() != null ? Run : null;

    /// <summary>The program and the arguments before the verb: the app host itself, or "dotnet MoonLeap.dll".</summary>
    private static (string File, string[] Prefix)? Command()
    {
        var process = Environment.ProcessPath;
        if (string.IsNullOrEmpty(process))
        {
            return null;
        }

        if (Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            // "dotnet moonleap.dll": the game's own assembly beside it.
            var dll = Path.Combine(AppContext.BaseDirectory, typeof(ProofRunner).Assembly.GetName().Name + ".dll");
            return File.Exists(dll) ? (process, [dll]) : null;
        }

        return (process, []);
    }

    private static ProofOutcome Run(string json, Action<float> progress, CancellationToken cancel)
    {
        var command = Command() ?? throw new InvalidOperationException("the program cannot start itself again");
        var folder = Directory.CreateTempSubdirectory("moonleap-proof-").FullName;
        try
        {
            var file = Path.Combine(folder, "level.json");
            File.WriteAllText(file, json);
            var start = new ProcessStartInfo(command.File)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                CreateNoWindow = true,
            };
            foreach (var a in command.Prefix)
            {
                start.ArgumentList.Add(a);
            }

            start.ArgumentList.Add("levels");
            start.ArgumentList.Add("prove");
            start.ArgumentList.Add(file);
            using var child = Process.Start(start) ?? throw new InvalidOperationException("the autopilot's process did not start");
            using var stop = cancel.Register(() =>
            {
                try
                {
                    child.Kill(entireProcessTree: true);
                }
                catch (InvalidOperationException)
                {
                    // It has already ended.
                }
            });
            child.ErrorDataReceived += static (_, _) => { };
            child.BeginErrorReadLine();
            string? last = null;
            while (child.StandardOutput.ReadLine() is { } line)
            {
                var w = line.Split(' ');
                if (w.Length == 4 && w[0] == "progress" && int.TryParse(w[1], CultureInfo.InvariantCulture, out var f) && int.TryParse(w[3], CultureInfo.InvariantCulture, out var cap) && cap > 0)
                {
                    progress((float)f / cap);
                }
                else
                {
                    last = line;
                }
            }

            child.WaitForExit();
            if (cancel.IsCancellationRequested)
            {
                return new ProofOutcome(false, 0, 0, "cancelled", null);
            }

            return Parse(last);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A leftover temporary folder does no harm.
            }
        }
    }

    /// <summary>"won FRAMES COINS" or "lost FRAMES X Y REASON…".</summary>
    internal static ProofOutcome Parse(string? line)
    {
        var w = (line ?? "").Split(' ', 5);
        if (w.Length == 3 && w[0] == "won" && int.TryParse(w[1], CultureInfo.InvariantCulture, out var frames) && int.TryParse(w[2], CultureInfo.InvariantCulture, out var coins))
        {
            return new ProofOutcome(true, frames, coins, "won", null);
        }

        if (w.Length == 5 && w[0] == "lost" && int.TryParse(w[1], CultureInfo.InvariantCulture, out frames)
            && float.TryParse(w[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) && float.TryParse(w[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
        {
            return new ProofOutcome(false, frames, 0, $"{w[4]} at frame {frames}", new Vector2(x, y));
        }

        return new ProofOutcome(false, 0, 0, "the autopilot ended without a result", null);
    }
}
