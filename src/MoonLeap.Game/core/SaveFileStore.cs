using System.Globalization;
using Microsoft.Win32.SafeHandles;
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
    /// and moves it over the save in one step. On failure the old save is untouched and the temporary file is removed.
    /// </summary>
    public static bool TryReplace(string path, ReadOnlySpan<byte> bytes, out string problem)
    {
        var temp = path + TempSuffix;
        try
        {
            SafeFileHandle handle;
            try
            {
                handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None);
            }
            catch (DirectoryNotFoundException)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(temp))!);
                handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None);
            }

            using (handle)
            {
                RandomAccess.Write(handle, bytes, 0);
                if (SyncToDisk)
                {
                    RandomAccess.FlushToDisk(handle);
                }
            }

            File.Move(temp, path, overwrite: true);
            problem = "";
            return true;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            problem = e.Message;
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (IsFileProblem(cleanup))
            {
                // Nothing more to do: the next save truncates it.
            }

            return false;
        }
    }

    /// <summary>Reads the whole file; a file larger than any record is refused unread.</summary>
    public static byte[] Read(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        if (stream.Length > MaxFileBytes)
        {
            throw new SaveFormatException($"the file holds {stream.Length} bytes, more than a record can ({MaxFileBytes})");
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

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

                try
                {
                    using var copy = new FileStream(kept, FileMode.CreateNew, FileAccess.Write);
                    copy.Write(bytes);
                    copy.Flush(flushToDisk: true);
                    return true;
                }
                catch (Exception e2) when (IsFileProblem(e2))
                {
                    break;
                }
            }
        }

        kept = "";
        return false;
    }
}
