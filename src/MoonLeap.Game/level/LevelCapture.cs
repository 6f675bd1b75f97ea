namespace MoonLeap.Game;

/// <summary>The authoring tool "levels capture": generates a course and stores it as a level file.</summary>
public static class LevelCapture
{
    /// <summary>Returns the exit code.</summary>
    public static int Run(int stage, int moons, int difficulty, int seed, string outFile, TextWriter output, TextWriter error)
    {
        error.WriteLine("levels capture is not available yet");
        return 1;
    }
}
