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
}
