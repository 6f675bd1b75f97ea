using Raylib_cs;

namespace MoonLeap.Desktop;

/// <summary>
/// Mipmap chains made on the CPU and uploaded with the picture. The card's own mipmap generation goes
/// through the software renderer's blitter, whose first use alone costs some forty milliseconds of
/// shader compiling: on the first frame that is more than everything else together.
/// </summary>
public static class Mipmaps
{
    /// <summary>Levels of a full chain down to 1×1, as the card counts them (each level halves, rounding down).</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }

        return levels;
    }

    /// <summary>
    /// RGBA bytes of every level, the picture itself first. Each level averages the 2×2 pixels below it,
    /// colour weighted by alpha, so clear pixels (often black) do not darken the edges of what they surround.
    /// </summary>
    public static byte[] Chain(ReadOnlySpan<byte> rgba, int width, int height) =>
        BuildChain<AlphaWeightedRgba>(rgba, width, height);

    /// <summary>
    /// The levels of a grey-and-alpha picture whose grey is white throughout (a font atlas): only its alpha
    /// is averaged. Half the bytes of RGBA, so half the upload.
    /// </summary>
    public static byte[] WhiteAlphaChain(ReadOnlySpan<byte> grayAlpha, int width, int height) =>
        BuildChain<WhiteAlpha>(grayAlpha, width, height);

    /// <summary>How one pixel of a smaller level is made from the 2×2 pixels above it (byte offsets into the chain).</summary>
    private interface IPixelAverage
    {
        static abstract int BytesPerPixel { get; }

        static abstract void Average(byte[] chain, int p00, int p01, int p10, int p11, int o);
    }

    // The one walk down the levels: each level halves, rounding down, until 1×1; an odd last row or
    // column is taken twice. The pixel rule is a struct type, so each chain's loop is compiled on its own.
    private static byte[] BuildChain<TAverage>(ReadOnlySpan<byte> pixels, int width, int height)
        where TAverage : struct, IPixelAverage
    {
        var bpp = TAverage.BytesPerPixel;
        var chain = new byte[ChainBytes(width, height, bpp)];
        pixels[..(width * height * bpp)].CopyTo(chain);
        var from = 0;
        var to = width * height * bpp;
        var sw = width;
        var sh = height;
        while (sw > 1 || sh > 1)
        {
            var dw = Math.Max(1, sw / 2);
            var dh = Math.Max(1, sh / 2);
            for (var y = 0; y < dh; y++)
            {
                var y0 = Math.Min(y * 2, sh - 1) * sw;
                var y1 = Math.Min(y * 2 + 1, sh - 1) * sw;
                for (var x = 0; x < dw; x++)
                {
                    var x0 = Math.Min(x * 2, sw - 1);
                    var x1 = Math.Min(x * 2 + 1, sw - 1);
                    TAverage.Average(
                        chain,
                        from + (y0 + x0) * bpp,
                        from + (y0 + x1) * bpp,
                        from + (y1 + x0) * bpp,
                        from + (y1 + x1) * bpp,
                        to + (y * dw + x) * bpp);
                }
            }

            from = to;
            to += dw * dh * bpp;
            sw = dw;
            sh = dh;
        }

        return chain;
    }

    // Bytes of every level together, each level half the size of the one above (never below 1×1).
    private static int ChainBytes(int width, int height, int bytesPerPixel)
    {
        var total = 0;
        for (int w = width, h = height, i = 0; i < LevelCount(width, height); i++)
        {
            total += w * h * bytesPerPixel;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }

        return total;
    }

    private readonly struct AlphaWeightedRgba : IPixelAverage
    {
        public static int BytesPerPixel => 4;

        public static void Average(byte[] chain, int p00, int p01, int p10, int p11, int o)
        {
            int r = 0, g = 0, b = 0, a = 0;
            Accumulate(chain, p00, ref r, ref g, ref b, ref a);
            Accumulate(chain, p01, ref r, ref g, ref b, ref a);
            Accumulate(chain, p10, ref r, ref g, ref b, ref a);
            Accumulate(chain, p11, ref r, ref g, ref b, ref a);
            if (a > 0)
            {
                chain[o] = (byte)((r + a / 2) / a);
                chain[o + 1] = (byte)((g + a / 2) / a);
                chain[o + 2] = (byte)((b + a / 2) / a);
            }

            chain[o + 3] = (byte)((a + 2) / 4);
        }

        private static void Accumulate(byte[] px, int i, ref int r, ref int g, ref int b, ref int a)
        {
            int alpha = px[i + 3];
            r += px[i] * alpha;
            g += px[i + 1] * alpha;
            b += px[i + 2] * alpha;
            a += alpha;
        }
    }

    private readonly struct WhiteAlpha : IPixelAverage
    {
        public static int BytesPerPixel => 2;

        public static void Average(byte[] chain, int p00, int p01, int p10, int p11, int o)
        {
            var a = chain[p00 + 1] + chain[p01 + 1] + chain[p10 + 1] + chain[p11 + 1];
            chain[o] = 255;
            chain[o + 1] = (byte)((a + 2) / 4);
        }
    }

    /// <summary>Uploads pixels as a new texture, with the given number of levels from a chain (1: the picture alone).</summary>
    internal static unsafe Texture2D Upload(byte[] data, int width, int height, int levels, PixelFormat format = PixelFormat.UncompressedR8G8B8A8)
    {
        uint id;
        fixed (byte* p = data)
        {
            id = Rlgl.LoadTexture(p, width, height, format, levels);
        }

        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = format };
    }
}
