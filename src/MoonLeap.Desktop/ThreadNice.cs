using System.Runtime.InteropServices;

namespace MoonLeap.Desktop;

/// <summary>
/// Work that only gets ahead of need (compiling code early, painting pictures before they are drawn) runs
/// at the lowest priority, so on a machine of few cores it takes only the time that the start-up leaves
/// idle instead of slowing the window's opening. .NET does not hand a thread's priority on to Linux,
/// where each thread has a niceness of its own: it is set here for the calling thread.
/// </summary>
internal static partial class ThreadNice
{
    private const int PrioProcess = 0;

    private const int Nicest = 19;

    /// <summary>The calling thread runs only when nothing else wants the core (Linux; elsewhere nothing changes).</summary>
    public static void MakeThisThreadNicest()
    {
        if (OperatingSystem.IsLinux())
        {
            // "Who" 0 is the calling thread. A failure leaves the thread as it was: only a head start is at stake.
            _ = SetPriority(PrioProcess, 0, Nicest);
        }
    }

    [LibraryImport("libc", EntryPoint = "setpriority", SetLastError = false)]
    private static partial int SetPriority(int which, uint who, int priority);
}
