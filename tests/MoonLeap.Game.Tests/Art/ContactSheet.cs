/*
 * Draws sprites into a four-byte-per-pixel buffer in software and hands it to PngWriter. There are
 * two ways in: an instance collects sprites through Add and NewRow, and Save flows them into rows
 * and draws them with Blit; the static Compose puts sprites at given centres and draws them with
 * BlitClipped. Blit averages source pixels and expects its target to lie inside the sheet, while
 * BlitClipped picks single pixels and drops whatever falls outside. Both blend over a background
 * that is already opaque, so they leave the alpha bytes alone.
 */
using MoonLeap.Engine;

namespace MoonLeap.Game.Tests.Art;

/// <summary>Lays sprites out on a dark sheet, each scaled to a chosen height, for looking at the art.</summary>
internal sealed class ContactSheet
{
    /// <summary>
    /// Used between items and as the margin round the sheet.
    /// </summary>
    private const int Gap = 10;
    private readonly int _width;
    private readonly List<(Texture Tex, int W, int H, (byte R, byte G, byte B)? Under)> _items = new();
    /// <summary>
    /// Indices into _items before which a new row starts.
    /// </summary>
    private readonly List<int> _breaks = new();

    public ContactSheet(int width) => _width = width;

    public void Add(Sprite s, int height, (byte R, byte G, byte B)? under = null)
    {
        var t = s.Texture;
        // Keeps the texture's proportions: 100 by 200 at height 50 becomes 25 wide. The lower
        // bound of 1 keeps a very thin sprite from vanishing.
        var w = Math.Max(1, (int)MathF.Round(t.Width * height / (float)t.Height));
        _items.Add((t, w, height, under));
    }

    /// <summary>
    /// The count is the index of the next item to be added, so a break with nothing after it has no
    /// effect.
    /// </summary>
    public void NewRow() => _breaks.Add(_items.Count);

    /// <summary>
    /// Positions are worked out first because the buffer's height depends on how many rows the
    /// items fill.
    /// </summary>
    public void Save(string path)
    {
        // First pass: positions.
        var pos = new List<(int X, int Y)>();
        int x = Gap, y = Gap, rowH = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            // Wraps at a requested break or when the item and its gap would pass the right edge.
            // The x > Gap test ignores a break before the first item. An item must be no wider
            // than the sheet less two gaps, 980 on a 1000 wide sheet, because Blit does not clip.
            if ((_breaks.Contains(i) && x > Gap) || x + it.W + Gap > _width)
            {
                x = Gap;
                y += rowH + Gap;
                rowH = 0;
            }

            pos.Add((x, y));
            x += it.W + Gap;
            rowH = Math.Max(rowH, it.H);
        }

        var height = y + rowH + Gap;
        var px = new byte[_width * height * 4];
        for (var i = 0; i < px.Length; i += 4)
        {
            // Gives a vertical gradient: t runs from 0 in the top row to just under 1 in the
            // bottom one.
            var row = i / 4 / _width;
            var t = row / (float)height;
            px[i] = (byte)(6 + 10 * t);
            px[i + 1] = (byte)(7 + 6 * t);
            px[i + 2] = (byte)(24 + 20 * t);
            px[i + 3] = 255;
        }

        for (var i = 0; i < _items.Count; i++)
        {
            Blit(px, _items[i], pos[i].X, pos[i].Y);
        }

