namespace MoonLeap.Engine;

/// <summary>
/// A screen-space canvas laid out in reference pixels (540 × 960, origin top left, y down) and scaled
/// to the window. Its widgets are the <see cref="Widget"/> components on its object's descendants;
/// later children draw over earlier ones. Canvases with a higher <see cref="sortOrder"/> draw on top.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The reference picture's size in whole pixels: the one place the game's 540 × 960 is written.</summary>
    public const int ReferencePixelWidth = 540;
    public const int ReferencePixelHeight = 960;

    public const float ReferenceWidth = ReferencePixelWidth;
    public const float ReferenceHeight = ReferencePixelHeight;

    public int sortOrder { get; set; }
}
