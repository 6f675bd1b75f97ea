namespace MoonLeap.Game;

/// <summary>The "save show FILE" tool: prints the record in a save file as one JSON object.</summary>
public static class SaveFileReport
{
    /// <summary>Returns the exit code: 0, or 1 for a damaged file (with a one-line error).</summary>
    public static int Show(string path, TextWriter output, TextWriter error)
    {
        error.WriteLine("save show is not available yet");
        return 1;
    }
}
