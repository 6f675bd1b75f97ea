using System.Diagnostics;

namespace MoonLeap.Engine;

/// <summary>
/// Opens web links: only absolute http and https URLs, handed to the system's own opener as one argument
/// (xdg-open on Linux, open on macOS) or, on Windows, to the shell's default handler for the link as the
/// file to open: the URL is data, never a command line, and no shell parses it. Anything else is refused
/// with a log line.
/// </summary>
public sealed class UrlOpener
{
    /// <summary>The opener name that stands for Windows' shell: the link is handed over as the thing to open.</summary>
    public const string ShellHandler = "(shell default handler)";

    private readonly Action<string, string> _launch;

    /// <param name="launch">Starts the opener with the link; the default starts a process.</param>
    /// <param name="system">Whose opener to use; the running system's unless given.</param>
    public UrlOpener(Action<string, string>? launch = null, HostSystem? system = null)
    {
        _launch = launch ?? LaunchProcess;
        Opener = OpenerFor(system ?? HostSystems.Current);
    }

    public string Opener { get; init; }

    public static string OpenerFor(HostSystem system) => system switch
    {
        HostSystem.Windows => ShellHandler,
        HostSystem.MacOS => "open",
        _ => "xdg-open",
    };

    /// <summary>True when the link is an absolute http or https URL with a host and no control characters.</summary>
    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048)
        {
            return false;
        }

        foreach (var ch in url)
        {
            if (char.IsControl(ch) || ch == ' ')
            {
                return false;
            }
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            return false;
        }

        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            return false;
        }

        if (string.IsNullOrEmpty(parsed.Host) || url.StartsWith('-'))
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    /// <summary>Opens the link if allowed; returns whether it was handed to the opener.</summary>
    public bool Open(string? url)
    {
        if (!IsAllowed(url, out var uri))
        {
            Log.Write($"Refused to open link: {Describe(url)}");
            return false;
        }

        try
        {
            _launch(Opener, uri!.AbsoluteUri);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Write($"Could not open link: {OutsideText.Clean(e.Message)}");
            return false;
        }
    }

    private static string Describe(string? url)
    {
        if (url == null)
        {
            return "(none)";
        }

        return OutsideText.Clean(url.Length > 80 ? url[..80] + "…" : url);
    }

    private static void LaunchProcess(string program, string argument)
    {
        ProcessStartInfo info;
        if (program == ShellHandler)
        {
            // ShellExecute opens the link itself with the user's browser: no program is named and no arguments are parsed.
            info = new ProcessStartInfo { FileName = argument, UseShellExecute = true };
        }
        else
        {
            info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = false };
            info.ArgumentList.Add(argument);
        }

        using var p = Process.Start(info);
    }
}
