using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The one JSON line a headless run prints at exit.</summary>
public static class RunReport
{
    public static string Build(Host host) => "{}";
}
