using System.Numerics;

namespace MoonLeap.Desktop;

/// <summary>
/// Fits the portrait virtual screen into a window of any shape: scaled as large as fits, centred,
/// with dark bars on the sides that are left over.
/// </summary>
public readonly record struct Letterbox(float Scale, float Left, float Top, float Width, float Height)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int virtualWidth, int virtualHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return new Letterbox(1f, 0f, 0f, virtualWidth, virtualHeight);
        }

        var scale = MathF.Min(windowWidth / (float)virtualWidth, windowHeight / (float)virtualHeight);
        var width = virtualWidth * scale;
        var height = virtualHeight * scale;
        return new Letterbox(scale, MathF.Floor((windowWidth - width) * 0.5f), MathF.Floor((windowHeight - height) * 0.5f), width, height);
    }

    /// <summary>
    /// A window point (pixels, y down) to the virtual screen (pixels, origin bottom left, y up),
    /// or null when the point is on a bar or outside.
    /// </summary>
    public Vector2? ToVirtual(Vector2 window, int virtualWidth, int virtualHeight)
    {
        var x = (window.X - Left) / Scale;
        var yDown = (window.Y - Top) / Scale;
        if (x < 0 || yDown < 0 || x >= virtualWidth || yDown >= virtualHeight)
        {
            return null;
        }

        return new Vector2(x, virtualHeight - yDown);
    }

    /// <summary>As <see cref="ToVirtual"/>, but a point off the picture is pulled to its nearest edge: a held finger that slides onto a bar stays on the screen.</summary>
    public Vector2 ToVirtualClamped(Vector2 window, int virtualWidth, int virtualHeight)
    {
        var x = Math.Clamp((window.X - Left) / Scale, 0f, virtualWidth - 1f);
        var yDown = Math.Clamp((window.Y - Top) / Scale, 0f, virtualHeight - 1f);
        return new Vector2(x, virtualHeight - yDown);
    }
}
