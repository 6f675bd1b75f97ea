using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>A character asset: the ball's look.</summary>
public sealed class Planet
{
    public string Planet_Name = "";
    public string Planet_Price = "";
    public Sprite? Planet_Sprite;
    public int Planet_ID;
}
