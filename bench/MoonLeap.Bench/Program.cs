namespace MoonLeap.Bench;

/// <summary>Prints figures as "name value unit", one a line. Usage: bench [engine|save|gameplay|window]... (window is left out unless named: it opens windows for a minute and a half)</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var which = args.Length == 0 ? new[] { "engine", "save", "gameplay" } : args;
        foreach (var w in which)
        {
            switch (w)
            {
                case "engine":
                    EngineBench.Run(Console.Out);
                    break;
                case "save":
                    SaveBench.Run(Console.Out);
                    break;
                case "gameplay":
                    GameplayBench.Run(Console.Out);
                    break;
                case "window":
                    if (WindowBench.Run(Console.Out) != 0)
                    {
                        return 1;
                    }

                    break;
                default:
                    Console.Error.WriteLine($"unknown bench \"{w}\"; use engine, save, gameplay or window");
                    return 2;
            }
        }

        return 0;
    }
}
