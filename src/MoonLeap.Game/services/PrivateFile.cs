using System.Security.Cryptography;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>Small files of the services that only the player may read (the push token, the install id).</summary>
internal static class PrivateFile
{
    /// <summary>
    /// Writes a new file in place of whatever stands at the path: a link planted there is removed, never
    /// followed, and the file is made readable by the player only.
    /// </summary>
    public static void Write(string path, string text)
    {
        if (File.Exists(path) || new FileInfo(path).LinkTarget != null)
        {
            File.Delete(path);
        }

        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using var writer = new StreamWriter(path, options);
        writer.Write(text);
    }

    /// <summary>
    /// The random value kept at the path (what <paramref name="readKept"/> finds there), or a new one of
    /// <paramref name="randomBytes"/> bytes in hex, written for the next run. When the file cannot be read or
    /// written, the warning <paramref name="cannotKeep"/> makes of the reason is logged and a fresh value serves this run alone.
    /// </summary>
    public static string ReadOrMake(string path, int randomBytes, Func<string, string?> readKept, Func<string, string> cannotKeep)
    {
        try
        {
            if (readKept(path) is { } kept)
            {
                return kept;
            }

            var made = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(randomBytes));
            Write(path, made);
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(cannotKeep(e.Message));
            return Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(randomBytes));
        }
    }
}
