using System.Numerics;

namespace MoonLeap.Engine;

/// <summary>
/// An orthographic camera looking down the z axis at its object's x and y. What the picture shows (and
/// what a screen point means) is the camera's view: its own position and size, unless a game frames
/// the picture apart with <see cref="SetView"/> while the camera object itself keeps following its rules.
/// </summary>
public sealed class Camera : Component
{
    private bool _framed;
    private Vector2 _viewCentre;
    private float _viewHalfHeight;

    /// <summary>Half the camera's height in world units (the view's too, unless it is framed apart).</summary>
    public float orthographicSize { get; set; } = 5f;

    /// <summary>The centre of what the picture shows.</summary>
    public Vector2 ViewCentre => _framed ? _viewCentre : new Vector2(transform.position.X, transform.position.Y);

    /// <summary>Half the height of what the picture shows, in world units.</summary>
    public float ViewHalfHeight => _framed ? _viewHalfHeight : orthographicSize;

    /// <summary>Frames the picture around <paramref name="centre"/>, <paramref name="halfHeight"/> units above and below it.</summary>
    public void SetView(Vector2 centre, float halfHeight)
    {
        _framed = halfHeight > 0f;
        _viewCentre = centre;
        _viewHalfHeight = halfHeight;
    }

    /// <summary>
    /// A shift of the drawn picture only, in world units (a shake, a kick): where the camera is, what it
    /// frames and what a screen point means all stay as they are.
    /// </summary>
    public Vector2 pictureOffset { get; set; }

    /// <summary>Back to showing what the camera object sees.</summary>
    public void ClearView() => _framed = false;

    public Color backgroundColor { get; set; } = Color.Black;

    /// <summary>The first active camera of the active scene.</summary>
    public static Camera? main => Host.Current?.ActiveScene?.MainCamera;

    private static (int W, int H) ScreenSize()
    {
        var h = Host.Current;
        return h == null ? (Canvas.ReferencePixelWidth, Canvas.ReferencePixelHeight) : (h.ScreenWidth, h.ScreenHeight);
    }

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => ViewHalfHeight * 2f / ScreenSize().H;

    /// <summary>Screen pixels (origin bottom left, y up) to a world position; z is kept from the input.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (w, h) = ScreenSize();
        var upp = ViewHalfHeight * 2f / h;
        var p = ViewCentre;
        return new Vector3(p.X + (screen.X - w * 0.5f) * upp, p.Y + (screen.Y - h * 0.5f) * upp, screen.Z);
    }

    /// <summary>World position to screen pixels (origin bottom left, y up).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var (w, h) = ScreenSize();
        var ppu = h / (ViewHalfHeight * 2f);
        var p = ViewCentre;
        return new Vector2(w * 0.5f + (world.X - p.X) * ppu, h * 0.5f + (world.Y - p.Y) * ppu);
    }
}
