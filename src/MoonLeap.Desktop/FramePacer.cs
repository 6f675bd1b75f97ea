using System.Diagnostics;
using System.Runtime.InteropServices;

namespace MoonLeap.Desktop;

/// <summary>
/// Holds drawn frames to the monitor's rate by sleeping until each frame's deadline. The thread sleeps
/// in the system's timer (nanosleep on Linux and macOS), never spinning on the clock; where vsync already
/// holds the frame at the swap, the deadline has passed by then and no sleep is added. A frame that
/// comes in late starts the count again instead of rushing the next frames to catch up.
/// </summary>
internal sealed partial class FramePacer
{
    private readonly long _period;
    private long _deadline;

    public FramePacer(int framesPerSecond)
    {
        _period = Stopwatch.Frequency / Math.Max(1, framesPerSecond);
        _deadline = Stopwatch.GetTimestamp() + _period;
    }

    /// <summary>Waits for the end of this frame's time slot.</summary>
    public void Wait()
    {
        var now = Stopwatch.GetTimestamp();
        if (now >= _deadline)
        {
            // Late by more than a whole frame: the slots start again from now.
            _deadline = now - _deadline > _period ? now + _period : _deadline + _period;
            return;
        }

        Sleep(_deadline - now);
        _deadline += _period;
    }

    private static void Sleep(long ticks)
    {
        var nanoseconds = ticks * (1_000_000_000.0 / Stopwatch.Frequency);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            var wait = new TimeSpec { Seconds = (nint)(nanoseconds / 1e9), Nanoseconds = (nint)(nanoseconds % 1e9) };
            // Interrupted by a signal, it sleeps the rest; a failure (there is none for a valid span) just ends the wait.
            while (NanoSleep(ref wait, out var left) != 0 && Marshal.GetLastPInvokeError() == Eintr)
            {
                wait = left;
            }
        }
        else
        {
            // Windows: the window's library has already asked for a 1 ms system timer.
            Thread.Sleep(TimeSpan.FromTicks((long)(nanoseconds / 100)));
        }
    }

    private const int Eintr = 4;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "nanosleep", SetLastError = true)]
    private static partial int NanoSleep(ref TimeSpec request, out TimeSpec remaining);
}
