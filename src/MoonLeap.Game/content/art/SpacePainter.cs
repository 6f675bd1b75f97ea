using System.Numerics;
using System.Runtime.CompilerServices;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The sky: the tiling starfield panels of the three stages and the menus' deep-space backdrop.</summary>
internal static class SpacePainter
{
    /// <summary>
    /// The panel's pixels per unit: a 58-unit period in 799 rows, which is the picture's own pixel size
    /// when the play is framed on the field (19.6 units each side of the centre across the 540 pixels),
    /// so the sky is drawn there pixel for pixel.
    /// </summary>
    public const float SkyPixelsPerUnit = SkyHeight / 58f;

    /// <summary>54 units across: the widest view of a play (52 units, its centre a little right of the panels') with a margin.</summary>
    public const int SkyWidth = 744;

    /// <summary>One period of the starfield: the 58 units the two panels stand apart.</summary>
    public const int SkyHeight = 799;

    /// <summary>
    /// The panel reaches 30 units past its period at either end. The two panels leapfrog only once the
    /// camera has passed a panel's middle, and the picture may stand up to 10 units off the camera and
    /// reach 46 above and below its centre (a widened view while the player aims): 56 from the camera,
    /// 27 past the period. 30 covers that, a frame's drift and the frame of a revive, so the sky alone
    /// always fills the picture.
    /// </summary>
    public const int SkyOverhang = 414;

    /// <summary>Nebula wisps are worked out on a coarse grid and smoothed up: they have no fine detail.</summary>
    private const int WispCell = 6;

    /// <summary>The stages' skies: levels 1 to 9 (and endless), 10 to 18, 19 to 27.</summary>
    public const int SkyLookCount = 3;

    private static Vector3 Hex(uint rgb) => PlanetLooks.Hex(rgb);

    /// <summary>What sets one stage's sky apart: its ground, its nebula's colours and strength, its stars.</summary>
    private sealed record SkyLook(
        uint Night, uint Deep, uint WispA, uint WispB, float WispStrength,
        uint CloudA, uint CloudB, uint CloudC, float CloudStrength,
        uint[] StarTints, int Dust, int Bright, int FarStars, uint Seed, uint NoiseOffset);

    private static readonly SkyLook[] Looks =
    {
        // Stage 1: violet night with teal wisps.
        new(0x090a26, 0x140e36, 0x6a3aa8, 0x1f6f8f, 0.2f,
            0x124a6e, 0x4a2284, 0x7a2a6a, 0.14f,
            [0xffffff, 0xcfe0ff, 0xaac8ff, 0xfff0d8, 0xffd6b0, 0xffb8a8], 1400, 26, 700, 0x5EED5u, 0u),
        // Stage 2: a rose and magenta nebula in a plum sky, warmer stars.
        new(0x10081d, 0x1a0a2c, 0xa0347e, 0x5a3ab8, 0.16f,
            0x3a1a6e, 0x7a2a6a, 0x9a4a6a, 0.1f,
            [0xffffff, 0xffe8f0, 0xffd0e0, 0xfff0d8, 0xffd6b0, 0xd8c8ff], 1250, 24, 600, 0x57A6E2u, 40u),
        // Stage 3: a cold deep blue with ice-cyan wisps and the densest field of stars.
        new(0x040b1e, 0x0a1838, 0x2a8ac0, 0x3a4ac0, 0.22f,
            0x0e4a6a, 0x1a3a8a, 0x3a2a8a, 0.16f,
            [0xffffff, 0xd8f0ff, 0xb0d8ff, 0xc8fff8, 0xe0e8ff, 0xfff4e0], 1800, 34, 900, 0x57A6E3u, 80u),
    };

    /// <summary>
    /// The scrolling sky of stage look <paramref name="look"/> (0 to 2), opaque: a night ground with dim
    /// far clouds and far stars, nebula wisps and near stars, one 58-unit period that repeats from top
    /// to bottom (stars near an edge are drawn again beyond the other edge, clouds and wisps come from
    /// noise wrapped round a cylinder), with the period carried on for <see cref="SkyOverhang"/> rows
    /// above and below. Two panels 58 apart therefore show the very same pixels where they overlap, and
    /// whichever is drawn last changes nothing: the sky has no seam and no uncovered band.
    /// </summary>
    public static Texture SkyPanel(int look = 0)
    {
        var tex = new Texture(SkyWidth, SkyPanelHeight, SkyPanelName(look)) { Opaque = true };
        PaintSkyPanel(look, tex.Pixels);
        tex.MarkChanged();
        return tex;
    }

    /// <summary>Rows of a whole panel: the period and the overhang at both ends.</summary>
    public const int SkyPanelHeight = SkyHeight + 2 * SkyOverhang;

    public static string SkyPanelName(int look) => "sky-panel-" + (Math.Clamp(look, 0, SkyLookCount - 1) + 1);

