using System.Net;

namespace MoonLeap.Game;

/// <summary>
/// The addresses of services that a settings file may name: https anywhere, plain http only on this machine
/// (a local collector or test server), never another scheme and never user names or passwords in the URL.
/// </summary>
public static class ServiceUrl
{
    public static bool TryAccept(string? text, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(text) || text.Length > 2048 || !Uri.TryCreate(text, UriKind.Absolute, out var parsed))
        {
            return false;
        }

        if (!string.IsNullOrEmpty(parsed.UserInfo) || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        var ok = parsed.Scheme == Uri.UriSchemeHttps || (parsed.Scheme == Uri.UriSchemeHttp && IsLoopback(parsed));
        uri = ok ? parsed : null;
        return ok;
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));
}
