using System.Numerics;

namespace MoonLeap.Engine;

/// <summary>A picture to draw: a texture and how many of its pixels make one world unit. Drawn centred on its object.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, float pixelsPerUnit, string? name = null)
    {
        Texture = texture;
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Name;
    }

    public string Name { get; }

    public Texture Texture { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Texture.Width / PixelsPerUnit, Texture.Height / PixelsPerUnit);

    public override string ToString() => Name;
}
