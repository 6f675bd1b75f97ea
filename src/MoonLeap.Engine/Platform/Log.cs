using System.Text;

namespace MoonLeap.Engine;

/// <summary>
/// The debug log: each line goes to the console (unless quiet) and to player.log in the data folder.
/// At start-up the previous run's log is kept as player-prev.log. Lines are also kept in memory
/// (the last few thousand) for tests and tools.
/// </summary>
public static class Log
{
    private const int MemoryLines = 4096;
    private static readonly object s_lock = new();
    private static readonly Queue<string> s_recent = new();
    private static StreamWriter? s_file;

    // A repeated failure is written in full this many times, then once every RepeatSummaryEvery (about once a minute at 60 a second).
    private const int FullRepeats = 5;
    private const int RepeatSummaryEvery = 3600;
    private const int MaxExceptionKinds = 1024;
    private static readonly Dictionary<string, int> s_exceptionCounts = new(StringComparer.Ordinal);

    /// <summary>When false, lines are not written to the console (headless tools print JSON there).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Console lines go to standard error instead of standard output.</summary>
    public static bool ConsoleIsStdErr { get; set; }

    public static int ErrorCount { get; private set; }

    public static int ExceptionCount { get; private set; }

    /// <summary>Called for every line (after it is written).</summary>
    public static event Action<string>? LineWritten;

    /// <summary>Starts writing player.log in the folder; the previous one becomes player-prev.log.</summary>
    public static void OpenFile(string folder)
    {
        lock (s_lock)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(folder);
                var path = Path.Combine(folder, "player.log");
                var prev = Path.Combine(folder, "player-prev.log");
                if (File.Exists(path))
                {
                    File.Move(path, prev, overwrite: true);
                }

                s_file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                s_file = null;
                Console.Error.WriteLine($"log: cannot write player.log in {folder}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
        }
    }

    /// <summary>A debug line, written exactly as given.</summary>
    public static void Write(string line)
    {
        lock (s_lock)
        {
            s_recent.Enqueue(line);
            if (s_recent.Count > MemoryLines)
            {
                s_recent.Dequeue();
            }

            if (ToConsole)
            {
                (ConsoleIsStdErr ? Console.Error : Console.Out).WriteLine(line);
            }

            try
            {
                s_file?.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full or vanished disk ends the file log; the console and memory keep going.
                var file = s_file;
                s_file = null;
                try
                {
                    file?.Dispose();
                }
                catch (IOException)
                {
                }
            }
        }

        LineWritten?.Invoke(line);
    }

    public static void Warning(string line) => Write("warning: " + line);

    public static void Error(string line)
    {
        lock (s_lock)
        {
            ErrorCount++;
        }

        Write("error: " + line);
    }

    /// <summary>
    /// An exception with its stack, and where it happened. The same failure in the same place (a behaviour
    /// that throws every frame) is written in full a few times, then only as a count now and then, so a
    /// long run cannot fill the disk with one repeated stack.
    /// </summary>
    public static void Exception(Exception e, string where)
    {
        var key = where + "|" + e.GetType().FullName + "|" + e.Message;
        int seen;
        lock (s_lock)
        {
            ExceptionCount++;
            if (s_exceptionCounts.Count >= MaxExceptionKinds && !s_exceptionCounts.ContainsKey(key))
            {
                s_exceptionCounts.Clear();
            }

            s_exceptionCounts.TryGetValue(key, out seen);
            s_exceptionCounts[key] = ++seen;
        }

        if (seen <= FullRepeats)
        {
            Write($"exception in {where}: {e}");
        }
        else if (seen % RepeatSummaryEvery == 0)
        {
            Write($"exception in {where}: {e.GetType().Name}: {e.Message} (repeated {seen} times)");
        }
    }

    /// <summary>The lines kept in memory, oldest first.</summary>
    public static string[] RecentLines()
    {
        lock (s_lock)
        {
            return s_recent.ToArray();
        }
    }

    public static void ClearRecent()
    {
        lock (s_lock)
        {
            s_recent.Clear();
            s_exceptionCounts.Clear();
            ErrorCount = 0;
            ExceptionCount = 0;
        }
    }
}