    /// <summary>Paints sky look <paramref name="look"/> into a panel's pixels (<see cref="SkyWidth"/> × <see cref="SkyPanelHeight"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void PaintSkyPanel(int look, byte[] px)
    {
        var tile = SkyTile(look);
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
    }

    /// <summary>One period of a stage's sky, 54 × 58 units.</summary>
    public static ArtCanvas SkyTile(int look = 0)
    {
        var l = Looks[Math.Clamp(look, 0, SkyLookCount - 1)];
        var canvas = new ArtCanvas(SkyWidth, SkyHeight);
        PaintWisps(canvas, l);

        var rng = new ArtRandom(l.Seed);
        var tints = new Vector3[l.StarTints.Length];
        for (var i = 0; i < tints.Length; i++)
        {
            tints[i] = Hex(l.StarTints[i]);
        }

        // Far stars: single faint points, the deep field behind the near stars.
        var far = Hex(0xdde6ff);
        for (var i = 0; i < l.FarStars; i++)
        {
            var x = (int)rng.Range(0f, SkyWidth);
            var y = (int)rng.Range(0f, SkyHeight);
            canvas.Add(x, y, far, 0.1f + 0.35f * rng.Next() * rng.Next());
        }

        for (var i = 0; i < l.Dust; i++)
        {
            var x = rng.Range(0f, SkyWidth);
            var y = rng.Range(0f, SkyHeight);
            var b = 0.25f + 0.75f * MathF.Pow(rng.Next(), 3f);
            var tint = tints[(int)(rng.Next() * rng.Next() * tints.Length)];
            var r = 0.45f + 0.75f * MathF.Pow(rng.Next(), 4f);
            Wrapped(y, r + 2f, yy => Dot(canvas, x, yy, r, tint, b));
        }

        for (var i = 0; i < l.Bright; i++)
        {
            var x = rng.Range(8f, SkyWidth - 8f);
            var y = rng.Range(0f, SkyHeight);
            var tint = tints[(int)(rng.Next() * 4)];
            var size = rng.Range(4f, 11f);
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
    private static void PaintWisps(ArtCanvas canvas, SkyLook look)
    {
        var gw = SkyWidth / WispCell + 2;
        var gh = (SkyHeight + WispCell - 1) / WispCell;
        var grid = new Vector4[gw * gh];
        var wispA = Hex(look.WispA);
        var wispB = Hex(look.WispB);
        var night = Hex(look.Night);
        var deep = Hex(look.Deep);
        var cloudA = Hex(look.CloudA);
        var cloudB = Hex(look.CloudB);
        var cloudC = Hex(look.CloudC);
        var seed = look.NoiseOffset;
        // The grid's rows span the period exactly, so the noise closes round the cylinder without a seam.
        var rowStep = SkyHeight / (float)gh;
        for (var gy = 0; gy < gh; gy++)
        {
            var ang = gy / (float)gh * MathF.Tau;
            var cy = MathF.Cos(ang) * 2.2f;
            var cz = MathF.Sin(ang) * 2.2f;
            for (var gx = 0; gx < gw; gx++)
            {
                var px = gx * WispCell / 120f;
                var p = new Vector3(px, cy, cz);
                var n = Noise.Fbm(p, 4, 301u + seed);
                var m = Noise.Fbm(p * 1.7f + new Vector3(4, 0, 0), 3, 302u + seed);
                // Large dim clouds in the night blue, and brighter wisps where the noise peaks.
                var cloud = Noise.Fbm(p * 0.45f + new Vector3(9, 0, 0), 3, 303u + seed);
                var ground = ExactMath.Lerp(night, deep, SpherePainter.Smooth(0.35f, 0.7f, cloud));
                // The far clouds of deep space, tinted from one colour to the next.
                var far = Noise.Fbm(p * 0.8f + new Vector3(2, 5, 0), 4, 311u + seed);
                var hue = Noise.Fbm(p * 0.55f + new Vector3(3, 1, 0), 3, 312u + seed);
                var farTint = hue < 0.5f ? ExactMath.Lerp(cloudA, cloudB, hue * 2f) : ExactMath.Lerp(cloudB, cloudC, (hue - 0.5f) * 2f);
                ground = ExactMath.Lerp(ground, farTint, SpherePainter.Smooth(0.5f, 0.85f, far) * look.CloudStrength * 2f);
                var a = SpherePainter.Smooth(0.52f, 0.8f, n) * look.WispStrength;
                grid[gy * gw + gx] = new Vector4(ExactMath.Lerp(ground, ExactMath.Lerp(wispA, wispB, m), a), 1f);
            }
        }

        for (var y = 0; y < SkyHeight; y++)
        {
            var fy = (y + 0.5f) / rowStep - 0.5f;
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
}
