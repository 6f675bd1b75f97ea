using System.Runtime.InteropServices;

namespace MoonLeap;

public static partial class Program
{
    public static int Main(string[] args)
    {
        if (OperatingSystem.IsWindows())
        {
            WindowsConsole.AttachToParent();
        }

        return App.Run(args, Console.Out, Console.Error);
    }

    /// <summary>
    /// On Windows the game is a windowed program, so it gets no console of its own: started from a
    /// terminal, it writes to that terminal's console instead, so the verbs and --headless still print.
    /// Attaching keeps the handles a parent passed on, so output redirected to a file or a pipe goes
    /// there; started from Explorer there is no console to attach to, and the call fails harmlessly.
    /// </summary>
    private static partial class WindowsConsole
    {
        private const uint AttachParentProcess = 0xFFFFFFFF;

        public static void AttachToParent() => _ = AttachConsole(AttachParentProcess);

        [LibraryImport("kernel32.dll")]
        private static partial int AttachConsole(uint processId);
    }
}
