using System.Runtime.InteropServices;

namespace MoonLeap.Desktop;

/// <summary>
/// Whether this Linux machine can show the window at all. The window library dies in native code (a
/// segmentation fault) when no display is named or its X11 and GL libraries are missing, so this is asked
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
    public static string? Problem() => OperatingSystem.IsLinux() ? Problem(Environment.GetEnvironmentVariable, CanLoad) : null;

    /// <summary>The check with the environment and the library loader given (tests stand in for a bare machine).</summary>
    public static string? Problem(Func<string, string?> environment, Func<string, bool> canLoad)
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

        return missing.Count == 0
            ? null
            : $"{string.Join(" and ", missing)} cannot be loaded: install them (Debian/Ubuntu: sudo apt-get install {string.Join(' ', packages)})";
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
