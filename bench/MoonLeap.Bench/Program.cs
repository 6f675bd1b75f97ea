using BenchmarkDotNet.Running;

namespace MoonLeap.Bench;

/// <summary>
/// Usage: bench [engine|save|gameplay|services|startup|window]... prints scenario figures as "name value unit", one a line
/// (the first five without arguments; window only when named: it opens windows for about three minutes).
/// bench micro [BenchmarkDotNet options] runs the codec's micro-benchmarks instead. `window --game FILE` runs a
/// published game executable (a NativeAOT or ReadyToRun build) in the window bench instead of the one built beside it.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "micro")
        {
            var summaries = BenchmarkRunner.Run(new[] { typeof(CodecBench), typeof(EncodeBench) }, args: args[1..]);
            return summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success)) ? 1 : 0;
        }

        var which = args.Length == 0 ? new[] { "engine", "save", "gameplay", "services", "startup" } : args;
        for (var i = 0; i < which.Length; i++)
        {
            var w = which[i];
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
                case "startup":
                    if (StartupBench.Run(Console.Out) != 0)
                    {
                        return 1;
                    }

                    break;
                case "window":
                    string? published = null;
                    if (i + 1 < which.Length && which[i + 1] == "--game")
                    {
                        if (i + 2 >= which.Length)
                        {
                            Console.Error.WriteLine("window --game needs the game's executable");
                            return 2;
                        }

                        published = Path.GetFullPath(which[i + 2]);
                        i += 2;
                    }

                    if (WindowBench.Run(Console.Out, published) != 0)
                    {
                        return 1;
                    }

                    break;
                default:
                    Console.Error.WriteLine($"unknown bench \"{w}\"; use engine, save, gameplay, services, startup, window or micro");
                    return 2;
            }
        }

        return 0;
    }
}
