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
    /// Output redirected to a file or a pipe is left where it goes.
    /// </summary>
    private static partial class WindowsConsole
    {
        private const uint AttachParentProcess = 0xFFFFFFFF;
        private const int StdOutputHandle = -11;
        private const int StdErrorHandle = -12;

        public static void AttachToParent()
        {
            if (GetStdHandle(StdOutputHandle) == 0 || GetStdHandle(StdErrorHandle) == 0)
            {
                // Fails harmlessly when the parent has no console (started from Explorer).
                _ = AttachConsole(AttachParentProcess);
            }
        }

        [LibraryImport("kernel32.dll")]
        private static partial int AttachConsole(uint processId);

        [LibraryImport("kernel32.dll")]
        private static partial nint GetStdHandle(int handle);
    }
}
