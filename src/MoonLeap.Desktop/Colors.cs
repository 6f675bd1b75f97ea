using EColor = MoonLeap.Engine.Color;
using RColor = Raylib_cs.Color;

namespace MoonLeap.Desktop;

/// <summary>Engine colours (floats from 0 to 1) to Raylib's bytes.</summary>
internal static class Colors
{
    public static RColor ToRaylib(EColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>A colour tinted by another; tints above 1 (a hovered button) brighten up to white.</summary>
    public static RColor ToRaylib(EColor c, EColor tint) => new(ToByte(c.r * tint.r), ToByte(c.g * tint.g), ToByte(c.b * tint.b), ToByte(c.a * tint.a));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
