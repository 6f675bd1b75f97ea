using System.Numerics;
using System.Runtime.CompilerServices;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The sky: the tiling starfield panels and the deep-space backdrop behind them.</summary>
internal static class SpacePainter
{
    /// <summary>The panel's pixels per unit; 16 keeps the stars crisp at the window's own scale.</summary>
    public const float SkyPixelsPerUnit = 16f;

    /// <summary>52 units across: the whole view width with a margin, drawn at its own size (no stretch).</summary>
    public const int SkyWidth = 832;

    /// <summary>One period of the starfield: the 58 units the two panels stand apart.</summary>
    public const int SkyHeight = 928;

    /// <summary>
    /// The panel reaches 20 units past its period at either end. The two panels leapfrog only once the
    /// camera has passed a panel's middle, so a 58-unit panel pair can leave up to 15 units of an 88-unit
    /// view uncovered; 20 covers that, a frame's rise and the frame of a revive.
    /// </summary>
    public const int SkyOverhang = 320;

    /// <summary>Nebula wisps are worked out on a coarse grid and smoothed up: they have no fine detail.</summary>
    private const int WispCell = 8;

    private static Vector3 Hex(uint rgb) => PlanetLooks.Hex(rgb);

    /// <summary>
    /// The scrolling sky, opaque: deep blue with nebula wisps and stars, one 58-unit period that repeats
    /// from top to bottom (stars near an edge are drawn again beyond the other edge, the wisps come from
    /// noise wrapped round a cylinder), with the period carried on for <see cref="SkyOverhang"/> rows
    /// above and below. Two panels 58 apart therefore show the very same pixels where they overlap, and
    /// whichever is drawn last changes nothing: the sky has no seam and no uncovered band.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture SkyPanel()
    {
        var tile = SkyTile();
        var tex = new Texture(SkyWidth, SkyHeight + 2 * SkyOverhang, "sky-panel");
        var px = tex.Pixels;
        var row = SkyWidth * 4;

        // The period first, straight into its place (it is opaque: no unpremultiplying, no edges to bleed) ...
        for (var y = 0; y < SkyHeight; y++)
        {
            var o = (y + SkyOverhang) * row;
            for (var x = 0; x < SkyWidth; x++, o += 4)
            {
                var p = Vector4.Clamp(tile.At(x, y), Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
                px[o] = (byte)p.X;
                px[o + 1] = (byte)p.Y;
                px[o + 2] = (byte)p.Z;
                px[o + 3] = 255;
            }
        }

        // ... then carried on beyond both ends.
        for (var y = 0; y < SkyOverhang; y++)
        {
            Buffer.BlockCopy(px, (y + SkyHeight) * row, px, y * row, row);
            Buffer.BlockCopy(px, (y + SkyOverhang) * row, px, (y + SkyOverhang + SkyHeight) * row, row);
        }

        tex.MarkChanged();
        return tex;
    }

    /// <summary>One period of the sky, 52 × 58 units.</summary>
    public static ArtCanvas SkyTile()
    {
        var canvas = new ArtCanvas(SkyWidth, SkyHeight);
        PaintWisps(canvas);

        var rng = new ArtRandom(0x5EED5u);
        var tints = new[] { Hex(0xffffff), Hex(0xcfe0ff), Hex(0xaac8ff), Hex(0xfff0d8), Hex(0xffd6b0), Hex(0xffb8a8) };
        const int dust = 1950;
        for (var i = 0; i < dust; i++)
        {
            var x = rng.Range(0f, SkyWidth);
            var y = rng.Range(0f, SkyHeight);
            var b = 0.25f + 0.75f * MathF.Pow(rng.Next(), 3f);
            var tint = tints[(int)(rng.Next() * rng.Next() * tints.Length)];
            var r = 0.55f + 0.9f * MathF.Pow(rng.Next(), 4f);
            Wrapped(y, r + 2f, yy => Dot(canvas, x, yy, r, tint, b));
        }

        const int bright = 36;
        for (var i = 0; i < bright; i++)
        {
            var x = rng.Range(8f, SkyWidth - 8f);
            var y = rng.Range(0f, SkyHeight);
            var tint = tints[(int)(rng.Next() * 4)];
            var size = rng.Range(5f, 13f);
            Wrapped(y, size + 2f, yy => Twinkle(canvas, x, yy, size, tint));
        }

        return canvas;
    }

    private static void Wrapped(float y, float reach, Action<float> draw)
    {
        draw(y);
        if (y < reach)
        {
            draw(y + SkyHeight);
        }

        if (y > SkyHeight - reach)
        {
            draw(y - SkyHeight);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Dot(ArtCanvas c, float x, float y, float r, Vector3 tint, float b)
    {
        var x0 = (int)MathF.Floor(x - r - 2);
        var y0 = (int)MathF.Floor(y - r - 2);
        for (var yy = y0; yy <= y0 + (int)(2 * r + 4); yy++)
        {
            for (var xx = x0; xx <= x0 + (int)(2 * r + 4); xx++)
            {
                var d = MathF.Sqrt((xx + 0.5f - x) * (xx + 0.5f - x) + (yy + 0.5f - y) * (yy + 0.5f - y));
                var core = Math.Clamp(r + 0.5f - d, 0f, 1f);
                var halo = MathF.Max(0f, 1f - d / (r + 2f)) * 0.25f;
                c.Add(xx, yy, tint, b * MathF.Max(core, halo));
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Twinkle(ArtCanvas c, float x, float y, float size, Vector3 tint)
    {
        c.Glow(x, y, size, new Vector4(tint, 0.35f), 2.5f, additive: true);
        c.Glow(x, y, 2.2f, new Vector4(1f, 1f, 1f, 1f), 1f, additive: true);
        var x0 = (int)MathF.Floor(x - size);
        var y0 = (int)MathF.Floor(y - size);
        for (var yy = y0; yy <= y0 + (int)(2 * size + 1); yy++)
        {
            for (var xx = x0; xx <= x0 + (int)(2 * size + 1); xx++)
            {
                var dx = MathF.Abs(xx + 0.5f - x);
                var dy = MathF.Abs(yy + 0.5f - y);
                var ray = MathF.Max(
                    MathF.Max(0f, 1f - dy / 0.9f) * MathF.Max(0f, 1f - dx / size),
                    MathF.Max(0f, 1f - dx / 0.9f) * MathF.Max(0f, 1f - dy / size));
                c.Add(xx, yy, tint, ray * 0.8f);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PaintWisps(ArtCanvas canvas)
    {
        var gw = SkyWidth / WispCell + 1;
        var gh = SkyHeight / WispCell;
        var grid = new Vector4[gw * gh];
        var violet = Hex(0x6a3aa8);
        var teal = Hex(0x1f6f8f);
        var night = Hex(0x090a26);
        var deep = Hex(0x140e36);
        for (var gy = 0; gy < gh; gy++)
        {
            // Round the cylinder once per panel height.
            var ang = gy / (float)gh * MathF.Tau;
            var cy = MathF.Cos(ang) * 2.2f;
            var cz = MathF.Sin(ang) * 2.2f;
            for (var gx = 0; gx < gw; gx++)
            {
                var px = gx * WispCell / 140f;
                var p = new Vector3(px, cy, cz);
                var n = Noise.Fbm(p, 4, 301);
                var m = Noise.Fbm(p * 1.7f + new Vector3(4, 0, 0), 3, 302);
                // Large dim clouds in the night blue, and brighter wisps where the noise peaks.
                var cloud = Noise.Fbm(p * 0.45f + new Vector3(9, 0, 0), 3, 303);
                var ground = ExactMath.Lerp(night, deep, SpherePainter.Smooth(0.35f, 0.7f, cloud));
                var a = SpherePainter.Smooth(0.52f, 0.8f, n) * 0.2f;
                grid[gy * gw + gx] = new Vector4(ExactMath.Lerp(ground, ExactMath.Lerp(violet, teal, m), a), 1f);
            }
        }

        for (var y = 0; y < SkyHeight; y++)
        {
            var fy = (y + 0.5f) / WispCell - 0.5f;
            var iy = (int)MathF.Floor(fy);
            var ty = fy - iy;
            var r0 = ((iy % gh) + gh) % gh;
            var r1 = (r0 + 1) % gh;
            for (var x = 0; x < SkyWidth; x++)
            {
                var fx = Math.Clamp((x + 0.5f) / WispCell - 0.5f, 0f, gw - 1.001f);
                var ix = (int)fx;
                var tx = fx - ix;
                var top = ExactMath.Lerp(grid[r0 * gw + ix], grid[r0 * gw + ix + 1], tx);
                var bottom = ExactMath.Lerp(grid[r1 * gw + ix], grid[r1 * gw + ix + 1], tx);
                var v = ExactMath.Lerp(top, bottom, ty);

                // The panel is still empty here: the opaque ground goes in directly.
                canvas.At(x, y) = new Vector4(v.X, v.Y, v.Z, 1f);
            }
        }
    }

    public const int BackdropWidth = 200;
    public const int BackdropHeight = 360;

    /// <summary>Deep space: a night gradient, dim nebula clouds and far dust. Opaque.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ArtCanvas Backdrop()
    {
        var canvas = new ArtCanvas(BackdropWidth, BackdropHeight);
        var top = Hex(0x04051a);
        var mid = Hex(0x0b0a2c);
        var bottom = Hex(0x1c0f3a);
        var violet = Hex(0x4a2284);
        var rose = Hex(0x7a2a6a);
        var teal = Hex(0x124a6e);
        for (var y = 0; y < BackdropHeight; y++)
        {
            var t = y / (float)(BackdropHeight - 1);
            var baseCol = t < 0.55f ? ExactMath.Lerp(top, mid, t / 0.55f) : ExactMath.Lerp(mid, bottom, (t - 0.55f) / 0.45f);
            for (var x = 0; x < BackdropWidth; x++)
            {
                var p = new Vector3(x / 90f, y / 90f, 0.5f);
                var n = Noise.Fbm(p, 5, 311);
                var hue = Noise.Fbm(p * 0.7f + new Vector3(3, 1, 0), 3, 312);
                var cloud = SpherePainter.Smooth(0.45f, 0.85f, n);
                var tint = hue < 0.5f ? ExactMath.Lerp(teal, violet, hue * 2f) : ExactMath.Lerp(violet, rose, (hue - 0.5f) * 2f);
                var col = ExactMath.Lerp(baseCol, tint, cloud * 0.36f);
                canvas.At(x, y) = new Vector4(col, 1f);
            }
        }

        var rng = new ArtRandom(313);
        for (var i = 0; i < 260; i++)
        {
            var x = (int)rng.Range(0f, BackdropWidth);
            var y = (int)rng.Range(0f, BackdropHeight);
            canvas.Add(x, y, Vector3.One, 0.08f + 0.25f * rng.Next() * rng.Next());
        }

        return canvas;
    }

    /// <summary>
    /// The deep-space layer that rides with the camera over the scrolling sky: a dark top, a violet
    /// glow at the bottom, a few dim clouds that never scroll (so the sky's period is not seen) and far,
    /// faint stars that stay put while the near stars sink. Translucent.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ArtCanvas DeepSpace()
    {
        var canvas = new ArtCanvas(BackdropWidth, BackdropHeight);
        var top = Hex(0x020310);
        var bottom = Hex(0x3a1a66);
        var violet = Hex(0x4a2284);
        var rose = Hex(0x7a2a6a);
        var teal = Hex(0x124a6e);
        for (var y = 0; y < BackdropHeight; y++)
        {
            var t = y / (float)(BackdropHeight - 1);
            var dark = MathF.Pow(MathF.Max(0f, 1f - t / 0.35f), 1.5f) * 0.5f;
            var glow = MathF.Pow(MathF.Max(0f, (t - 0.55f) / 0.45f), 1.6f) * 0.35f;
            for (var x = 0; x < BackdropWidth; x++)
            {
                var p = new Vector3(x / 90f, y / 90f, 0.5f);
                var n = Noise.Fbm(p, 5, 311);
                var hue = Noise.Fbm(p * 0.7f + new Vector3(3, 1, 0), 3, 312);
                var cloud = SpherePainter.Smooth(0.5f, 0.85f, n) * 0.14f;
                var tint = hue < 0.5f ? ExactMath.Lerp(teal, violet, hue * 2f) : ExactMath.Lerp(violet, rose, (hue - 0.5f) * 2f);
                canvas.Over(x, y, tint, cloud);
                canvas.Over(x, y, bottom, glow);
                canvas.Over(x, y, top, dark);
            }
        }

        var rng = new ArtRandom(313);
        for (var i = 0; i < 320; i++)
        {
            var x = (int)rng.Range(0f, BackdropWidth);
            var y = (int)rng.Range(0f, BackdropHeight);
            canvas.Add(x, y, Hex(0xdde6ff), 0.12f + 0.4f * rng.Next() * rng.Next());
        }

        return canvas;
    }
}
