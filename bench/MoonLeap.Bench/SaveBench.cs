namespace MoonLeap.Bench;

internal static class SaveBench
{
    public static void Run(TextWriter output)
    {
    }
}
