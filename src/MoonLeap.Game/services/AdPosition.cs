namespace MoonLeap.Game;

/// <summary>The window edge a banner sits at.</summary>
public enum AdPosition
{
    Top,
    Bottom,
}
