using System.Runtime.InteropServices;
using MoonLeap.Engine;

namespace MoonLeap.Desktop;

/// <summary>
/// Whether this Linux machine can show the window at all. The window library dies in native code (a
/// segmentation fault) when no display is named, when no display server answers at the named one, or when
/// its X11 and GL libraries are missing, so this is asked
/// before it is called, and the answer says what to install. Other systems are not checked.
/// </summary>
public static class DisplayCheck
{
    /// <summary>What the window library loads on Linux: Xlib, and GL through GLX.</summary>
    public static readonly (string Library, string Package)[] Libraries =
    [
        ("libX11.so.6", "libx11-6"),
        ("libGL.so.1", "libgl1 libglx-mesa0"),
    ];

    /// <summary>Why the window cannot open here, or null when it may.</summary>
    public static string? Problem() => OperatingSystem.IsLinux() ? Problem(Environment.GetEnvironmentVariable, CanLoad, CanConnect) : null;

    /// <summary>The check with the environment and the library loader given (tests stand in for a bare machine).</summary>
    public static string? Problem(Func<string, string?> environment, Func<string, bool> canLoad) => Problem(environment, canLoad, static _ => true);

    /// <summary>As above, with the question whether a display server answers at a display name given too.</summary>
    public static string? Problem(Func<string, string?> environment, Func<string, bool> canLoad, Func<string, bool> canConnect)
    {
        if (string.IsNullOrWhiteSpace(environment("DISPLAY")))
        {
            return string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"))
                ? "no display to open the window on (DISPLAY is not set): start the game from a desktop session, or under xvfb-run (Debian/Ubuntu package xvfb)"
                : "the Wayland desktop has no X11 display (DISPLAY is not set): the game needs XWayland (Debian/Ubuntu package xwayland)";
        }

        var missing = new List<string>();
        var packages = new List<string>();
        foreach (var (library, package) in Libraries)
        {
            if (!canLoad(library))
            {
                missing.Add(library);
                packages.Add(package);
            }
        }

        if (missing.Count > 0)
        {
            return $"{string.Join(" and ", missing)} cannot be loaded: install them (Debian/Ubuntu: sudo apt-get install {string.Join(' ', packages)})";
        }

        // A display left named by a session that has ended (or a display server that was never started) makes
        // the window library die just as a missing one does.
        var display = environment("DISPLAY")!;
        return canConnect(display)
            ? null
            : $"no display answers at DISPLAY={OutsideText.Clean(display)} (a desktop session that has ended, or a display server that is not running): "
              + "start the game from a desktop session, or under xvfb-run (Debian/Ubuntu package xvfb)";
    }

    /// <summary>Whether an X display server answers at <paramref name="display"/>: Xlib opens a connection to it and closes it again.</summary>
    public static unsafe bool CanConnect(string display)
    {
        // Xlib stays loaded: the window library loads it again a moment later.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openExport)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeExport))
        {
            return false;
        }

        var open = (delegate* unmanaged<nint, nint>)openExport;
        var close = (delegate* unmanaged<nint, int>)closeExport;
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            var connection = open(name);
            if (connection == 0)
            {
                return false;
            }

            _ = close(connection);
            return true;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }

    private static bool CanLoad(string library)
    {
        if (!NativeLibrary.TryLoad(library, out var handle))
        {
            return false;
        }

        NativeLibrary.Free(handle);
        return true;
    }
}
