namespace MoonLeap.Engine;

/// <summary>
/// A picture in memory: RGBA bytes, row by row from the top. Drawn in code; the desktop backend uploads it
/// to the graphics card on first use and again whenever <see cref="Version"/> changes. A picture may be
/// painted only when its pixels are first wanted: its size is known at once, so the game can lay out and
/// collide with it, and a run that never draws it (a run without a window) never paints it.
/// </summary>
public sealed class Texture
{
    private byte[]? _pixels;
    private Action<byte[]>? _paint;
    private readonly object? _painting;

    public Texture(int width, int height, string name = "texture")
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>A picture painted by <paramref name="paint"/> into its (zeroed) pixels the first time they are wanted, once, on whichever thread wants them first.</summary>
    public Texture(int width, int height, string name, Action<byte[]> paint)
    {
        CheckSize(width, height);
        ArgumentNullException.ThrowIfNull(paint);
        Width = width;
        Height = height;
        Name = name;
        _paint = paint;
        _painting = new object();
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        }
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA, 4 bytes a pixel, top row first (painted now if it has not been).</summary>
    public byte[] Pixels => Volatile.Read(ref _pixels) ?? Paint();

    /// <summary>The pixels are there: painted, or never deferred.</summary>
    public bool IsPainted => Volatile.Read(ref _pixels) != null;

    private byte[] Paint()
    {
        lock (_painting!)
        {
            if (_pixels is { } done)
            {
                return done;
            }

            var bytes = new byte[Width * Height * 4];
            _paint!(bytes);
            _paint = null;
            Version++;
            Volatile.Write(ref _pixels, bytes);
            return bytes;
        }
    }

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
