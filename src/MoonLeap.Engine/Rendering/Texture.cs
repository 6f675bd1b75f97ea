namespace MoonLeap.Engine;

/// <summary>
/// A picture in memory: RGBA bytes, row by row from the top. Drawn in code at start-up; the desktop
/// backend uploads it to the graphics card on first use and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        }

        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA, 4 bytes a pixel, top row first.</summary>
    public byte[] Pixels { get; }

    /// <summary>Raised by <see cref="MarkChanged"/>: tells the backend to upload the pixels again.</summary>
    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) filtering when drawn scaled.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Every pixel is fully opaque (a sky, a backdrop): the backend may draw it without blending, and sharp where it is drawn at its own size.</summary>
    public bool Opaque { get; set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        var i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.r);
        Pixels[i + 1] = ToByte(c.g);
        Pixels[i + 2] = ToByte(c.b);
        Pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Backend-owned handle (the uploaded texture); the engine never reads it.</summary>
    internal object? BackendHandle { get; set; }

    internal int BackendVersion { get; set; } = -1;

    public override string ToString() => $"{Name} {Width}x{Height}";
}
