namespace MoonLeap.Game;

/// <summary>The tool "levels check": plays every shipped level headless with the autopilot.</summary>
public static class LevelCheck
{
    /// <summary>Prints one line per level and "levels won: W of T"; returns 0 only when all are won.</summary>
    public static int Run(int seed, TextWriter output, TextWriter error)
    {
        error.WriteLine("levels check is not available yet");
        return 1;
    }
}
