using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// A small file of the data folder that keeps two numbers per level, by the SHA-256 of the level file's
/// bytes: a header line, then "HASH A B" a line. A level copied in from elsewhere, or changed since, has
/// another hash and so starts with no record. The proofs (frames and coins of the autopilot's win) and the
/// custom levels' bests (score and frames) are two such files. A file that is not one (damaged, too large,
/// not a plain file) is kept aside as NAME.unreadable-DATE, and the records start afresh.
/// </summary>
public sealed class LevelRecords
{
    /// <summary>Far more levels than anyone makes; the oldest records go beyond it.</summary>
    public const int MaxEntries = 2_000;

    /// <summary>A line is 64 hex digits and two numbers: 2,000 of them stay under 200 KB.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>The autopilot's wins on this machine: frames and coins.</summary>
    public static readonly LevelRecords Proofs = new("level-proofs.txt", "moonleap-proofs 1");

    /// <summary>The player's best win of each custom level: score and frames (the save keeps none for them).</summary>
    public static readonly LevelRecords Bests = new("custom-bests.txt", "moonleap-custom-bests 1");

    private readonly Lock _gate = new();
    private readonly string _header;

    private LevelRecords(string fileName, string header)
    {
        FileName = fileName;
        _header = header;
    }

    public string FileName { get; }

    public static string HashOf(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>Every record of the data folder, by hash (read once for a page of levels).</summary>
    public Dictionary<string, (int A, int B)> ReadAll(string folder)
    {
        lock (_gate)
        {
            return Read(folder);
        }
    }

    /// <summary>Adds or renews a record; <paramref name="keep"/> says whether an old one stands instead (a better best).</summary>
    public void Record(string folder, string hash, int a, int b, Func<(int A, int B), bool>? keep = null)
    {
        lock (_gate)
        {
            var all = Read(folder);
            if (all.TryGetValue(hash, out var old) && keep != null && keep(old))
            {
                return;
            }

            all.Remove(hash);
            var sb = new StringBuilder(_header).Append('\n');
            var skip = Math.Max(0, all.Count + 1 - MaxEntries);
            foreach (var (h, v) in all)
            {
                if (skip-- > 0)
                {
                    continue;
                }

                Line(sb, h, v.A, v.B);
            }

            Line(sb, hash, a, b);
            if (!SaveFileStore.TryReplace(Path.Combine(folder, FileName), Encoding.UTF8.GetBytes(sb.ToString()), out var problem))
            {
                Log.Write($"{FileName}: not written: {problem}");
            }
        }
    }

    private static void Line(StringBuilder sb, string hash, int a, int b) =>
        sb.Append(hash).Append(' ').Append(a.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(b.ToString(CultureInfo.InvariantCulture)).Append('\n');

    // Insertion order is kept, so the oldest records are the first dropped.
    private Dictionary<string, (int A, int B)> Read(string folder)
    {
        var result = new Dictionary<string, (int A, int B)>(StringComparer.Ordinal);
        var path = Path.Combine(folder, FileName);
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return result;
        }
        catch (FileRefusedException e) when (e.Kind != FileKind.Regular)
        {
            // A link or a pipe is left exactly as it is; nothing is written through it either.
            Log.Write($"{FileName} is not read: {e.Message}");
            return result;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Damaged(path, null, e.Message, result);
        }

        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return Damaged(path, bytes, "it is not UTF-8 text", result);
        }

        var lines = text.Split('\n');
        if (lines[0] != _header)
        {
            return Damaged(path, bytes, $"it does not start with \"{_header}\"", result);
        }

        for (var i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
            {
                continue;
            }

            var w = lines[i].Split(' ');
            if (w.Length != 3 || w[0].Length != 64 || !IsHex(w[0])
                || !int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out var a)
                || !int.TryParse(w[2], NumberStyles.None, CultureInfo.InvariantCulture, out var b))
            {
                return Damaged(path, bytes, $"line {i + 1} is not a record", new Dictionary<string, (int A, int B)>(StringComparer.Ordinal));
            }

            result[w[0]] = (a, b);
        }

        return result;
    }

    private Dictionary<string, (int A, int B)> Damaged(string path, byte[]? bytes, string why, Dictionary<string, (int A, int B)> fresh)
    {
        var kept = SaveFileStore.TryKeepAside(path, bytes, out var aside) ? "kept aside as " + Path.GetFileName(aside) : "left as it is";
        Log.Write($"{FileName} is damaged ({why}): {kept}; its records start afresh");
        fresh.Clear();
        return fresh;
    }

    private static bool IsHex(string s)
    {
        foreach (var c in s)
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f'))
            {
                return false;
            }
        }

        return true;
    }
}
