using System.Runtime.CompilerServices;
using MoonLeap.Engine;

// Test classes run in parallel, except those that share the process's state (a game run, the log, the
// environment, whole runs of the executable): they run one at a time in the OneAtATime collection.
[assembly: CollectionBehavior(DisableTestParallelization = false)]

namespace MoonLeap.Game.Tests;

internal static class TestRun
{
    /// <summary>
    /// No test may write into the player's real data folder: a run or tool started without a folder of its own
    /// finds the system's data folder under a throwaway one for this test run.
    /// </summary>
    [ModuleInitializer]
    internal static void UseThrowawayDataFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "moonleap-tests-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder);
        Environment.SetEnvironmentVariable("APPDATA", folder);
    }
}
