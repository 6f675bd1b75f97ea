using System.Reflection;

namespace MoonLeap.Game;

/// <summary>What this build of the game is: the one version string that --version, replays and the About page show.</summary>
public static class GameBuild
{
    /// <summary>The build's informational version (the project's one version property, with the commit when it is known).</summary>
    public static string Version { get; } =
        typeof(GameBuild).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameBuild).Assembly.GetName().Version?.ToString() ?? "unknown";
}
