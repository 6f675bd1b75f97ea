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

    /// <summary>
    /// When above 0, the sprite's larger side is drawn this many world units long whatever its object's
    /// scale: a gauge or bubble that must keep a readable size on something that shrinks.
    /// </summary>
    public float drawnSize { get; set; }

    /// <summary>
    /// A squash or stretch of the picture only (x across, y along the object's own axes), 1 being none:
    /// the object's size, and so what it touches, stays as it is.
    /// </summary>
    public System.Numerics.Vector2 pictureScale { get; set; } = System.Numerics.Vector2.One;
}
