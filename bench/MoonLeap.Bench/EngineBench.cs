namespace MoonLeap.Bench;

internal static class EngineBench
{
    public static void Run(TextWriter output)
    {
    }
}
