namespace MoonLeap.Bench;

/// <summary>Prints figures as "name value unit", one a line. Usage: bench [engine|save|gameplay|services]...</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var which = args.Length == 0 ? new[] { "engine", "save", "gameplay", "services" } : args;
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
                case "services":
                    ServicesBench.Run(Console.Out);
                    break;
                default:
                    Console.Error.WriteLine($"unknown bench \"{w}\"; use engine, save, gameplay or services");
                    return 2;
            }
        }

        return 0;
    }
}
