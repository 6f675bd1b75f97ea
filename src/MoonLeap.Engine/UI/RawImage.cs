namespace MoonLeap.Engine;

/// <summary>A texture stretched over the rectangle (a video plays into one).</summary>
public sealed class RawImage : Widget
{
    public Texture? texture { get; set; }
}