        PngWriter.Write(path, _width, height, px);
    }

    /// <summary>Composes sprites at given centres and pixel sizes on an opaque frame (a mock play screen).</summary>
    public static void Compose(string path, int width, int height, IEnumerable<(Sprite Sprite, float X, float Y, float Height, bool FlipX, float Width)> items)
    {
        var px = new byte[width * height * 4];
        // Index 3 is the first pixel's alpha; the colour bytes stay 0, so the frame starts as
        // opaque black.
        for (var i = 3; i < px.Length; i += 4)
        {
            px[i] = 255;
        }

        // Serves only to give BlitClipped its row width; no items are added to it.
        var sheet = new ContactSheet(width);
        foreach (var (sprite, x, y, h, flip, across) in items)
        {
            var t = sprite.Texture;
            var w = Math.Max(1, (int)MathF.Round(across > 0f ? across : t.Width * h / t.Height));
            var hh = Math.Max(1, (int)MathF.Round(h));
            sheet.BlitClipped(px, height, t, w, hh, (int)MathF.Round(x - w / 2f), (int)MathF.Round(y - hh / 2f), flip);
        }

        PngWriter.Write(path, width, height, px);
    }

    private void BlitClipped(byte[] dst, int dstHeight, Texture tex, int w, int h, int ox, int oy, bool flip)
    {
        var src = tex.Pixels;
        for (var y = 0; y < h; y++)
        {
            var dy = oy + y;
            // A negative row turns into a huge unsigned number, so one comparison rejects both
            // ends.
            if ((uint)dy >= (uint)dstHeight)
            {
                continue;
            }

            for (var x = 0; x < w; x++)
            {
                var dx = ox + x;
                if ((uint)dx >= (uint)_width)
                {
                    continue;
                }

                // Nearest source column, counted from the right when flipped: with 100 columns
                // drawn 50 wide, x = 0 reads column 98 instead of 0.
                var sx = Math.Min(tex.Width - 1, (flip ? w - 1 - x : x) * tex.Width / w);
                var sy = Math.Min(tex.Height - 1, y * tex.Height / h);
                var o = (sy * tex.Width + sx) * 4;
                var a = src[o + 3] / 255f;
                var d = (dy * _width + dx) * 4;
                for (var c = 0; c < 3; c++)
                {
                    dst[d + c] = (byte)(src[o + c] * a + dst[d + c] * (1 - a));
                }
            }
        }
    }

    private void Blit(byte[] dst, (Texture Tex, int W, int H, (byte R, byte G, byte B)? Under) it, int ox, int oy)
    {
        var src = it.Tex.Pixels;
        var sw = it.Tex.Width;
        var sh = it.Tex.Height;
        for (var y = 0; y < it.H; y++)
        {
            for (var x = 0; x < it.W; x++)
            {
                // Box filter over the source pixels this one covers.
                var sx0 = x * sw / it.W;
                // At least one source pixel is read even when enlarging. Shrinking 128 to 56, x =
                // 1 covers columns 2 and 3; enlarging 64 to 128, x = 1 covers column 0 alone.
                var sx1 = Math.Max(sx0 + 1, (x + 1) * sw / it.W);
                var sy0 = y * sh / it.H;
                var sy1 = Math.Max(sy0 + 1, (y + 1) * sh / it.H);
                float r = 0, g = 0, b = 0, a = 0;
                var n = 0;
                for (var sy = sy0; sy < sy1; sy++)
                {
                    for (var sx = sx0; sx < sx1; sx++)
                    {
                        var o = (sy * sw + sx) * 4;
                        var sa = src[o + 3] / 255f;
                        // Weighted by alpha, so the colour stored under transparent pixels does
                        // not tint the average.
                        r += src[o] * sa;
                        g += src[o + 1] * sa;
                        b += src[o + 2] * sa;
                        a += sa;
                        n++;
                    }
                }

                var d = ((oy + y) * _width + ox + x) * 4;
                // Fills the item's whole rectangle, transparent parts included, before the sprite
                // is blended on top.
                if (it.Under is { } u)
                {
                    dst[d] = u.R;
                    dst[d + 1] = u.G;
                    dst[d + 2] = u.B;
                }

                var af = a / n;
                // The average already carries its alpha, so only the background is scaled here;
                // multiplying the sprite's part again would darken its soft edges.
                dst[d] = (byte)(r / n + dst[d] * (1 - af));
                dst[d + 1] = (byte)(g / n + dst[d + 1] * (1 - af));
                dst[d + 2] = (byte)(b / n + dst[d + 2] * (1 - af));
            }
        }
    }
}
