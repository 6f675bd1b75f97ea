namespace MoonLeap.Engine;

/// <summary>
/// A screen-space canvas laid out in reference pixels (540 × 960, origin top left, y down) and scaled
/// to the window. Its widgets are the <see cref="Widget"/> components on its object's descendants;
/// later children draw over earlier ones. Canvases with a higher <see cref="sortOrder"/> draw on top.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

    public int sortOrder { get; set; }
}
