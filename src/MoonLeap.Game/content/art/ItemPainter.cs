using System.Numerics;
using System.Runtime.CompilerServices;
using MoonLeap.Engine;
using static MoonLeap.Game.Shapes;

namespace MoonLeap.Game;

/// <summary>The small things of the play: the enemy, coin, fuel can, particles, shield, wave, finish line, walls.</summary>
internal static class ItemPainter
{
    private static Vector3 Hex(uint rgb) => PlanetLooks.Hex(rgb);

    private static Vector4 Hex(uint rgb, float a) => new(PlanetLooks.Hex(rgb), a);

    /// <summary>Pixels from the mine's centre to its spike tips: the picture's edge, where it stops being deadly.</summary>
    public const float EnemyTip = 46f;

    /// <summary>
    /// A spiked mine in the hazard colours, which nothing safe wears: a signal-crimson core with a
    /// white-hot eye and ten sharp crimson spikes turning pale at their tips, the whole silhouette
    /// outlined in near black so it stands off any sky. A <paramref name="bound"/> mine (one that circles
    /// its moon and that no shock wave can move) also wears a striped collar of hazard tape round its
    /// core. Everything of it stays within <see cref="EnemyTip"/> of the centre, so at the play's scale
    /// the picture ends where the mine stops killing.
    /// </summary>
    public static ArtCanvas Enemy(bool bound)
    {
        const int size = 96;
        const float c = size / 2f;
        const int spikes = 10;
        var canvas = new ArtCanvas(size, size);
        var rim = Hex(0x1a0208);
        var shade = Hex(0x9a0a22);
        var hot = Hex(0xff3050);
        var tipColor = Hex(0xfff0f2);

        // The dark rim first: every spike and the core a little larger in near black.
        for (var pass = 0; pass < 2; pass++)
        {
            var outline = pass == 0;
            for (var i = 0; i < spikes; i++)
            {
                var a = i * MathF.Tau / spikes + MathF.PI / spikes;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var side = new Vector2(-dir.Y, dir.X);
                var reach = outline ? EnemyTip - 0.5f : EnemyTip - 3.5f;
                var half = outline ? 9.5f : 7f;
                var tip = new Vector2(c, c) + dir * reach;
                var b1 = new Vector2(c, c) + dir * 20f + side * half;
                var b2 = new Vector2(c, c) + dir * 20f - side * half;
                var light = 0.5f + 0.5f * Vector2.Dot(side, Vector2.Normalize(new Vector2(-1f, -1f)));
                var spike = Polygon(tip.X, tip.Y, b1.X, b1.Y, b2.X, b2.Y);
                var x0 = (int)MathF.Min(tip.X, MathF.Min(b1.X, b2.X)) - 1;
                var y0 = (int)MathF.Min(tip.Y, MathF.Min(b1.Y, b2.Y)) - 1;
                var x1 = (int)MathF.Max(tip.X, MathF.Max(b1.X, b2.X)) + 2;
                var y1 = (int)MathF.Max(tip.Y, MathF.Max(b1.Y, b2.Y)) + 2;
                if (outline)
                {
                    canvas.Fill(spike, new Vector4(rim, 1f), 1f, x0, y0, x1, y1);
                    continue;
                }

                canvas.Fill(spike, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
                {
                    var along = Vector2.Dot(new Vector2(x - c, y - c), dir) / EnemyTip;
                    var across = Vector2.Dot(new Vector2(x - c, y - c), side);
                    var lit = across > 0f ? light : 1f - light;
                    var col = ExactMath.Lerp(shade, hot, 0.35f + lit * 0.65f);
                    col = ExactMath.Lerp(col, tipColor, SpherePainter.Smooth(0.55f, 0.9f, along));
                    return new Vector4(col, 1f);
                }, 1f, x0, y0, x1, y1);
            }

            if (outline)
            {
                canvas.Fill(Circle(c, c, 30f), new Vector4(rim, 1f));
            }
        }

        SpherePainter.Paint(canvas, c, c, 27f, new SphereLook
        {
            Tilt = 0f,
            Atmosphere = Hex(0xff5a70),
            Rim = 0.5f,
            Halo = 0f,
            Ambient = 0.45f,
            Surface = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
            {
                var s = new SurfacePoint { Albedo = Hex(0xe8183a), Gloss = 0.6f };
                var lon = MathF.Atan2(p.X, p.Z);
                var seam = 1f - SpherePainter.Smooth(0.02f, 0.06f, MathF.Abs(MathF.Sin(lon * 5f)) * MathF.Sqrt(1f - p.Y * p.Y));
                s.Albedo *= 1f - seam * 0.6f;
                s.Emission = Hex(0xff2a48) * seam * 0.5f;
                var d = new Vector2(p.X, p.Y - 0.05f).Length();
                if (p.Z > 0f && d < 0.55f)
                {
                    var iris = 1f - SpherePainter.Smooth(0.4f, 0.55f, d);
                    s.Albedo = ExactMath.Lerp(s.Albedo, Hex(0x1a0206), iris);
                    var glow = 1f - SpherePainter.Smooth(0.05f, 0.4f, d);
                    s.Emission = ExactMath.Lerp(Hex(0xff4060), Hex(0xfff4f6), glow * glow) * glow * 1.5f * iris;
                    s.Gloss = 1f;
                }

                return s;
            },
        });

        if (bound)
        {
            // Hazard tape: light and dark stripes round the core, readable without colour.
            canvas.Fill(Ring(c, c, 26f, 7f), new Vector4(rim, 1f));
            canvas.Fill(Ring(c, c, 26f, 4.5f), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
            {
                var a = MathF.Atan2(y - c, x - c);
                var stripe = MathF.Sin(a * 8f) > 0f;
                return stripe ? new Vector4(Hex(0xfff4f6), 1f) : new Vector4(Hex(0x2a0410), 1f);
            });
        }

        return canvas;
    }

