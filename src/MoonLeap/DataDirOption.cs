namespace MoonLeap;

/// <summary>
/// The checks of a folder named with --data-dir, apart from how the command line is parsed: an empty or
/// blank name would quietly mean the player's real data folder, so it is refused like a missing value.
/// </summary>
public static class DataDirOption
{
    /// <summary>What is wrong with <paramref name="value"/> as a data folder, or null when it can be one.</summary>
    public static string? Problem(string value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return "--data-dir needs the name of a folder, not an empty or blank one";
        }

        if (value.Contains('\0', StringComparison.Ordinal))
        {
            return "--data-dir: a folder name cannot hold a NUL character";
        }

        string full;
        try
        {
            full = Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--data-dir '{value}' is not a usable folder name ({e.Message})";
        }

        return File.Exists(full) ? $"--data-dir '{value}' is a file, not a folder" : null;
    }

    /// <summary>Returns the value, or throws the usage error (exit code 2) that says what is wrong with it.</summary>
    public static string Checked(string value) => Problem(value) is { } problem ? throw new UsageException(problem) : value;
}
