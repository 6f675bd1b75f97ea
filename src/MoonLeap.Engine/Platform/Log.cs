using System.Text;

namespace MoonLeap.Engine;

/// <summary>
/// The debug log: each line goes to the console (unless quiet) and to player.log in the data folder.
/// At start-up the previous run's log is kept as player-prev.log. Lines are also kept in memory
/// (the last few thousand) for tests and tools. The file never grows past <see cref="MaxFileBytes"/>: when
/// it would, its older half is dropped in place, so a long run can never use up the room the save needs.
/// A write that fails (a full disk) is said once on the console; the game and the console log go on.
/// </summary>
public static class Log
{
    private const int MemoryLines = 4096;

    /// <summary>
    /// A line kept in memory is cut to this many characters (the file and the console get it whole): the
    /// longest line the game writes is a few hundred, and 4,096 runaway dumps must not hold hundreds of MB.
    /// </summary>
    public const int MaxKeptLineLength = 2048;

    /// <summary>Ends a kept line that was cut.</summary>
    public const string CutMark = " …(cut)";
    private static readonly object s_lock = new();
    private static readonly Queue<string> s_recent = new();
    private static Stream? s_file;
    private static long s_fileBytes;
    private static bool s_failureShown;
    private static string? s_fileFolder;
    private static long s_nextSpaceCheck;

    /// <summary>The log stops writing its file while the disk has less room than this: hundreds of saves' worth, kept for them.</summary>
    public const long MinFreeDiskBytes = 4L * 1024 * 1024;

    // Free room is looked at again after this much log: rarely enough to cost nothing, often enough to stop in time.
    private const long SpaceCheckEvery = 64 * 1024;

    /// <summary>The room left on the disk holding a folder (tests stand in for a nearly full disk).</summary>
    internal static Func<string, long> FreeDiskBytes { get; set; } = static folder => new DriveInfo(folder).AvailableFreeSpace;
    private static byte[] s_lineBytes = new byte[256];

    /// <summary>The most player.log may hold: days of ordinary play, far below what any disk can spare.</summary>
    public const long DefaultMaxFileBytes = 5L * 1024 * 1024;

    /// <summary>The cap of player.log (tests lower it).</summary>
    internal static long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>The first line of a log whose older half was dropped.</summary>
    public const string DroppedLine = "(older lines of this run were dropped to keep the log small)";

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

    /// <summary>Called for every line (after it is written), on the thread that wrote it: background writers log their failures too.</summary>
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
                // Renaming moves whatever stands there (a link included) without following it; the new
                // file is then created fresh, so a link planted at the name never redirects the log.
                if (SafeFile.KindOf(path) != FileKind.Missing)
                {
                    File.Move(path, prev, overwrite: true);
                }

                UseFile(new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0), folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                s_file = null;
                Console.Error.WriteLine($"log: cannot write player.log in {folder}: {e.Message}");
            }
        }
    }

    /// <summary>Writes the file log to a stream of the caller's (tests: a disk that fills up).</summary>
    internal static void UseFile(Stream stream, string? folder = null)
    {
        lock (s_lock)
        {
            CloseFile();
            s_file = stream;
            s_fileBytes = stream.Length;
            s_failureShown = false;
            s_fileFolder = folder;
            s_nextSpaceCheck = 0;
        }
    }

    public static void CloseFile()
    {
        lock (s_lock)
        {
            var file = s_file;
            s_file = null;
            try
            {
                file?.Dispose();
            }
            catch (IOException)
            {
                // Nothing was buffered; a failing close loses nothing.
            }
        }
    }

    /// <summary>A debug line, written exactly as given.</summary>
    public static void Write(string line)
    {
        lock (s_lock)
        {
            s_recent.Enqueue(line.Length <= MaxKeptLineLength ? line : Cut(line));
            if (s_recent.Count > MemoryLines)
            {
                s_recent.Dequeue();
            }

            if (ToConsole)
            {
                (ConsoleIsStdErr ? Console.Error : Console.Out).WriteLine(line);
            }

            if (s_file != null)
            {
                WriteToFile(line);
            }
        }

        LineWritten?.Invoke(line);
    }

    private static string Cut(string line)
    {
        var keep = MaxKeptLineLength - CutMark.Length;
        if (char.IsHighSurrogate(line[keep - 1]))
        {
            keep--;
        }

        return string.Concat(line.AsSpan(0, keep), CutMark);
    }

    // Under s_lock. One write per line, nothing buffered: a killed game loses no line it wrote.
    private static void WriteToFile(string line)
    {
        var length = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (s_lineBytes.Length < length)
        {
            s_lineBytes = new byte[Math.Max(length, s_lineBytes.Length * 2)];
        }

        var n = Encoding.UTF8.GetBytes(line, s_lineBytes);
        // A line never takes more than half the file (only a runaway dump could be this long).
        n = (int)Math.Min(n, MaxFileBytes / 2 - 1);
        s_lineBytes[n++] = (byte)'\n';
        try
        {
            if (s_fileBytes >= s_nextSpaceCheck && !RoomLeftForSaves())
            {
                return;
            }

            if (s_fileBytes + n > MaxFileBytes)
            {
                DropOlderHalf(n);
            }

            s_file!.Write(s_lineBytes, 0, n);
            s_fileBytes += n;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            // A full or vanished disk ends the file log; the console and memory keep going.
            CloseFile();
            ShowFailureOnce($"writing player.log failed ({e.Message}); the log goes on on the console only");
        }
    }

    // Under s_lock. False, with the file log ended and one console line, when the disk is nearly full.
    private static bool RoomLeftForSaves()
    {
        s_nextSpaceCheck = s_fileBytes + SpaceCheckEvery;
        if (s_fileFolder == null)
        {
            return true;
        }

        long free;
        try
        {
            free = FreeDiskBytes(s_fileFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return true; // nothing known: the cap still bounds the file
        }

        if (free >= MinFreeDiskBytes)
        {
            return true;
        }

        CloseFile();
        ShowFailureOnce($"the disk holding player.log has only {free} bytes free; the rest is left to the save, and the log goes on on the console only");
        return false;
    }

    private static void ShowFailureOnce(string message)
    {
        if (!s_failureShown)
        {
            s_failureShown = true;
            Console.Error.WriteLine("log: " + message);
        }
    }

    // Keeps the newer half of the file (from a line start) in place: shrinking needs no free space on the disk.
    private static void DropOlderHalf(int incoming)
    {
        var file = s_file!;
        var keep = (int)Math.Min(s_fileBytes, Math.Max(0, MaxFileBytes / 2 - incoming));
        var tail = new byte[keep];
        file.Position = s_fileBytes - keep;
        file.ReadExactly(tail);
        var start = Array.IndexOf(tail, (byte)'\n') + 1; // the first whole line
        var marker = Encoding.UTF8.GetBytes(DroppedLine + "\n");
        file.Position = 0;
        file.Write(marker);
        file.Write(tail, start, keep - start);
        s_fileBytes = marker.Length + keep - start;
        file.SetLength(s_fileBytes);
        file.Position = s_fileBytes;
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
