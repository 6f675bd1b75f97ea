using System.Runtime.InteropServices;

namespace MoonLeap.Desktop;

/// <summary>
/// Mesa's software renderer (llvmpipe, what draws where there is no graphics driver) starts a drawing
/// thread for every core unless <c>LP_NUM_THREADS</c> says otherwise. This small picture gains nothing
/// from more than a few: they only cost CPU in handing the work round. When the player has not set the
/// variable, the game sets it in the process's own (native) environment before the window opens, where
/// Mesa reads it (.NET's own setter only changes .NET's copy). Once the window is open and its renderer
/// is not llvmpipe, the variable is taken out again: no other driver reads it, and nothing started from
/// the game inherits it.
/// </summary>
internal static partial class RenderThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>At least two threads keep 60 frames a second; more than four gain nothing here.</summary>
    public const int Fewest = 2;

    public const int Most = 4;

    private const int GlRenderer = 0x1F01;

    private static bool s_set;

    /// <summary>The thread count for a machine of <paramref name="cores"/> cores.</summary>
    public static int For(int cores) => Math.Clamp(cores / 4, Fewest, Most);

    /// <summary>Sets the variable, before the window opens, unless the player has set it.</summary>
    public static void Choose()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
        {
            return;
        }

        var count = For(Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // overwrite 0: whatever is already in the native environment stays.
        s_set = SetEnv(Variable, count, 0) == 0;
        if (s_set)
        {
            Environment.SetEnvironmentVariable(Variable, count);
        }
    }

    /// <summary>With the window open: keeps the variable only for llvmpipe. Returns the renderer's name, or null.</summary>
    public static string? Settle()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var renderer = RendererName();
        if (s_set && renderer != null && !renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase))
        {
            _ = UnsetEnv(Variable);
            Environment.SetEnvironmentVariable(Variable, null);
            s_set = false;
        }

        return renderer;
    }

    private static unsafe string? RendererName()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so" })
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glGetString", out var export))
            {
                var getString = (delegate* unmanaged<uint, byte*>)export;
                var text = getString(GlRenderer);
                return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
            }
        }

        return null;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
