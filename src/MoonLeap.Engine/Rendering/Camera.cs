using System.Numerics;

namespace MoonLeap.Engine;

/// <summary>An orthographic camera looking down the z axis at its object's x and y.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize { get; set; } = 5f;

    public Color backgroundColor { get; set; } = Color.Black;

    /// <summary>The first active camera of the active scene.</summary>
    public static Camera? main => Host.Current?.ActiveScene?.MainCamera;

    private static (int W, int H) ScreenSize()
    {
        var h = Host.Current;
        return h == null ? (540, 960) : (h.ScreenWidth, h.ScreenHeight);
    }

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => orthographicSize * 2f / ScreenSize().H;

    /// <summary>Screen pixels (origin bottom left, y up) to a world position; z is kept from the input.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (w, h) = ScreenSize();
        var upp = orthographicSize * 2f / h;
        var p = transform.position;
        return new Vector3(p.X + (screen.X - w * 0.5f) * upp, p.Y + (screen.Y - h * 0.5f) * upp, screen.Z);
    }

    /// <summary>World position to screen pixels (origin bottom left, y up).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var (w, h) = ScreenSize();
        var ppu = h / (orthographicSize * 2f);
        var p = transform.position;
        return new Vector2(w * 0.5f + (world.X - p.X) * ppu, h * 0.5f + (world.Y - p.Y) * ppu);
    }
}
