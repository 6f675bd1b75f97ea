namespace MoonLeap.Engine;

/// <summary>Draws a sprite at its object's position, scaled by the object's scale and turned by its z angle.</summary>
public sealed class SpriteRenderer : Renderable
{
    public Sprite? sprite { get; set; }

    public Color color { get; set; } = Color.White;

    /// <summary>Draws the sprite upside down.</summary>
    public bool flipY { get; set; }

    public bool flipX { get; set; }
}
