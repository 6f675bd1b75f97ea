using System.Globalization;
using System.Text;
using System.Text.Json;
using MoonLeap.Engine;
using MoonLeap.Game;

namespace MoonLeap;

public sealed record AnalyticsShowCommand(string? DataDir, int Last) : AppCommand;

/// <summary><c>moonleap analytics show</c>: the last events of the local event log, one readable line each.</summary>
public static class AnalyticsShowTool
{
    public const int DefaultLast = 20;

    /// <summary>More lines than this are no longer "the last few": the files themselves serve better.</summary>
    public const int MaxLast = 100_000;

    public static int Run(AnalyticsShowCommand command, TextWriter output, TextWriter error)
    {
        var dataFolder = DataFolder.Resolve(command.DataDir);
        var folder = Path.Combine(dataFolder, AnalyticsService.FolderName);
        if (SafeFile.KindOf(folder) != FileKind.Missing && !DataSubfolder.TryPrepare(dataFolder, AnalyticsService.FolderName, out _, out var problem, create: false))
        {
            // The game keeps no log there either: what is there is not the game's.
            error.WriteLine($"moonleap: {problem}");
            return App.ExitFailure;
        }

        List<FileInfo> files;
        try
        {
            files = AnalyticsWriter.LogFiles(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"moonleap: {folder} cannot be read: {OutsideText.Clean(e.Message)}");
            return App.ExitFailure;
        }

        if (files.Count == 0)
        {
            output.WriteLine($"no events in {folder}");
            return App.ExitOk;
        }

        // The newest lines are at the end of the newest files: walk back until enough are found.
        var lines = new List<string>(command.Last);
        for (var f = files.Count - 1; f >= 0 && lines.Count < command.Last; f--)
        {
            string[] fileLines;
            try
            {
                // Only a regular file, read with the log's own cap: a named pipe named like a log file would block.
                fileLines = Encoding.UTF8.GetString(SafeFile.ReadAllBytes(files[f].FullName, (int)AnalyticsWriter.MaxTotalBytes)).ReplaceLineEndings("\n").Split('\n');
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"moonleap: {OutsideText.Clean(files[f].Name)} cannot be read: {OutsideText.Clean(e.Message)}");
                continue;
            }

            for (var i = fileLines.Length - 1; i >= 0 && lines.Count < command.Last; i--)
            {
                if (fileLines[i].Length > 0)
                {
                    lines.Add(Describe(fileLines[i]));
                }
            }
        }

        for (var i = lines.Count - 1; i >= 0; i--)
        {
            output.WriteLine(lines[i]);
        }

        return App.ExitOk;
    }

    /// <summary>
    /// One line of the log as a person reads it: time, session, event and its parameters, without control
    /// characters (the file may hold anything: it reaches a terminal). A line the parser finds fault with, in any
    /// way, is shown as unreadable.
    /// </summary>
    public static string Describe(string jsonLine)
    {
        try
        {
            return OutsideText.Clean(Read(jsonLine));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException)
        {
            return "(an unreadable line)";
        }
    }

    private static string Read(string jsonLine)
    {
        using var doc = JsonDocument.Parse(jsonLine);
        var root = doc.RootElement;
        var sb = new StringBuilder(128);
        var time = root.TryGetProperty("time", out var t) && t.ValueKind == JsonValueKind.String
            && DateTime.TryParse(t.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal, out var when)
            ? when.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)
            : "(no time)";
        sb.Append(time).Append("  session ").Append(root.TryGetProperty("session", out var s) ? s.GetRawText() : "?").Append("  ");
        if (root.TryGetProperty("user_properties", out var props) && props.ValueKind == JsonValueKind.Object)
        {
            sb.Append("user properties");
            foreach (var p in props.EnumerateObject())
            {
                sb.Append("  ").Append(p.Name).Append('=').Append(p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.GetRawText());
            }

            return sb.ToString();
        }

        sb.Append(root.GetProperty("event").GetString());
        if (root.TryGetProperty("params", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (var p in list.EnumerateArray())
            {
                sb.Append("  ").Append(p.GetProperty("name").GetString()).Append('=');
                if (p.TryGetProperty("text", out var text))
                {
                    sb.Append('"').Append(text.GetString()).Append('"');
                }
                else if (p.TryGetProperty("long", out var l))
                {
                    sb.Append(l.GetRawText()).Append(" (long)");
                }
                else if (p.TryGetProperty("int", out var n))
                {
                    sb.Append(n.GetRawText());
                }
            }
        }

        return sb.ToString();
    }
}
