namespace MoonLeap.Game;

/// <summary>The 14 character assets in the default character order.</summary>
public static class Characters
{
    public static Planet[] CreateDefault() => Array.Empty<Planet>();
}
