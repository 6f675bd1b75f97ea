using System.Diagnostics;

namespace MoonLeap.Engine;

/// <summary>
/// Opens web links: only absolute http and https URLs, handed as one argument to the system's opener
/// (xdg-open), never through a shell. Anything else is refused with a log line.
/// </summary>
public sealed class UrlOpener
{
    private readonly Action<string, string> _launch;

    /// <param name="launch">Starts a program with one argument; the default starts xdg-open.</param>
    public UrlOpener(Action<string, string>? launch = null) => _launch = launch ?? LaunchProcess;

    public string Opener { get; init; } = "xdg-open";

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
            Log.Write($"Could not open link: {e.Message}");
            return false;
        }
    }

    private static string Describe(string? url)
    {
        if (url == null)
        {
            return "(none)";
        }

        var shown = url.Length > 80 ? url[..80] + "…" : url;
        var chars = shown.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i]))
            {
                chars[i] = '?';
            }
        }

        return new string(chars);
    }

    private static void LaunchProcess(string program, string argument)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = false };
        info.ArgumentList.Add(argument);
        using var p = Process.Start(info);
    }
}
