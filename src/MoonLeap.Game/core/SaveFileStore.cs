using System.Globalization;
using Microsoft.Win32.SafeHandles;
using MoonLeap.Engine;
using MoonLeap.Game.Nrbf;

namespace MoonLeap.Game;

/// <summary>File handling of the save: whole-file replacement, bounded reads, keeping unreadable files.</summary>
internal static class SaveFileStore
{
    /// <summary>Larger files are not read: a player record is under 2 KB.</summary>
    public const int MaxFileBytes = 1 << 20;

    public const string TempSuffix = ".tmp";

    public const string UnreadableSuffix = ".unreadable-";

    /// <summary>
    /// When set, every save also waits for the disk before the file is replaced. Off by default: the
    /// write is unbuffered, so the temporary file is complete before the one-step replace, and a killed
    /// game always leaves the old or the new record; waiting for the disk costs 0.5 to 1 ms per save on
    /// an SSD (the game saves at every coin), far more on slow disks.
    /// </summary>
    public static bool SyncToDisk { get; set; }

    public static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;

    /// <summary>
    /// Writes the bytes to a temporary file in the same folder (unbuffered, so nothing is left to flush)
    /// and moves it over the save in one step. Whatever stands at the temporary name (a file left by a
    /// killed game, a planted link) is removed first and the file is created new, so no link is ever
    /// followed. On failure the old save is untouched and the temporary file is removed.
    /// </summary>
    public static bool TryReplace(string path, ReadOnlySpan<byte> bytes, out string problem)
    {
        var temp = path + TempSuffix;
        var step = "creating " + Path.GetFileName(temp);
        try
        {
            SafeFileHandle handle;
            try
            {
                handle = CreateNew(temp);
            }
            catch (DirectoryNotFoundException)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(temp))!);
                handle = CreateNew(temp);
            }

            using (handle)
            {
                step = "writing " + Path.GetFileName(temp);
                RandomAccess.Write(handle, bytes, 0);
                if (SyncToDisk)
                {
                    RandomAccess.FlushToDisk(handle);
                }
            }

            step = "replacing " + Path.GetFileName(path);
            File.Move(temp, path, overwrite: true);
            problem = "";
            return true;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            problem = step + ": " + e.Message;
            if (SafeFile.KindOf(temp) == FileKind.Regular)
            {
                try
                {
                    File.Delete(temp);
                }
                catch (Exception cleanup) when (IsFileProblem(cleanup))
                {
                    // Nothing more to do: the next save removes it first.
                }
            }

            return false;
        }
    }

    private static SafeFileHandle CreateNew(string temp)
    {
        // Deleting a link removes the link, never what it points to.
        if (SafeFile.KindOf(temp) is not (FileKind.Missing or FileKind.Directory))
        {
            File.Delete(temp);
        }

        return File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    /// <summary>
    /// Reads the whole file; it must be a regular file. A file larger than any record is refused unread,
    /// as damage (<see cref="SaveFormatException"/>); anything else that keeps it from being read is an
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static byte[] Read(string path)
    {
        try
        {
            return ReadFile(path, MaxFileBytes);
        }
        catch (FileRefusedException e) when (e.Kind == FileKind.Regular)
        {
            throw new SaveFormatException($"the file is larger than any record ({e.Message})");
        }
    }

    /// <summary>How the save is read: tests stand in for a file that cannot be opened (as the superuser, every file can).</summary>
    internal static Func<string, int, byte[]> ReadFile { get; set; } = SafeFile.ReadAllBytes;

    /// <summary>
    /// Moves the file to a new name beside it (or, if it cannot be moved, writes the bytes read from it
    /// there); never overwrites anything. Returns false when neither works.
    /// </summary>
    public static bool TryKeepAside(string path, byte[]? bytes, out string kept)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var attempt = 0; attempt < 100; attempt++)
        {
            kept = path + UnreadableSuffix + stamp + (attempt == 0 ? "" : "-" + attempt.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(kept) || Directory.Exists(kept))
            {
                continue;
            }

            try
            {
                File.Move(path, kept, overwrite: false);
                return true;
            }
            catch (Exception e) when (IsFileProblem(e))
            {
                if (bytes == null)
                {
                    break;
                }

                if (TryCopy(kept, bytes))
                {
                    return true;
                }

                break;
            }
        }

        kept = "";
        return false;
    }

    // A copy that could not be written whole is removed again: a copy that exists is always whole.
    private static bool TryCopy(string kept, byte[] bytes)
    {
        try
        {
            using (var copy = new FileStream(kept, FileMode.CreateNew, FileAccess.Write))
            {
                copy.Write(bytes);
                copy.Flush(flushToDisk: true);
            }

            return true;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            try
            {
                if (SafeFile.KindOf(kept) == FileKind.Regular)
                {
                    File.Delete(kept);
                }
            }
            catch (Exception cleanup) when (IsFileProblem(cleanup))
            {
                // Left behind, but never presented as a copy.
            }

            return false;
        }
    }
}
