/*
 * Holds a colour as an immutable value whose operations each return a new one; nothing clamps
 * channels, so callers keep them in range.
 */
namespace MoonLeap.Engine;

/// <summary>An RGBA colour with channels from 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    /// <summary>
    /// Black at zero alpha, so a Lerp towards it darkens as well as fades.
    /// </summary>
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Bits above the low 24 are ignored: 0xFF8000 gives 1, 0.502, 0, with alpha only from a.
    /// </summary>
    public static Color FromHex(uint rgb, float a = 1f) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>
    /// A t outside 0 to 1 extrapolates past x or y.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t) => new(
        x.r + (y.r - x.r) * t,
        x.g + (y.g - x.g) * t,
        x.b + (y.b - x.b) * t,
        x.a + (y.a - x.a) * t);

    public Color Multiply(Color o) => new(r * o.r, g * o.g, b * o.b, a * o.a);
}
