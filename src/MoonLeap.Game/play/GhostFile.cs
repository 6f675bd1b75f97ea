using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The best run of a level: ghosts/KEY.ghost in the data folder. A text line "moonleap-ghost 1 KEY FRAMES
/// SCORE" and then, for every frame of the run, the ball's x, y and size as little-endian floats. KEY names
/// the level ("level-7", "custom-" and the start of a custom file's hash, or "endless-SEED"), so a ghost
/// copied to another level's name is known as another level's and dropped.
/// </summary>
public static class GhostFile
{
    public const string FolderName = "ghosts";
    private const string Magic = "moonleap-ghost 1";

    /// <summary>The longest run kept: the five minutes the level check gives a level.</summary>
    public const int MaxFrames = 18_000;

    /// <summary>Values per frame: x, y and the ball's size.</summary>
    public const int Stride = 3;

    /// <summary>The header and every frame at most: a file larger than this is no ghost.</summary>
    public const int MaxFileBytes = 128 + MaxFrames * Stride * sizeof(float);

    // The course never reaches this far; a value beyond it is damage.
    private const float MaxCoordinate = 1_000_000f;

    public static string PathFor(string dataFolder, string key) => Path.Combine(dataFolder, FolderName, key + ".ghost");

    /// <summary>The ghost of a level: null, with a log line, when it is missing, damaged, too large or another level's.</summary>
    public static float[]? TryRead(string dataFolder, string key, out int frames) => TryRead(dataFolder, key, out frames, out _);

    /// <summary>As <see cref="TryRead(string, string, out int)"/>, with the score the run ended on.</summary>
    public static float[]? TryRead(string dataFolder, string key, out int frames, out int score)
    {
        frames = 0;
        score = 0;
        var path = PathFor(dataFolder, key);
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"ghost {key}: dropped: {e.Message}");
            return null;
        }

        var end = Array.IndexOf(bytes, (byte)'\n');
        var header = end > 0 && end < 128 ? Encoding.ASCII.GetString(bytes, 0, end).Split(' ') : [];
        if (header.Length != 5 || header[0] + " " + header[1] != Magic
            || !int.TryParse(header[3], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1 || frames > MaxFrames
            || !int.TryParse(header[4], NumberStyles.None, CultureInfo.InvariantCulture, out score))
        {
            Log.Write($"ghost {key}: dropped: it is not a ghost file");
            frames = 0;
            return null;
        }

        if (header[2] != key)
        {
            Log.Write($"ghost {key}: dropped: it is the ghost of {header[2]}, another level");
            frames = 0;
            return null;
        }

        if (bytes.Length - end - 1 != frames * Stride * sizeof(float))
        {
            Log.Write($"ghost {key}: dropped: it holds {bytes.Length - end - 1} bytes of path for {frames} frames");
            frames = 0;
            return null;
        }

        var path3 = new float[frames * Stride];
        for (var i = 0; i < path3.Length; i++)
        {
            var v = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(end + 1 + i * sizeof(float)));
            if (!float.IsFinite(v) || MathF.Abs(v) > MaxCoordinate)
            {
                Log.Write($"ghost {key}: dropped: frame {i / Stride} holds a value out of range");
                frames = 0;
                return null;
            }

            path3[i] = v;
        }

        return path3;
    }

    /// <summary>Writes a run's path whole (a new file replaces the old one only once complete).</summary>
    public static void Write(string dataFolder, string key, ReadOnlySpan<float> path, int frames, int score = 0)
    {
        var header = Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{Magic} {key} {frames} {Math.Max(0, score)}\n"));
        var bytes = new byte[header.Length + frames * Stride * sizeof(float)];
        header.CopyTo(bytes, 0);
        for (var i = 0; i < frames * Stride; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(header.Length + i * sizeof(float)), path[i]);
        }

        var folder = Path.Combine(dataFolder, FolderName);
        var kind = SafeFile.KindOf(folder);
        if (kind is not (FileKind.Missing or FileKind.Directory))
        {
            Log.Write($"ghost {key}: not written: {FolderName} in the data folder is not a folder");
            return;
        }

        Directory.CreateDirectory(folder);
        if (!SaveFileStore.TryReplace(PathFor(dataFolder, key), bytes, out var problem))
        {
            Log.Write($"ghost {key}: not written: {problem}");
        }
    }
}
