using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The levels the autopilot has won on this machine, by the SHA-256 of their file's bytes: level-proofs.txt
/// in the data folder, a line "HASH FRAMES COINS" each under the header "moonleap-proofs 1". A level copied
/// in from elsewhere, or changed since, has another hash and shows as not proven until it is proven here.
/// </summary>
public static class LevelProofs
{
    public const string FileName = "level-proofs.txt";
    private const string Header = "moonleap-proofs 1";

    /// <summary>Far more proofs than anyone makes levels; the oldest go beyond it.</summary>
    public const int MaxEntries = 2_000;

    /// <summary>A line is 64 hex digits and two numbers: 2,000 of them stay under 200 KB.</summary>
    public const int MaxFileBytes = 256 * 1024;

    private static readonly Lock Gate = new();

    public static string HashOf(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>The proof of a level file's content, if it has one: its frames and coins.</summary>
    public static (int Frames, int Coins)? Find(string folder, string hash)
    {
        lock (Gate)
        {
            return Read(folder).TryGetValue(hash, out var found) ? found : null;
        }
    }

    /// <summary>Every proof, by hash (read once for a page of levels).</summary>
    public static Dictionary<string, (int Frames, int Coins)> ReadAll(string folder)
    {
        lock (Gate)
        {
            return Read(folder);
        }
    }

    /// <summary>Adds (or renews) a proof; the file is replaced whole.</summary>
    public static void Record(string folder, string hash, int frames, int coins)
    {
        lock (Gate)
        {
            var all = Read(folder);
            all.Remove(hash);
            var sb = new StringBuilder(Header).Append('\n');
            var skip = Math.Max(0, all.Count + 1 - MaxEntries);
            foreach (var (h, v) in all)
            {
                if (skip-- > 0)
                {
                    continue;
                }

                sb.Append(h).Append(' ').Append(v.Frames.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(v.Coins.ToString(CultureInfo.InvariantCulture)).Append('\n');
            }

            sb.Append(hash).Append(' ').Append(frames.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(coins.ToString(CultureInfo.InvariantCulture)).Append('\n');
            if (!SaveFileStore.TryReplace(Path.Combine(folder, FileName), Encoding.UTF8.GetBytes(sb.ToString()), out var problem))
            {
                Log.Write("level proofs: not written: " + problem);
            }
        }
    }

    // Insertion order is kept, so the oldest proofs are the first dropped.
    private static Dictionary<string, (int Frames, int Coins)> Read(string folder)
    {
        var result = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        var path = Path.Combine(folder, FileName);
        string text;
        try
        {
            text = Encoding.UTF8.GetString(SafeFile.ReadAllBytes(path, MaxFileBytes));
        }
        catch (FileNotFoundException)
        {
            return result;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"level proofs: {FileName} is not read: {e.Message}");
            return result;
        }

        var lines = text.Split('\n');
        if (lines[0] != Header)
        {
            Log.Write($"level proofs: {FileName} does not start with \"{Header}\"; no level counts as proven");
            return result;
        }

        for (var i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
            {
                continue;
            }

            var w = lines[i].Split(' ');
            if (w.Length != 3 || w[0].Length != 64 || !IsHex(w[0])
                || !int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out var frames)
                || !int.TryParse(w[2], NumberStyles.None, CultureInfo.InvariantCulture, out var coins))
            {
                Log.Write($"level proofs: line {i + 1} of {FileName} is not a proof and is left out");
                continue;
            }

            result[w[0]] = (frames, coins);
        }

        return result;
    }

    private static bool IsHex(string s)
    {
        foreach (var c in s)
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c))
            {
                return false;
            }
        }

        return true;
    }
}