    /// <summary>
    /// The light round a mine, seen from afar: a soft crimson ring that starts just outside the mine's
    /// deadly circle (<paramref name="inner"/> of the picture's half width) and fades outward, with nothing
    /// inside it, so it reads as light and never as more of the mine's body.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ArtCanvas HazardHalo(float inner)
    {
        const int size = 64;
        const float c = size / 2f;
        var canvas = new ArtCanvas(size, size);
        // Pinkish, not deep red: it keeps its brightness for eyes that see red as dark.
        var light = Hex(0xff7088);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c)) / c;
                if (d <= inner || d >= 1f)
                {
                    continue;
                }

                var t = (d - inner) / (1f - inner);
                var rise = Math.Clamp(t * 6f, 0f, 1f);
                canvas.Over(x, y, light, 0.6f * rise * (1f - t) * (1f - t));
            }
        }

        return canvas;
    }

    /// <summary>
    /// The marker at the picture's edge that points to the next moon when it is out of sight: a pale
    /// arrowhead pointing up (the picture's top), outlined dark, over a soft glow.
    /// </summary>
    public static ArtCanvas EdgeArrow()
    {
        const int size = 64;
        var canvas = new ArtCanvas(size, size);
        canvas.Glow(32f, 34f, 28f, Hex(0xbfe8ff, 0.35f), 1.6f);
        canvas.Fill(Polygon(32f, 6f, 56f, 50f, 32f, 40f, 8f, 50f), Hex(0x0a1030, 0.9f), 1.5f);
        canvas.Fill(Polygon(32f, 12f, 50f, 45f, 32f, 36f, 14f, 45f), Hex(0xe8f6ff, 1f));
        return canvas;
    }

    /// <summary>
    /// The fuel gauge round the ball: a dim full track with a bright arc over <paramref name="share"/> of it,
    /// from the top, clockwise. White, to be tinted; its outer edge is the picture's edge.
    /// </summary>
    public static ArtCanvas FuelRing(float share, int size)
    {
        var canvas = new ArtCanvas(size, size);
        var c = size / 2f;
        var width = size * 0.085f;
        var r = c - width * 0.5f - 1f;
        canvas.Fill(Ring(c, c, r, width * 0.7f), new Vector4(1f, 1f, 1f, 0.22f));
        if (share > 0f)
        {
            var a0 = -MathF.PI / 2f;
            var a1 = a0 + MathF.Tau * MathF.Min(share, 0.999f);
            canvas.Fill(Arc(c, c, r, width, a0, a1), new Vector4(1f, 1f, 1f, 1f));
        }

        return canvas;
    }

    /// <summary>A gold coin face with an embossed star and a shine.</summary>
    public static ArtCanvas Coin()
    {
        const int size = 64;
        const float c = size / 2f;
        var canvas = new ArtCanvas(size, size);
        var dark = Hex(0xa8650a);
        var gold = Hex(0xffc42e);
        var light = Hex(0xfff0a0);
        Vector4 Diagonal(float x, float y, Vector3 a, Vector3 b)
        {
            var t = Math.Clamp(((x - 4f) + (y - 4f)) / 56f, 0f, 1f);
            return new Vector4(ExactMath.Lerp(a, b, t), 1f);
        }

        canvas.Fill(Circle(c, c + 1.2f, 29.5f), Hex(0x6a3a06, 0.9f));
        canvas.Fill(Circle(c, c, 29f), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => Diagonal(x, y, light, dark));
        canvas.Fill(Circle(c, c, 23.5f), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => Diagonal(x, y, dark, gold));
        canvas.Fill(Ring(c, c, 21.5f, 1.4f), Hex(0xffe27a, 0.8f));
        canvas.Fill(Star(c + 0.8f, c + 1.2f, 14f, 6f, 5), Hex(0x8a4c06, 0.8f));
        canvas.Fill(Star(c, c, 14f, 6f, 5), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => Diagonal(x, y, light, gold));

        // A diagonal shine band across the face.
        canvas.Fill(Intersect(Circle(c, c, 28.5f), Line(8f, 36f, 36f, 8f, 7f)), Hex(0xffffff, 0.38f), 2f);
        canvas.Fill(Intersect(Circle(c, c, 28.5f), Line(18f, 44f, 44f, 18f, 3f)), Hex(0xffffff, 0.22f), 1.5f);
        Sparkle(canvas, 17f, 15f, 9f, 1f);
        return canvas;
    }

    /// <summary>A four-pointed twinkle, used on shiny things.</summary>
    public static void Sparkle(ArtCanvas canvas, float x, float y, float r, float strength)
    {
        canvas.FillNear(Union(
            Polygon(x, y - r, x + r * 0.16f, y, x, y + r, x - r * 0.16f, y),
            Polygon(x - r, y, x, y - r * 0.16f, x + r, y, x, y + r * 0.16f)), new Vector4(1f, 1f, 1f, 0.9f * strength), x, y, r + 1f);
        canvas.Glow(x, y, r * 0.6f, new Vector4(1f, 1f, 1f, 0.8f * strength), 1.5f, additive: true);
    }

    /// <summary>A lilac jerry can with a yellow cap.</summary>
    public static ArtCanvas FuelCan()
    {
        const int w = 64;
        const int h = 80;
        var canvas = new ArtCanvas(w, h);
        // Fuel is a good thing to touch: a bright lilac can, apart in hue from the jade and blue moons, the
        // green ball and buttons, the gold coins and the mines' crimson; the fuel ring warns in the same lilac.
        var red = Hex(0xa574ff);
        var dark = Hex(0x3c1c8a);
        var light = Hex(0xe6d6ff);
        Vector4 Side(float x, float y)
        {
            var t = Math.Clamp((x - 10f) / 44f, 0f, 1f);
            var col = t < 0.25f ? ExactMath.Lerp(light, red, t / 0.25f) : ExactMath.Lerp(red, dark, (t - 0.25f) / 0.75f);
            return new Vector4(col, 1f);
        }

        // A soft glow round it: the can is only some twenty pixels wide in play.
        canvas.Glow(32f, 44f, 31f, Hex(0xc8a8ff, 0.45f), 1.4f);

        // Handle and spout first; the body covers their feet.
        canvas.Fill(Subtract(RoundRect(24f, 16f, 13f, 8f, 6f), RoundRect(24f, 17f, 8f, 3.5f, 3f)), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => Side(x, y) * new Vector4(0.85f, 0.85f, 0.85f, 1f));
        canvas.Fill(Rotate(RoundRect(47f, 13f, 5f, 8f, 2f), 47f, 13f, 0.55f), Hex(0xffce3a, 1f));
        canvas.Fill(Rotate(RoundRect(46f, 14f, 2.5f, 6f, 1f), 46f, 14f, 0.55f), Hex(0xc88a10, 1f));
        canvas.Fill(RoundRect(32f, 48f, 22f, 27f, 7f), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => Side(x, y));

        // Pressed "X" ribs and a rim, as on a real can.
        var inset = RoundRect(32f, 50f, 16f, 20f, 4f);
        canvas.Fill(Outline(inset, 2.4f), Hex(0x3c1c8a, 0.7f));
        canvas.Fill(Intersect(inset, Union(Line(17f, 31f, 47f, 69f, 4f), Line(47f, 31f, 17f, 69f, 4f))), Hex(0x5a32b0, 0.75f));
        canvas.Fill(Intersect(inset, Union(Line(17f, 30f, 47f, 68f, 1.6f), Line(47f, 30f, 17f, 68f, 1.6f))), Hex(0xeee4ff, 0.55f));

        // White label band with a blue fuel drop.
        canvas.Fill(Rect(10f, 42f, 54f, 55f), Hex(0xf8f4ff, 0.95f));
        canvas.Fill(Rect(10f, 53.5f, 54f, 55f), Hex(0x9a8ac0, 0.9f));
        var drop = Union(Circle(32f, 50.5f, 3.6f), Polygon(32f, 43.5f, 35.3f, 49.5f, 28.7f, 49.5f));
        canvas.Fill(drop, Hex(0x2a8cff, 1f));
        canvas.Fill(Line(13f, 26f, 13f, 70f, 2.5f), Hex(0xffffff, 0.35f), 1.5f);
        return canvas;
    }

    /// <summary>A soft white dot for trails and glows (tinted by the effect).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ArtCanvas Glow()
    {
        const int size = 64;
        var canvas = new ArtCanvas(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f - 32f) / 32f;
                var dy = (y + 0.5f - 32f) / 32f;
                var t = MathF.Sqrt(dx * dx + dy * dy);
                if (t < 1f)
                {
                    var a = MathF.Exp(-t * t * 4.5f) * (1f - t);
                    canvas.Over(x, y, Vector3.One, a);
                }
            }
        }

        return canvas;
    }

    /// <summary>A bright point with a four-way flare, for bursts.</summary>
    public static ArtCanvas Spark()
    {
        const int size = 32;
        var canvas = new ArtCanvas(size, size);
        canvas.Glow(16f, 16f, 15f, new Vector4(1f, 1f, 1f, 0.55f), 2.5f);
        canvas.Fill(Union(Polygon(16f, 1f, 17.4f, 16f, 16f, 31f, 14.6f, 16f), Polygon(1f, 16f, 16f, 14.6f, 31f, 16f, 16f, 17.4f)), new Vector4(1f, 1f, 1f, 0.85f));
        canvas.Glow(16f, 16f, 6f, new Vector4(1f, 1f, 1f, 1f), 1.2f, additive: true);
        return canvas;
    }

    /// <summary>A see-through bubble: faint in the middle, bright at the rim, a highlight at the top left.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ArtCanvas Shield()
    {
        const int size = 128;
        const float c = size / 2f;
        const float r = 60f;
        var canvas = new ArtCanvas(size, size);
        var tint = Hex(0xbff0ff);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f - c) / r;
                var dy = (y + 0.5f - c) / r;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var cov = Math.Clamp(0.5f - (d - 1f) * r, 0f, 1f);
                if (cov <= 0f)
                {
                    continue;
                }

                var z = MathF.Sqrt(MathF.Max(0f, 1f - d * d));
                var fres = MathF.Pow(1f - z, 2.5f);

                // A faint honeycomb, stronger towards the rim.
                var hx = dx * 6f;
                var hy = dy * 6f + (MathF.Floor(hx) % 2 == 0 ? 0f : 0.5f);
                var cell = MathF.Min(MathF.Abs(hx - MathF.Round(hx)), MathF.Abs(hy - MathF.Round(hy)));
                var comb = (1f - SpherePainter.Smooth(0.02f, 0.07f, cell)) * (0.02f + 0.12f * fres);
                var a = 0.1f + 0.75f * fres + comb;
                canvas.Over(x, y, ExactMath.Lerp(tint, Vector3.One, fres), a * cov);
            }
        }

        canvas.Fill(Arc(c, c, r - 9f, 7f, MathF.PI * 1.08f, MathF.PI * 1.42f), new Vector4(1f, 1f, 1f, 0.75f), 3f);
        canvas.Glow(c - 26f, c - 30f, 9f, new Vector4(1f, 1f, 1f, 0.8f), 1.6f, additive: true);
        return canvas;
    }

    /// <summary>
    /// A shock wave: a bright bow-shaped front on its upper side (the ball's direction of travel; the
    /// wave is flipped when the ball falls), a faint rim round the rest of its reach, and a cyan wake
    /// with a second ripple inside the front.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ArtCanvas Wave()
    {
        const int size = 256;
        const float c = size / 2f;
        const float edge = 122f;
        var canvas = new ArtCanvas(size, size);
        var crest = Hex(0xeefcff);
        var wake = Hex(0x4ab8ff);
        var ripple = Hex(0xa8e8ff);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - c;
                var dy = y + 0.5f - c;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > edge + 6f)
                {
                    continue;
                }

                // 1 straight ahead (up in the picture), −1 behind.
                var ahead = d > 0.5f ? -dy / d : 0f;
                var front = SpherePainter.Smooth(-0.35f, 0.85f, ahead);

                // The wake: light that fills the reach, strongest just inside the front.
                var t = Math.Clamp(d / edge, 0f, 1f);
                var fill = MathF.Pow(t, 3f) * (0.08f + 0.34f * front);
                canvas.Over(x, y, ExactMath.Lerp(wake, ripple, t), fill);

                // A second ripple two thirds of the way out, ahead only.
                var r2 = MathF.Abs(d - edge * 0.72f);
                canvas.Over(x, y, ripple, MathF.Max(0f, 1f - r2 / 3f) * 0.45f * front * front);

                // The crest, a few pixels wide, with a soft glow outside it.
                var across = d - (edge - 3f);
                var core = Math.Clamp(3.5f - MathF.Abs(across), 0f, 1f);
                var glow = MathF.Max(0f, 1f - MathF.Abs(across) / 7f);
                var strength = 0.3f + 0.7f * front;
                canvas.Over(x, y, crest, MathF.Max(core, glow * glow * 0.6f) * strength);
            }
        }

        return canvas;
    }

    /// <summary>Pixels a unit of the finish band: its checks are 0.4 units square.</summary>
    public const float FinishPixelsPerUnit = 20f;

    /// <summary>
    /// A checkered finish band 38 units wide (wall to wall) and 1.6 tall, with gold edges and a golden
    /// glow above and below it (the picture is 2.8 units tall in all), its ends fading out.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ArtCanvas FinishLine()
    {
        const int w = 760;
        const int h = 56;
        const int band0 = 12;
        const int band1 = 44;
        const int check = 8;
        var canvas = new ArtCanvas(w, h);
        var ink = Hex(0x171a2e);
        var paper = Hex(0xf6f6fa);
        var gold = Hex(0xffd24a);
        var light = Hex(0xfff3b0);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                Vector3 col;
                float a;
                if (y < band0 || y >= band1)
                {
                    // The glow: strongest against the band, gone at the picture's edge.
                    var d = y < band0 ? band0 - y - 0.5f : y + 0.5f - band1;
                    var g = 1f - d / band0;
                    col = gold;
                    a = 0.55f * g * g;
                }
                else if (y < band0 + 3 || y >= band1 - 3)
                {
                    col = y == band0 + 1 || y == band1 - 2 ? light : gold;
                    a = 1f;
                }
                else
                {
                    var odd = ((x / check) + ((y - band0 - 3) / check)) % 2 == 1;
                    col = odd ? ink : paper;
                    a = odd ? 0.92f : 0.97f;
                }

                // Fade out at the band's two ends, into the walls' glow.
                var end = MathF.Min(x + 0.5f, w - x - 0.5f) / 16f;
                a *= Math.Clamp(end, 0f, 1f);
                canvas.Over(x, y, col, a);
            }
        }

        return canvas;
    }

    /// <summary>
    /// A side boundary, deadly to touch: a band of crimson teeth pointing into the field, outlined in near
    /// black, on a faint crimson glow that fades out to the left; flip it for the right wall. Tall enough
    /// that, stretched up the camera's rig, a tooth stays about as tall as the wall is wide.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ArtCanvas Wall()
    {
        const int w = 32;
        const int h = 1024;
        const int tooth = 16;
        var canvas = new ArtCanvas(w, h);
        var glow = Hex(0xff2440);
        var rim = Hex(0x1a0208);
        var hot = Hex(0xff3a52);
        var pale = Hex(0xffd6de);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var t = (x + 0.5f) / w;
                canvas.Over(x, y, glow, 0.03f + 0.3f * MathF.Pow(t, 4f));

                // A tooth: its base on the wall's line (the right edge), its point 10 pixels in.
                var along = MathF.Abs((y % tooth) + 0.5f - tooth * 0.5f) / (tooth * 0.5f);
                var depth = w - (x + 0.5f);
                var reach = 10f * (1f - along);
                if (depth < reach + 1.5f)
                {
                    var inside = depth < reach;
                    canvas.Over(x, y, inside ? ExactMath.Lerp(hot, pale, SpherePainter.Smooth(0.5f, 1f, depth / 10f) * 0.4f) : rim, 1f);
                }

                if (x >= w - 3)
                {
                    canvas.Over(x, y, x == w - 1 ? pale : hot, 1f);
                }
            }
        }

        return canvas;
    }

    /// <summary>
    /// The bottom edge, deadly to sink into: a crimson band with near-black teeth pointing up at the field
    /// and a glow fading upward, 52 units wide: past both walls of the widest view.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ArtCanvas BottomEdge()
    {
        const int w = 832;
        const int h = 24;
        const int band = 6;
        const int tooth = 16;
        var canvas = new ArtCanvas(w, h);
        var glow = Hex(0xff2440);
        var rim = Hex(0x1a0208);
        var hot = Hex(0xff3a52);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Rows count from the picture's top; the band is at the bottom.
                var up = h - (y + 0.5f);
                var g = Math.Clamp(1f - up / h, 0f, 1f);
                canvas.Over(x, y, glow, 0.45f * g * g);
                var along = MathF.Abs((x % tooth) + 0.5f - tooth * 0.5f) / (tooth * 0.5f);
                var reach = band + 7f * (1f - along);
                if (up < reach + 0.9f)
                {
                    canvas.Over(x, y, up < reach ? hot : rim, 1f);
                }

                if (up < band && ((x / 8) + (int)(up / 3f)) % 2 == 0)
                {
                    canvas.Over(x, y, rim, 0.85f);
                }
            }
        }

        return canvas;
    }
}
