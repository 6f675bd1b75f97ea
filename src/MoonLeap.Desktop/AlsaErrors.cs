using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace MoonLeap.Desktop;

/// <summary>
/// On Linux the sound library (ALSA) prints a page of messages to standard error when the machine has no
/// sound card, before the game can say in one line that it runs silent. Its error handler is swapped for
/// one that says nothing, before the sound device is opened. Where the library is missing (Windows,
/// macOS, a Linux without ALSA) there is nothing to silence.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static readonly string[] LibraryNames = { "libasound.so.2", "libasound.so" };

    private static bool s_silenced;

    public static void Silence()
    {
        if (s_silenced || !OperatingSystem.IsLinux())
        {
            return;
        }

        foreach (var name in LibraryNames)
        {
            // The sound code opens the same library by the same name later, so the handler set here is the one it uses.
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
            {
                var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
                set(&Quiet);
                s_silenced = true;
                return;
            }
        }
    }

    // ALSA calls its handler with a format and more arguments after it; a handler that reads none of them may ignore them.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Quiet(nint file, int line, nint function, int error, nint format)
    {
    }
}
