using System.Numerics;
using System.Runtime.CompilerServices;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>A signed distance in pixels from a point to a shape's edge: negative inside.</summary>
internal delegate float Sdf(float x, float y);

/// <summary>
/// The little software rasteriser the art is drawn with: a premultiplied RGBA float buffer (top row
/// first, pixel centres at +0.5) with anti-aliased shape fills, glows and gradients, turned into an
/// engine texture once at the end.
/// </summary>
internal sealed class ArtCanvas
{
    private readonly Vector4[] _px;

    public ArtCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new Vector4[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public static Vector4 Rgb(uint hex, float a = 1f) =>
        new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, a);

    /// <summary>The premultiplied pixel.</summary>
    public ref Vector4 At(int x, int y) => ref _px[y * Width + x];

    /// <summary>Straight colour with the alpha already applied to it (coverage × colour alpha).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Over(int x, int y, Vector3 rgb, float a)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || a <= 0f)
        {
            return;
        }

        a = MathF.Min(a, 1f);
        ref var d = ref _px[y * Width + x];
        d = new Vector4(rgb * a, a) + d * (1f - a);
    }

    /// <summary>Light added on top: brightens what is there and makes the pixel as opaque as the light.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(int x, int y, Vector3 rgb, float a)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || a <= 0f)
        {
            return;
        }

        ref var d = ref _px[y * Width + x];
        var s = new Vector4(rgb * a, a);
        d = Vector4.Min(d + s, new Vector4(1f, 1f, 1f, 1f));
        d.W = MathF.Max(d.W, MathF.Max(d.X, MathF.Max(d.Y, d.Z)));
    }

    /// <summary>Fills a shape with one straight colour, anti-aliased over <paramref name="feather"/> pixels.</summary>
    public void Fill(Sdf shape, Vector4 color, float feather = 1f) => Fill(shape, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (_, _) => color, feather);

    public void Fill(Sdf shape, Vector4 color, float feather, int x0, int y0, int x1, int y1) =>
        Fill(shape, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (_, _) => color, feather, x0, y0, x1, y1);

    /// <summary>Fills a shape that lies within <paramref name="reach"/> pixels of (cx, cy): only that square is visited.</summary>
    public void FillNear(Sdf shape, Vector4 color, float cx, float cy, float reach, float feather = 1f) =>
        Fill(shape, (_, _) => color, feather, (int)MathF.Floor(cx - reach), (int)MathF.Floor(cy - reach), (int)MathF.Ceiling(cx + reach) + 1, (int)MathF.Ceiling(cy + reach) + 1);

    /// <summary>Fills a shape with a colour chosen per pixel (straight RGBA).</summary>
    public void Fill(Sdf shape, Func<float, float, Vector4> paint, float feather = 1f) =>
        Fill(shape, paint, feather, 0, 0, Width, Height);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Sdf shape, Func<float, float, Vector4> paint, float feather, int x0, int y0, int x1, int y1)
    {
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        x1 = Math.Min(Width, x1);
        y1 = Math.Min(Height, y1);
        for (var y = y0; y < y1; y++)
        {
            var py = y + 0.5f;
            for (var x = x0; x < x1; x++)
            {
                var px = x + 0.5f;
                var cov = Math.Clamp(0.5f - shape(px, py) / feather, 0f, 1f);
                if (cov <= 0f)
                {
                    continue;
                }

                var c = paint(px, py);
                Over(x, y, new Vector3(c.X, c.Y, c.Z), c.W * cov);
            }
        }
    }

    /// <summary>A soft round light: full at the centre, fading to nothing at the radius.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Glow(float cx, float cy, float radius, Vector4 color, float falloff = 2f, bool additive = false)
    {
        var x0 = (int)MathF.Floor(cx - radius);
        var x1 = (int)MathF.Ceiling(cx + radius);
        var y0 = (int)MathF.Floor(cy - radius);
        var y1 = (int)MathF.Ceiling(cy + radius);
        var rgb = new Vector3(color.X, color.Y, color.Z);
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var dx = x + 0.5f - cx;
                var dy = y + 0.5f - cy;
                var t = 1f - MathF.Sqrt(dx * dx + dy * dy) / radius;
                if (t <= 0f)
                {
                    continue;
                }

                var a = color.W * MathF.Pow(t, falloff);
                if (additive)
                {
                    Add(x, y, rgb, a);
                }
                else
                {
                    Over(x, y, rgb, a);
                }
            }
        }
    }

    /// <summary>This picture smoothed (bilinearly) to another size, as a card would draw it stretched.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ArtCanvas Resampled(int width, int height)
    {
        var result = new ArtCanvas(width, height);
        for (var y = 0; y < height; y++)
        {
            var fy = Math.Clamp((y + 0.5f) * Height / height - 0.5f, 0f, Height - 1f);
            var y0 = (int)fy;
            var y1 = Math.Min(y0 + 1, Height - 1);
            var ty = fy - y0;
            for (var x = 0; x < width; x++)
            {
                var fx = Math.Clamp((x + 0.5f) * Width / width - 0.5f, 0f, Width - 1f);
                var x0 = (int)fx;
                var x1 = Math.Min(x0 + 1, Width - 1);
                var tx = fx - x0;
                var top = ExactMath.Lerp(_px[y0 * Width + x0], _px[y0 * Width + x1], tx);
                var bottom = ExactMath.Lerp(_px[y1 * Width + x0], _px[y1 * Width + x1], tx);
                result._px[y * width + x] = ExactMath.Lerp(top, bottom, ty);
            }
        }

        return result;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Texture ToTexture(string name)
    {
        var tex = new Texture(Width, Height, name);
        WriteTo(tex.Pixels);
        tex.MarkChanged();
        return tex;
    }

    /// <summary>Writes the picture as straight RGBA bytes into <paramref name="bytes"/> (zeroed, as large as the picture).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteTo(byte[] bytes)
    {
        for (var i = 0; i < _px.Length; i++)
        {
            var p = _px[i];
            var a = Math.Clamp(p.W, 0f, 1f);
            var o = i * 4;
            if (a > 0.5f / 255f)
            {
                var inv = 1f / a;
                bytes[o] = ToByte(p.X * inv);
                bytes[o + 1] = ToByte(p.Y * inv);
                bytes[o + 2] = ToByte(p.Z * inv);
                bytes[o + 3] = ToByte(a);
            }
        }

        BleedEdges(bytes, Width, Height);
    }

    public Sprite ToSprite(string name, float pixelsPerUnit) => new(ToTexture(name), pixelsPerUnit, name);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>
    /// Gives fully transparent pixels the colour of their visible neighbours, so smooth scaling never
    /// pulls a dark fringe in from the empty border. Only pixels that stay transparent are written, so
    /// one pass in place reads nothing it has changed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BleedEdges(byte[] px, int w, int h)
    {
        for (var y = 0; y < h; y++)
        {
            var row = y * w;
            for (var x = 0; x < w; x++)
            {
                var o = (row + x) * 4;
                if (px[o + 3] != 0)
                {
                    continue;
                }

                int r = 0, g = 0, b = 0, n = 0;
                if (x > 0 && px[o - 1] != 0)
                {
                    r += px[o - 4];
                    g += px[o - 3];
                    b += px[o - 2];
                    n++;
                }

                if (x < w - 1 && px[o + 7] != 0)
                {
                    r += px[o + 4];
                    g += px[o + 5];
                    b += px[o + 6];
                    n++;
                }

                if (y > 0 && px[o - w * 4 + 3] != 0)
                {
                    var q = o - w * 4;
                    r += px[q];
                    g += px[q + 1];
                    b += px[q + 2];
                    n++;
                }

                if (y < h - 1 && px[o + w * 4 + 3] != 0)
                {
                    var q = o + w * 4;
                    r += px[q];
                    g += px[q + 1];
                    b += px[q + 2];
                    n++;
                }

                if (n > 0)
                {
                    px[o] = (byte)(r / n);
                    px[o + 1] = (byte)(g / n);
                    px[o + 2] = (byte)(b / n);
                }
            }
        }
    }
}
