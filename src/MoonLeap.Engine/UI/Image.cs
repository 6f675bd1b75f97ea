namespace MoonLeap.Engine;

/// <summary>A picture, or with no sprite a filled (optionally rounded) rectangle in its colour.</summary>
public sealed class Image : Widget
{
    public Sprite? sprite { get; set; }

    /// <summary>Corner radius in reference pixels for a plain rectangle.</summary>
    public float cornerRadius { get; set; }

    /// <summary>Keeps the sprite's aspect, fitted inside the rectangle.</summary>
    public bool preserveAspect { get; set; } = true;

    /// <summary>Outline width in reference pixels (0 for none) and colour.</summary>
    public float outline { get; set; }

    public Color outlineColor { get; set; } = Color.White;
}
