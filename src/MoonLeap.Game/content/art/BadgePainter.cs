/*
 * Paints the emblem, the level badges and the loading moons, each into a new canvas that it
 * returns. GameArt calls these methods when a sprite's pixels are first wanted, possibly on
 * several threads at once; they share no changing state, and the random stars come from a
 * generator made inside each call. Layers go down back to front, so the order of the paint calls
 * decides what hides what. GameArt throws if a canvas differs from the size it announced, which is
 * why it reads the two size constants here.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using MoonLeap.Engine;
using static MoonLeap.Game.Shapes;

namespace MoonLeap.Game;

/// <summary>The emblem, the level-button badges and the loading pictures.</summary>
internal static class BadgePainter
{
    private static Vector3 Hex(uint rgb) => PlanetLooks.Hex(rgb);

    /// <summary>
    /// A planet with an orbit, a moon it leaps to and the dotted path of the leap, laid out on a 256-pixel
    /// square and drawn at <paramref name="size"/> pixels (the macOS icon wants it up to 1024).
    /// </summary>
    public static ArtCanvas Logo(int size = 256)
    {
        // Positions and radii below are in the 256-pixel layout and multiplied by k: at size 512,
        // k is 2 and the planet's centre (112, 148) lands on (224, 296).
        var k = size / 256f;
        var canvas = new ArtCanvas(size, size);
        canvas.Glow(112f * k, 148f * k, 120f * k, new Vector4(Hex(0x5a7cff), 0.35f), 2f);

        var orbit = Rotate(Ellipse(112f * k, 148f * k, 104f * k, 30f * k), 112f * k, 148f * k, -0.32f);
        // The orbit is cut in two along its long axis: the two rectangles meet at y = 148, the
        // planet's centre, and take the same turn as the ellipse. Change the angle in all three
        // places or the cut slips off the axis.
        var back = Intersect(Outline(orbit, 3f * k), Rotate(Rect(-200f * k, -200f * k, 600f * k, 148f * k), 112f * k, 148f * k, -0.32f));
        var front = Intersect(Outline(orbit, 3f * k), Rotate(Rect(-200f * k, 148f * k, 600f * k, 600f * k), 112f * k, 148f * k, -0.32f));
        // The far half goes down before the planet and the near half after it, so the ring seems
        // to pass behind and in front. The rows 90 to 210 hold the tilted ellipse, which spans
        // about 105 to 191.
        canvas.Fill(back, new Vector4(Hex(0xbfd8ff), 0.45f), 1f, 0, (int)(90 * k), size, (int)(210 * k));
        SpherePainter.Paint(canvas, 112f * k, 148f * k, 70f * k, PlanetLooks.Character(0));
        canvas.Fill(front, new Vector4(Hex(0xe6f0ff), 0.9f), 1f, 0, (int)(90 * k), size, (int)(210 * k));

        // The leap: dots that grow towards the moon.
        for (var i = 0; i < 7; i++)
        {
            // t runs from 0 to 1 over the seven dots. The sine lifts the path from y = 70 to 32
            // halfway and brings it down to 74, while x goes from 150 to 212.
            var t = i / 6f;
            var x = (150f + 62f * t) * k;
            var y = (70f - 40f * MathF.Sin(t * MathF.PI) + 4f * t) * k;
            canvas.FillNear(Circle(x, y, (1.8f + 2.2f * t) * k), new Vector4(Hex(0xfff2b0), 0.5f + 0.5f * t), x, y, 5f * k);
        }

        // Painted after the dots, so the last two, which fall within 26 of its centre, lie under
        // the moon and the path seems to end at it.
        SpherePainter.Paint(canvas, 214f * k, 62f * k, 26f * k, PlanetLooks.Goal());
        ItemPainter.Sparkle(canvas, 44f * k, 52f * k, 14f * k, 1f);
        ItemPainter.Sparkle(canvas, 226f * k, 196f * k, 10f * k, 0.8f);
        ItemPainter.Sparkle(canvas, 30f * k, 214f * k, 7f * k, 0.6f);
        return canvas;
    }

    public const int LevelIconSize = 128;

    /// <summary>The badge was laid out on a 96-pixel square; everything scales from that.</summary>
    private const float K = LevelIconSize / 96f;

    /// <summary>
    /// The badge of a level button: a disc in its page's colour (stages 1 to 9 blue, 10 to 18 violet,
    /// 19 to 27 amber) holding a little world whose kind follows the stage's place on its page.
    /// </summary>
    public static ArtCanvas LevelIcon(int stage)
    {
        // Stages outside 1 to 27 take the look of the nearest end. Stage 14 gives index 13, so
        // page 1 and slot 4.
        var index = Math.Clamp(stage, 1, 27) - 1;
        var page = index / 9;
        var slot = index % 9;
        var (rim, inner, outer) = page switch
        {
            0 => (Hex(0x7fd4ff), Hex(0x1b4f8e), Hex(0x0b1f45)),
            1 => (Hex(0xd2a6ff), Hex(0x5a2a9a), Hex(0x220d45)),
            _ => (Hex(0xffd27a), Hex(0x9a5a1a), Hex(0x40200a)),
        };

        const float c = LevelIconSize / 2f;
        var canvas = new ArtCanvas(LevelIconSize, LevelIconSize);
        PaintBadgeDisc(canvas, c, inner, outer);

        // Seeding from the stage gives each badge its own stars, the same on every run. They stay
        // within 40 of the disc's 45 radius, and the world painted later covers those near the
        // middle.
        var rng = new ArtRandom((uint)(stage * 7919 + 17));
        for (var i = 0; i < 10; i++)
        {
            var a = rng.Range(0f, MathF.Tau);
            var r = rng.Range(10f, 40f) * K;
            canvas.Add((int)(c + MathF.Cos(a) * r), (int)(c + MathF.Sin(a) * r), Vector3.One, rng.Range(0.3f, 0.8f));
        }

        PaintBadgeRims(canvas, c, rim);

        // Hue steps across the page so neighbouring buttons differ.
        var hueShift = slot / 9f;
        // Each slot turns the hue by a tenth of a full turn, from -0.36 at slot 0 to 0.44 at slot
        // 8; slot 4 stays closest to the page's own colour.
        var body = HueTurn(page switch { 0 => Hex(0x58c8ff), 1 => Hex(0xc080ff), _ => Hex(0xffb040) }, (hueShift - 0.4f) * 0.9f);
        var second = HueTurn(body, 0.35f);
        SpherePainter.Paint(canvas, c, c, 22f * K, BadgeWorld(slot, body, second, (uint)stage));
        if (slot == 3)
        {
            SpherePainter.Paint(canvas, c + 26f * K, c - 22f * K, 7f * K, PlanetLooks.MoonBlue());
        }

        if (slot == 8)
        {
            canvas.FillNear(Star(c + 24f * K, c - 24f * K, 11f * K, 4.6f * K, 5), new Vector4(Hex(0xffe070), 1f), c + 24f * K, c - 24f * K, 12f * K);
        }

        return canvas;
    }

    /// <summary>The badge's disc: a gradient lit from a little above its centre.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PaintBadgeDisc(ArtCanvas canvas, float c, Vector3 inner, Vector3 outer)
    {
        const float radius = 45f * K;
        for (var y = 0; y < canvas.Height; y++)
        {
            for (var x = 0; x < canvas.Width; x++)
            {
                var dx = x + 0.5f - c;
                var dy = y + 0.5f - c;
                // Distance is taken from the pixel's centre, and coverage falls from 1 to 0 over
                // one pixel about the radius of 60, which smooths the edge: 59.5 gives 1, 60 gives
                // 0.5, 60.5 gives 0.
                var cov = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (cov > 0f)
                {
                    // The gradient's centre sits 10 layout units above the disc's. At the bottom
                    // edge the distance is 45 + 10 = 55, so t just reaches 1 there; at the top it
                    // is only 35 / 55, about 0.64.
                    var t = MathF.Sqrt(dx * dx + (dy + 10f * K) * (dy + 10f * K)) / (55f * K);
                    canvas.Over(x, y, ExactMath.Lerp(inner, outer, Math.Clamp(t, 0f, 1f)), cov);
                }
            }
        }
    }

    /// <summary>The badge's bright rim and the faint inner line beside it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PaintBadgeRims(ArtCanvas canvas, float c, Vector3 rim)
    {
        for (var y = 0; y < canvas.Height; y++)
        {
            for (var x = 0; x < canvas.Width; x++)
            {
                var dx = x + 0.5f - c;
                var dy = y + 0.5f - c;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // The rim covers 42.25 to 45.75 layout units, straddling the disc's edge at 45.
                var outerLine = Math.Clamp(1.75f * K + 0.5f - MathF.Abs(d - 44f * K), 0f, 1f);
                var innerLine = Math.Clamp(0.6f * K + 0.5f - MathF.Abs(d - 40.5f * K), 0f, 1f) * 0.35f;
                // Taking the larger of the two, not their sum, keeps the faint line from
                // brightening the rim.
                canvas.Over(x, y, rim, MathF.Max(outerLine, innerLine));
            }
        }
    }

    /// <summary>
    /// Slots 1, 3 and 8 share the default patchy surface; the ring, the small moon and the star
    /// tell them apart. The seed is the stage, so the same slot gets different noise on each page.
    /// </summary>
    private static SphereLook BadgeWorld(int slot, Vector3 a, Vector3 b, uint seed)
    {
        var craters = new CraterField(seed * 13u + 5u, 8, 0.1f, 0.28f);
        Surface surface = slot switch
        {
            0 => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
            {
                // The base colour must be set before the craters, which then alter the point in
                // place.
                var s = new SurfacePoint { Albedo = ExactMath.Lerp(a * 0.7f, a, Noise.Fbm(p * 3f, 3, seed)) };
                craters.Apply(p, ref s);
                return s;
            },
            2 or 6 => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => new SurfacePoint { Albedo = ExactMath.Lerp(a, b, 0.5f + 0.5f * MathF.Sin(p.Y * 9f + Noise.Perlin(p * 2f, seed) * 2f)) },
            4 => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => new SurfacePoint { Albedo = p.Y > 0.6f ? Vector3.One * 0.95f : ExactMath.Lerp(a, b, Noise.Fbm(p * 2.5f, 3, seed)) },
            5 => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
            {
                var spot = 1f - SpherePainter.Smooth(0.2f, 0.3f, Vector3.Distance(p, Vector3.Normalize(new Vector3(0.3f, -0.2f, 0.9f))));
                return new SurfacePoint { Albedo = ExactMath.Lerp(ExactMath.Lerp(a, b * 0.8f, 0.5f + 0.5f * MathF.Sin(p.Y * 6f)), b, spot) };
            },
            7 => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => new SurfacePoint
            {
                Albedo = a * 0.6f,
                Emission = b * SpherePainter.Smooth(0.9f, 0.97f, Noise.Ridge(p * 2.5f, 2, seed)),
            },
            _ => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => new SurfacePoint { Albedo = ExactMath.Lerp(a, b, SpherePainter.Smooth(0.4f, 0.6f, Noise.Fbm(p * 2.2f, 4, seed))) },
        };

        return new SphereLook
        {
            Surface = surface,
            Atmosphere = ExactMath.Lerp(a, Vector3.One, 0.5f),
            Halo = 0.12f,
            HaloStrength = 0.5f,
            Ring = slot is 1 or 6
                ? new RingLook
                {
                    Inner = 1.25f,
                    Outer = slot == 6 ? 1.7f : 1.5f,
                    Squash = 0.3f,
                    Angle = -0.35f,
                    Color = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (t) => new Vector4(ExactMath.Lerp(b, Vector3.One, 0.5f), 0.55f + 0.35f * MathF.Sin(t * 12f)),
                }
                : null,
        };
    }

    /// <summary>Turns a colour's hue by t of a full turn (a rotation about the grey axis).</summary>
    private static Vector3 HueTurn(Vector3 c, float t)
    {
        var a = t * MathF.Tau;
        var k = Vector3.Normalize(Vector3.One);
        var cos = MathF.Cos(a);
        // The part of the colour along the grey axis is kept and the rest turns about it, so greys
        // do not change. Pure red turned by a third becomes pure green.
        var r = c * cos + Vector3.Cross(k, c) * MathF.Sin(a) + k * Vector3.Dot(k, c) * (1f - cos);
        // A turn can push a channel out of range: red turned by half gives (-0.33, 0.67, 0.67),
        // and the negative red is cut to 0.
        return Vector3.Clamp(r, Vector3.Zero, Vector3.One);
    }

    public const int LoadingSize = 192;

    /// <summary>The moon growing from a thin crescent (0) to full (3), on a few stars.</summary>
    public static ArtCanvas LoadingPicture(int phase)
    {
        var canvas = new ArtCanvas(LoadingSize, LoadingSize);
        const float c = LoadingSize / 2f;
        // The fixed seed puts the same stars in all four pictures, so only the moon seems to
        // change.
        var rng = new ArtRandom(401);
        for (var i = 0; i < 22; i++)
        {
            var a = rng.Range(0f, MathF.Tau);
            // Clear of the moon's radius of 63 and, with the 2.5 glow, inside the canvas's half
            // width of 96.
            var r = rng.Range(72f, 93f);
            var b = rng.Range(0.3f, 1f);
            canvas.Glow(c + MathF.Cos(a) * r, c + MathF.Sin(a) * r, 2.5f, new Vector4(1f, 1f, 1f, b), 1.5f, additive: true);
        }

        // Angle between the light and the view: a crescent, near half, gibbous, full.
        var angle = Math.Clamp(phase, 0, 3) switch { 0 => 1.8f, 1 => 1.3f, 2 => 0.7f, _ => 0f };
        var craters = new CraterField(402, 14, 0.06f, 0.22f, 0.8f);
        SpherePainter.Paint(canvas, c, c, 63f, new SphereLook
        {
            Light = new Vector3(MathF.Sin(angle), 0.12f, MathF.Cos(angle)),
            Ambient = 0.1f,
            Wrap = 0.2f,
            Atmosphere = Hex(0xfff1c8),
            Rim = 0.2f,
            Halo = 0.14f,
            HaloStrength = 0.2f + 0.12f * phase,
            Tilt = 0f,
            Surface = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
            {
                var s = new SurfacePoint { Albedo = ExactMath.Lerp(Hex(0xb8ad98), Hex(0xfff6e0), Noise.Fbm(p * 2.5f, 4, 403)) };
                // Dark patches appear only where the noise passes 0.55 and reach their full 70%
                // blend at 0.62.
                var maria = SpherePainter.Smooth(0.55f, 0.62f, Noise.Fbm(p * 1.3f, 3, 404));
                s.Albedo = ExactMath.Lerp(s.Albedo, Hex(0x8a8272), maria * 0.7f);
                craters.Apply(p, ref s);
                return s;
            },
        });
        return canvas;
    }
}
