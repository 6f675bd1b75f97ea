namespace MoonLeap.Bench;

internal static class GameplayBench
{
    public static void Run(TextWriter output)
    {
    }
}
