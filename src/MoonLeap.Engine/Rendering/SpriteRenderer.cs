namespace MoonLeap.Engine;

/// <summary>Draws a sprite at its object's position, scaled by the object's scale and turned by its z angle.</summary>
public sealed class SpriteRenderer : Renderable
{
    public Sprite? sprite { get; set; }

    public Color color { get; set; } = Color.White;

    /// <summary>Draws the sprite upside down.</summary>
    public bool flipY { get; set; }

    public bool flipX { get; set; }

    /// <summary>
    /// The share of the picture, from its bottom edge, that is not drawn (0 to 1): where another picture
    /// covers it anyway, the card need not fill it twice. The rest stays where it was.
    /// </summary>
    public float cropBottom { get; set; }
}
