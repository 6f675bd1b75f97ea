using System.Diagnostics;

namespace MoonLeap.Bench;

/// <summary>
/// Runs the code to be measured until the runtime has finished optimising it. Tiered compilation promotes
/// hot methods on a background thread, in batches, after they have been called for a while: a count of
/// calls alone ends too early on a fast machine, so a warm-up lasts both a number of runs and a time.
/// </summary>
internal static class WarmUp
{
    /// <summary>
    /// Long enough for the runtime's promotions of the hot code to settle. Measured on the gameplay bench: after
    /// 15,000 frames alone an endless frame still took four times its warm cost, after one second it took up
    /// to twice; from two seconds on it no longer moved.
    /// </summary>
    public static readonly TimeSpan MinimumTime = TimeSpan.FromSeconds(2);

    public static int Run(Action body, int minimumRuns) => Run(body, minimumRuns, MinimumTime);

    /// <summary>Calls <paramref name="body"/> until both limits are reached; returns the runs made.</summary>
    public static int Run(Action body, int minimumRuns, TimeSpan minimumTime)
    {
        var clock = Stopwatch.StartNew();
        var runs = 0;
        while (runs < minimumRuns || clock.Elapsed < minimumTime)
        {
            body();
            runs++;
        }

        Settle();
        return runs;
    }

    /// <summary>Clears the garbage of the warm-up, so the measured part does not pay for it.</summary>
    public static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
