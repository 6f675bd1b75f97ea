/*
 * Builds the appearance of each playable world and of the three moons as SphereLook objects.
 * Character picks one of the private builders by index, while the moons have public builders of
 * their own. A builder decodes its palette and makes any crater field or cell list once, then
 * returns a look whose Surface function captures them and computes one SurfacePoint for a given p.
 * The functions treat p as a point on the unit sphere, with p.Y as height towards the poles.
 * Inside them the layers are painted in order, each Mix covering what came before, so moving a
 * step changes what lies on top.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The worlds of the game: the 14 character planets and the three moon looks.</summary>
internal static class PlanetLooks
{
    /// <summary>
    /// Unpacks 0xRRGGBB into channels from 0 to 1, red in X. For example 0xffc53a gives (1,
    /// 197/255, 58/255), about (1, 0.77, 0.23). Bits above the lowest 24 are masked away.
    /// </summary>
    public static Vector3 Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    /// <summary>
    /// The clamp lets callers pass raw expressions such as h * 1.3f - 0.1f: anything below 0 gives
    /// plain a and anything above 1 gives plain b, so no colour is extrapolated.
    /// </summary>
    private static Vector3 Mix(Vector3 a, Vector3 b, float t) => ExactMath.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    private static float Smooth(float e0, float e1, float x) => SpherePainter.Smooth(e0, e1, x);

    /// <summary>A colour from evenly spaced stops, t from 0 to 1.</summary>
    private static Vector3 Ramp(float t, params Vector3[] stops)
    {
        // Scales t to count segments: three stops make two segments, so t = 0.75 becomes 1.5,
        // halfway from stops[1] to stops[2].
        t = Math.Clamp(t, 0f, 1f) * (stops.Length - 1);
        // At t = 1 the scaled value is the last index itself, so i is held one lower and the
        // fraction becomes 1, which gives exactly the last stop. At least two stops are needed, or
        // the index goes negative.
        var i = Math.Min((int)t, stops.Length - 2);
        return ExactMath.Lerp(stops[i], stops[i + 1], t - i);
    }

    /// <summary>Turns p about the unit axis by angle (radians).</summary>
    private static Vector3 Turn(Vector3 p, Vector3 axis, float angle)
    {
        // Rodrigues' rotation formula. It keeps the length of p only if axis has length 1, which
        // is why eye and spot are normalized before they are passed in.
        var c = MathF.Cos(angle);
        var s = MathF.Sin(angle);
        return p * c + Vector3.Cross(axis, p) * s + axis * Vector3.Dot(axis, p) * (1f - c);
    }

    /// <summary>Looks of the characters, in the default character order.</summary>
    public static SphereLook Character(int index) => index switch
    {
        0 => Origo(),
        1 => Uriel(),
        2 => Tlaloc(),
        3 => Pelor(),
        4 => Fae(),
        5 => Nabu(),
        6 => Adur(),
        7 => Elysium(),
        8 => Avalon(),
        9 => Loki(),
        10 => Xena(),
        11 => Galileo(),
        12 => Eden(),
        13 => Titan(),
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "There are 14 characters."),
    };

    /// <summary>
    /// Must match the arms of Character, whose valid indexes run from 0 to 13. Adding a world means
    /// changing the switch, this count and the exception text together.
    /// </summary>
    public const int CharacterCount = 14;

    /// <summary>The starter: a blue ocean world with green continents, ice caps and clouds.</summary>
    private static SphereLook Origo()
    {
        // The palette is decoded here, outside the Surface function, so that it is worked out once
        // per look and not again for each point.
        var deep = Hex(0x0a3a8c);
        var shallow = Hex(0x2f93dd);
        var sand = Hex(0xd9c98a);
        var grass = Hex(0x3e9e3c);
        var hills = Hex(0x7c8f3e);
        return new SphereLook
        {
            Atmosphere = Hex(0x7fd0ff),
            Rim = 0.65f,
            Halo = 0.09f,
            HaloStrength = 0.5f,
            Surface = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
            {
                var s = new SurfacePoint();
                // One noise value serves as terrain height: it decides between sea and land and
                // also shades both.
                var h = Noise.Fbm(p * 1.7f, 4, 11);
                if (h < 0.52f)
                {
                    // The cube keeps the sea dark until close to the shore: at h = 0.26 the mix is
                    // 0.5 cubed, only 0.125 of the way to shallow, and it reaches shallow exactly
                    // at the 0.52 shoreline.
                    s.Albedo = Mix(deep, shallow, MathF.Pow(h / 0.52f, 3f));
                    s.Gloss = 0.55f;
                }
                else
                {
                    // Height above the shoreline in units of 0.3. Sand ends at t = 0.08, which is
                    // h = 0.544, and grass has turned fully into hills at about t = 0.79, or h =
                    // 0.76.
                    var t = (h - 0.52f) / 0.3f;
                    s.Albedo = t < 0.08f ? sand : Mix(grass, hills, (t - 0.08f) * 1.4f);
                }

                // The absolute value gives a cap at both poles, and the noise shifts the edge up
                // or down so that it is not a straight circle of latitude.
                var ice = Smooth(0.78f, 0.84f, MathF.Abs(p.Y) + 0.06f * Noise.Perlin(p * 4f, 12));
                s.Albedo = Mix(s.Albedo, Vector3.One * 0.96f, ice);
                // Clouds come after the ice so that they also drift over the caps. The offset
                // moves the sample to another region of the noise.
                var cloud = Smooth(0.56f, 0.74f, Noise.Fbm(p * 2.4f + new Vector3(5, 1, 3), 4, 13));
                s.Albedo = Mix(s.Albedo, Vector3.One, cloud * 0.9f);
                // Cloud hides the shine of the sea below it: full cloud leaves no gloss, half
                // cloud leaves half.
                s.Gloss *= 1f - cloud;
                return s;
            },
        };
    }

    /// <summary>A molten world: black crust split by glowing golden cracks (gold, not red: red is the mines').</summary>
    private static SphereLook Uriel()
    {
        var crustDark = Hex(0x1a140c);
        var crust = Hex(0x4a3a22);
        var hot = Hex(0xffa414);
        var white = Hex(0xfff0a0);
        return new SphereLook
        {
            Atmosphere = Hex(0xffc04a),
            Rim = 0.45f,
            Halo = 0.12f,
            HaloStrength = 0.55f,
            Ambient = 0.4f,
            Surface = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
            {
                var s = new SurfacePoint();
                s.Albedo = Mix(crustDark, crust, Noise.Fbm(p * 2.6f, 4, 21));
                var r = Noise.Ridge(p * 2.1f, 3, 22);
                // Only the crests of the ridge noise count, from 0.83 up, which keeps the cracks
                // thin.
                var crack = Smooth(0.83f, 0.95f, r);
                var pool = Smooth(0.6f, 0.72f, Noise.Fbm(p * 1.2f + new Vector3(9, 0, 0), 3, 23));
                // The larger of the two wins, so a crack crossing a pool does not add up to more
                // than full heat. A pool alone reaches at most 0.8.
                var heat = MathF.Max(crack, pool * 0.8f);
                // Only cracks shift the glow towards white. A full pool without a crack stays the
                // hot colour at 0.8 * 1.1 = 0.88 strength, while the heart of a crack is white at
                // 1.1.
                s.Emission = Mix(hot, white, crack * crack) * heat * 1.1f;
                // Darkens the crust where it glows, down to 0.3 of its colour at full heat, so
                // that the emission sets the colour there.
                s.Albedo *= 1f - heat * 0.7f;
                return s;
            },
        };
    }

    /// <summary>A storm world: turquoise seas under a great spiral of white cloud.</summary>
    private static SphereLook Tlaloc()
    {
        var sea = Hex(0x0b6272);
        var sea2 = Hex(0x22b0b4);
        // Centre of the storm. It is normalized both to lie on the sphere, for the distance below,
        // and to serve as the axis for Turn.
        var eye = Vector3.Normalize(new Vector3(0.35f, 0.15f, 0.9f));
        return new SphereLook
        {
            Atmosphere = Hex(0x86ffe8),
            Rim = 0.6f,
            Halo = 0.09f,
            HaloStrength = 0.5f,
            Tilt = 0.2f,
            Surface = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
            {
                var s = new SurfacePoint();
                var bands = 0.5f + 0.5f * MathF.Sin(p.Y * 7f + Noise.Perlin(p * 2.5f, 31) * 2.5f);
                s.Albedo = Mix(sea, sea2, bands);
                s.Gloss = 0.35f;
                var d = Vector3.Distance(p, eye);
                // Turning the sample point by an angle that fades with distance winds the noise
                // into a spiral: 4.5 radians at the eye, about 0.33 at distance 1, almost none on
                // the far side.
                var q = Turn(p, eye, 4.5f * MathF.Exp(-d * 2.6f));
                var cloud = Smooth(0.45f, 0.68f, Noise.Fbm(q * 3.2f, 4, 32));
                // Clears the middle of the storm: no cloud within 0.04 of the eye, and the full
                // amount from 0.16 outwards.
                cloud *= Smooth(0.04f, 0.16f, d);
                s.Albedo = Mix(s.Albedo, Hex(0xf2fffd), cloud * 0.92f);
                s.Gloss *= 1f - cloud;
                return s;
            },
        };
    }

    /// <summary>A little sun: golden, seething, with a rayed corona.</summary>
    private static SphereLook Pelor()
    {
        var deep = Hex(0xf08a12);
        var gold = Hex(0xffc53a);
        var light = Hex(0xfff4b0);
        return new SphereLook
        {
            Atmosphere = Hex(0xffd25a),
            Rim = 0.25f,
            Halo = 0.3f,
            HaloStrength = 0.85f,
            Rays = 12,
            Ambient = 0.8f,
            Wrap = 1f,
            Surface = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
            {
                var s = new SurfacePoint();
                var g = Noise.Fbm(p * 5f, 4, 41);
                s.Albedo = Ramp(g, deep, gold, light);
                var spot = Smooth(0.76f, 0.8f, Noise.Fbm(p * 2.2f + new Vector3(3, 3, 3), 3, 42));
                // Spots must be painted before the emission is taken from the albedo, so that they
                // glow in their own darker colour.
                s.Albedo = Mix(s.Albedo, Hex(0xa0400a), spot * 0.8f);
                s.Emission = s.Albedo * 0.25f;
                return s;
            },
        };
    }

    /// <summary>A pastel pink gas world with a sparkling lilac ring.</summary>
    private static SphereLook Fae()
    {
        var pink = Hex(0xf7a1d4);
        var lilac = Hex(0xc6a0ff);
        var cream = Hex(0xffe6f4);
        return new SphereLook
        {
            Atmosphere = Hex(0xffc6f2),
            Rim = 0.5f,
            Tilt = -0.25f,
            Surface = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
            {
                var s = new SurfacePoint();
                var t = p.Y * 3.2f + Noise.Fbm(p * 2f, 4, 51) * 1.6f;
                // Keeps the fractional part, also for negative t: -0.3 has floor -1 and gives 0.7.
                // The ramp starts and ends with pink, so the jump from 1 back to 0 leaves no seam.
                var band = t - MathF.Floor(t);
                s.Albedo = Ramp(band, pink, cream, lilac, pink);
                return s;
            },
            Ring = new RingLook
            {
                Inner = 1.12f,
                Outer = 1.32f,
                Squash = 0.28f,
                Angle = 0.25f,
                Color = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (t) =>
                {
                    // Cuts the ring into steps 1/40 wide in t and hashes the step number, so a
                    // whole step sparkles or does not, and does so identically on each call.
                    var sparkle = Noise.Hash01((int)(t * 40f), 52) > 0.8f ? 0.35f : 0f;
                    // The wave and a sparkle together can reach 0.35 + 0.4 + 0.35 = 1.1, hence the
                    // cap at 0.95 below.
                    var a = 0.35f + 0.4f * (0.5f + 0.5f * MathF.Sin(t * 18f)) + sparkle;
                    var c = Mix(Hex(0xe9c8ff), Hex(0xfff0ff), sparkle * 2f);
                    return new Vector4(c, MathF.Min(a, 0.95f));
                },
            },
        };
    }

    /// <summary>A night-blue world written over with glowing golden lines and lights.</summary>
    private static SphereLook Nabu()
    {
        var navy = Hex(0x0e1746);
        var blue = Hex(0x24368a);
        var gold = Hex(0xffcf5c);
        var craters = new CraterField(61, 6, 0.1f, 0.22f, 0.7f);
        return new SphereLook
        {
            Atmosphere = Hex(0x7b92ff),
            Rim = 0.6f,
            Halo = 0.09f,
            HaloStrength = 0.5f,
            Ambient = 0.42f,
            Surface = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
            {
                var s = new SurfacePoint();
                s.Albedo = Mix(navy, blue, Noise.Fbm(p * 2.2f, 4, 62));
                // Applied to the base colour already in s, before the emission is set, so the
                // golden lines run on across the craters.
                craters.Apply(p, ref s);
                var line = Smooth(0.93f, 0.985f, Noise.Ridge(p * 2.6f, 2, 63));
                // Comes near 1 where p.Y * 9 is an odd multiple of pi/2, at heights of about 0.17,
                // 0.52 and 0.87 on either side of the equator. That gives six rings of latitude.
                var lat = MathF.Abs(MathF.Sin(p.Y * 9f));
                var ring = Smooth(0.97f, 0.995f, lat) * 0.6f;
                // Taking the maximum keeps the crossing of a line and a ring no brighter than the
                // line. Rings alone reach 0.6 of full strength.
                s.Emission = gold * MathF.Max(line, ring) * 0.95f;
                return s;
            },
        };
    }

    /// <summary>A violet crystal world: flat-cut facets with cyan light in the seams.</summary>
    private static SphereLook Adur()
    {
        var rng = new ArtRandom(71);
        // Centres of the facets, drawn once and shared by all calls of the Surface function. If
        // they were drawn per point, the facets would not hold together.
        var cells = new Vector3[46];
        for (var i = 0; i < cells.Length; i++)
        {
            cells[i] = rng.OnSphere();
        }

        var deep = Hex(0x2b0f55);
        var violet = Hex(0x8a3ad0);
        var cyan = Hex(0x52f2ff);
        return new SphereLook
        {
            Atmosphere = Hex(0xc08cff),
            Rim = 0.5f,
            Halo = 0.09f,
            HaloStrength = 0.5f,
            Surface = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
            {
                var s = new SurfacePoint();
                // Finds the nearest and second nearest centre. The start value 9 lies above the
                // largest squared distance between two points of the unit sphere, which is 4, so
                // the first centre always replaces it.
                float best = 9f, second = 9f;
                var bi = 0;
                for (var i = 0; i < cells.Length; i++)
                {
                    var d = Vector3.DistanceSquared(p, cells[i]);
                    if (d < best)
                    {
                        // The old nearest becomes the second nearest, so this must happen before
                        // best is overwritten.
                        second = best;
                        best = d;
                        bi = i;
                    }
                    else if (d < second)
                    {
                        second = d;
                    }
                }

                // Zero on the border between two facets and growing inwards. The loop compares
                // squared distances, and the roots are taken only here, since the seam width is
                // measured in real distance.
                var edge = MathF.Sqrt(second) - MathF.Sqrt(best);
                // Hashing the index of the cell gives the whole facet one shade, from 0.3 to 1 of
                // the way to violet.
                s.Albedo = Mix(deep, violet, 0.3f + 0.7f * Noise.Hash01(bi, 72));

                // Each facet faces its own way: tilt the normal towards the cell's centre direction.
                s.Bump = (cells[bi] - p) * 1.6f;
                s.Gloss = 0.5f;
                // The seam glows fully where both centres are equally near and has faded out once
                // the distances differ by 0.06.
                s.Emission = cyan * (1f - Smooth(0.0f, 0.06f, edge)) * 0.9f;
                return s;
            },
        };
    }

    /// <summary>A pearl-mint world of soft bands inside a fine golden ring.</summary>
    private static SphereLook Elysium()
    {
        var mint = Hex(0xa6f0d8);
        var pearl = Hex(0xf4fff6);
        var sea = Hex(0x5cc9be);
        return new SphereLook
        {
            Atmosphere = Hex(0xd6fff0),
            Rim = 0.55f,
            Tilt = 0.45f,
            Surface = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
            {
                var s = new SurfacePoint();
                // The sine runs back and forth between 0 and 1 instead of wrapping, so the first
                // and last colours of the ramp need not match here.
                var t = 0.5f + 0.5f * MathF.Sin(p.Y * 6f + Noise.Fbm(p * 1.8f, 3, 81) * 3f);
                s.Albedo = Ramp(t, sea, mint, pearl);
                s.Gloss = 0.25f;
                return s;
            },
            Ring = new RingLook
            {
                Inner = 1.18f,
                Outer = 1.32f,
                Squash = 0.24f,
                Angle = -0.45f,
                Color = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (t) =>
                {
                    var bands = 0.5f + 0.5f * MathF.Sin(t * 28f);
                    // The same wave drives the colour and the fourth component, so the palest gold
                    // bands also have the highest value there, 0.95 against 0.55 for the darkest.
                    return new Vector4(Mix(Hex(0xc8902e), Hex(0xffe49a), bands), 0.55f + 0.4f * bands);
                },
            },
        };
    }

    /// <summary>A misty emerald forest world with dark lakes.</summary>
    private static SphereLook Avalon()
    {
        var forest = Hex(0x0c4a27);
        var moss = Hex(0x2f9a4c);
        var lake = Hex(0x0c3340);
        var mist = Hex(0xd6efe0);
        return new SphereLook
        {
            Atmosphere = Hex(0xa8f5c4),
            Rim = 0.6f,
            Halo = 0.1f,
            HaloStrength = 0.5f,
            Tilt = 0.1f,
            Surface = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
            {
                var s = new SurfacePoint();
                var h = Noise.Fbm(p * 3f, 4, 91);
                // Lakes have a hard shore at 0.36, and the gloss line must use the same limit.
                // Above it the ground turns from forest to full moss at h = 0.76.
                s.Albedo = h < 0.36f ? lake : Mix(forest, moss, (h - 0.36f) * 2.5f);
                s.Gloss = h < 0.36f ? 0.4f : 0f;
                var fogBand = 0.5f + 0.5f * MathF.Sin(p.Y * 10f + Noise.Perlin(p * 3f, 92) * 3f);
                // Fog needs both factors: the wavy bands of latitude place it, and the second
                // noise breaks the bands into patches.
                var fog = Smooth(0.55f, 0.95f, fogBand) * Smooth(0.35f, 0.7f, Noise.Fbm(p * 2f, 3, 93));
                s.Albedo = Mix(s.Albedo, mist, fog * 0.75f);
                return s;
            },
        };
    }

    /// <summary>A trickster's marble: green and purple swirls with streaks of gold.</summary>
    private static SphereLook Loki()
    {
        var green = Hex(0x1d8a3e);
        var lime = Hex(0x9ff05a);
        var purple = Hex(0x5a2388);
        var gold = Hex(0xffd84a);
        return new SphereLook
        {
            Atmosphere = Hex(0xa6ff7e),
            Rim = 0.45f,
            Tilt = -0.5f,
            Surface = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
            {
                var s = new SurfacePoint();
                // Two noise values that push the phase of the stripes below, bending straight
                // bands into swirls. The third component is not read.
                var w = new Vector3(Noise.Perlin(p * 1.4f, 101), Noise.Perlin(p * 1.4f + new Vector3(7, 0, 0), 102), 0f);
                var t = MathF.Sin((p.Y * 2.6f + p.X * 1.2f + w.X * 2.8f + w.Y * 1.5f) * MathF.PI);
                // Both branches give plain green at t = 0, so the two sides join without a step.
                // Purple is already full at t = -0.625, while lime grows slowly with the square.
                s.Albedo = t > 0f ? Mix(green, lime, t * t) : Mix(green, purple, MathF.Min(1f, -t * 1.6f));
                // Gold sits where the wave crosses zero, exactly along the border between the lime
                // and purple sides, and is gone once t is 0.1 away.
                var streak = 1f - Smooth(0.0f, 0.1f, MathF.Abs(t));
                s.Albedo = Mix(s.Albedo, gold, streak * 0.9f);
                s.Gloss = 0.3f;
                return s;
            },
        };
    }

    /// <summary>A rust-brown warrior world: cratered plains and a bright polar cap (kept off the mines' red).</summary>
    private static SphereLook Xena()
    {
        var rust = Hex(0x8c4a18);
        var sand = Hex(0xd98a40);
        var dark = Hex(0x5a2c12);
        var craters = new CraterField(111, 16, 0.07f, 0.24f);
        return new SphereLook
        {
            Atmosphere = Hex(0xffb880),
            Rim = 0.4f,
            Halo = 0.07f,
            HaloStrength = 0.4f,
            Tilt = 0.4f,
            Surface = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
            {
                var s = new SurfacePoint();
                var h = Noise.Fbm(p * 2.5f, 4, 112);
                // Stretches the contrast and relies on the clamp in Mix: below h = 0.077 the
                // ground is all rust, above about 0.85 all sand.
                s.Albedo = Mix(rust, sand, h * 1.3f - 0.1f);
                var maria = Smooth(0.55f, 0.62f, Noise.Fbm(p * 1.3f + new Vector3(2, 5, 1), 3, 113));
                s.Albedo = Mix(s.Albedo, dark, maria * 0.7f);
                craters.Apply(p, ref s);
                // No absolute value here, so only the pole at positive Y gets a cap. It is painted
                // after the craters and covers their colouring.
                var cap = Smooth(0.8f, 0.84f, p.Y + 0.04f * Noise.Perlin(p * 6f, 114));
                s.Albedo = Mix(s.Albedo, Hex(0xfff0ea), cap);
                return s;
            },
        };
    }

    /// <summary>A banded giant in cream and brown, with its great red storm.</summary>
    private static SphereLook Galileo()
    {
        // The first and last stops are equal because t wraps around below; different ends would
        // draw a hard line at each wrap.
        var stops = new[] { Hex(0xf4e4c8), Hex(0xd6a572), Hex(0x9a5c36), Hex(0xe8b07a), Hex(0xfaf0dc), Hex(0xb8774a), Hex(0xf4e4c8) };
        var spot = Vector3.Normalize(new Vector3(0.35f, -0.32f, 0.88f));
        return new SphereLook
        {
            Atmosphere = Hex(0xffe6c0),
            Rim = 0.35f,
            Tilt = 0.15f,
            Surface = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
            {
                var s = new SurfacePoint();
                var d = Vector3.Distance(p, spot);
                // Twists the bands around the storm: 2.5 radians at its centre, only about 0.12 at
                // distance 0.5, so bands farther away stay level.
                var q = Turn(p, spot, 2.5f * MathF.Exp(-d * 6f));
                // The noise is sampled much faster along Y than along X and Z, which draws its
                // features out into long streaks that follow the bands.
                var t = q.Y * 1.6f + 0.5f + Noise.Fbm(q * new Vector3(3f, 14f, 3f), 3, 121) * 0.12f;
                t -= MathF.Floor(t);
                s.Albedo = Ramp(t, stops);
                // Distance from the storm's centre in units of its half axes, 0.3 wide and 0.16
                // high, so 1 is the rim. It uses p and not the twisted q, which keeps the oval's
                // outline clean.
                var oval = new Vector2((p.X - spot.X) / 0.3f, (p.Y - spot.Y) / 0.16f).Length();
                var red = 1f - Smooth(0.7f, 1f, oval);
                s.Albedo = Mix(s.Albedo, Mix(Hex(0xc9482a), Hex(0xe77a4a), oval), red * 0.9f);
                return s;
            },
        };
    }

    /// <summary>A lime-green garden world with winding blue rivers and flower fields.</summary>
    private static SphereLook Eden()
    {
        var leaf = Hex(0x4f9f22);
        var lime = Hex(0xc2e84e);
        var river = Hex(0x2ab0ea);
        var flower = Hex(0xff74b6);
        return new SphereLook
        {
            Atmosphere = Hex(0xecff9a),
            Rim = 0.5f,
            Halo = 0.08f,
            HaloStrength = 0.45f,
            Tilt = -0.2f,
            Surface = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
            {
                var s = new SurfacePoint();
                s.Albedo = Mix(leaf, lime, Noise.Fbm(p * 3f, 4, 131) * 1.4f - 0.2f);
                // Rivers follow the crests of the ridge noise. The value r is reused below for the
                // gloss, so only water shines, and to hold back the flowers.
                var r = Smooth(0.93f, 0.965f, Noise.Ridge(p * 1.7f, 2, 132));
                s.Albedo = Mix(s.Albedo, river, r);
                s.Gloss = r * 0.6f;
                // The last factor removes flowers where there is river, because they are painted
                // later and would otherwise cover the water.
                var fl = Smooth(0.7f, 0.76f, Noise.Fbm(p * 9f, 2, 133)) * (1f - r);
                s.Albedo = Mix(s.Albedo, flower, fl);
                return s;
            },
        };
    }

    /// <summary>An icy ringed giant: pale blue bands inside a broad ring with a dark gap.</summary>
    private static SphereLook Titan()
    {
        var ice = Hex(0xe6f0fb);
        var steel = Hex(0x8eaed4);
        var blue = Hex(0xb8d2ee);
        return new SphereLook
        {
            Atmosphere = Hex(0xcfe6ff),
            Rim = 0.5f,
            Tilt = -0.4f,
            Surface = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
            {
                var s = new SurfacePoint();
                var t = p.Y * 2.4f + Noise.Fbm(p * new Vector3(2f, 8f, 2f), 3, 141) * 0.5f;
                t -= MathF.Floor(t);
                // The stops mirror each other and begin and end with ice, so the wrap of t shows
                // no edge.
                s.Albedo = Ramp(t, ice, blue, steel, blue, ice);
                return s;
            },
            Ring = new RingLook
            {
                Inner = 1.08f,
                Outer = 1.33f,
                Squash = 0.34f,
                Angle = -0.4f,
                Color = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (t) =>
                {
                    // The edges are passed from high to low, so this depends on Smooth accepting
                    // that order. The last line needs 1 at t = 0.62, falling to 0 at a distance of
                    // 0.05.
                    var gap = Smooth(0.05f, 0.0f, MathF.Abs(t - 0.62f));
                    var fine = 0.5f + 0.5f * MathF.Sin(t * 40f);
                    var c = Mix(Hex(0x8fa6c4), Hex(0xe8f2ff), 0.3f + 0.5f * fine * (1f - t * 0.4f));
                    // In the middle of the gap a tenth of the value remains, so the ring is
                    // thinned there and not cut through.
                    return new Vector4(c, (0.6f + 0.3f * fine) * (1f - gap * 0.9f));
                },
            },
        };
    }

    /// <summary>
    /// The enemy moon (the one that may carry circling mines): jade rock, cratered, with frosted poles.
    /// It is still a moon to land on, so it keeps to the cool, calm colours of everything safe; only the
    /// mines circling it are hot.
    /// </summary>
    public static SphereLook MoonEnemy()
    {
        // A moon the ball may land on reads as safe: cool pale jade stone with frosted seas and a calm
        // sea-green glow, nothing of the mines' hot reds; lighter than the blue-green starting ball.
        var dark = Hex(0x5c9a84);
        var light = Hex(0xdcfcea);
        // Made once per look and captured, so that each point is tested against the same craters.
        var craters = new CraterField(201, 22, 0.06f, 0.25f, 0.8f);
        return new SphereLook
        {
            Atmosphere = Hex(0x7ff0d8),
            Rim = 0.55f,
            Halo = 0.18f,
            HaloStrength = 0.6f,
            Ambient = 0.4f,
            Tilt = 0.2f,
            Surface = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
            {
                var s = new SurfacePoint();
                // The clamp in Mix flattens the ends: all dark below h = 0.083 and all light above
                // about 0.92.
                s.Albedo = Mix(dark, light, Noise.Fbm(p * 3f, 5, 202) * 1.2f - 0.1f);
                var maria = Smooth(0.56f, 0.64f, Noise.Fbm(p * 1.4f, 3, 203));
                s.Albedo = Mix(s.Albedo, Hex(0x3a6e64), maria * 0.5f);
                craters.Apply(p, ref s);
                // Frost on both poles at no more than half strength, laid over the craters so that
                // they are paled along with the ground.
                s.Albedo = Mix(s.Albedo, Hex(0xf0fffa), Smooth(0.75f, 0.95f, MathF.Abs(p.Y)) * 0.5f);
                s.Gloss = 0.12f;
                return s;
            },
        };
    }

    /// <summary>The calm blue moon: smooth pale seas, a few soft craters and a gentle glow.</summary>
    public static SphereLook MoonBlue()
    {
        var deep = Hex(0x2f64b8);
        var pale = Hex(0x9ed2f6);
        var craters = new CraterField(211, 14, 0.06f, 0.2f, 0.8f);
        return new SphereLook
        {
            Atmosphere = Hex(0x9ee8ff),
            Rim = 0.6f,
            Halo = 0.18f,
            HaloStrength = 0.65f,
            Ambient = 0.42f,
            Tilt = -0.3f,
            Surface = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
            {
                var s = new SurfacePoint();
                var t = Noise.Fbm(p * 2.2f, 4, 212);
                // The noise t also shifts the phase of the streaks, so they bend with the same
                // pattern that shades the seas.
                var streak = 0.5f + 0.5f * MathF.Sin(p.Y * 5f + t * 4f);
                // The sum can reach 1.15; Mix clamps it, so the brightest places are plain pale.
                s.Albedo = Mix(deep, pale, t * 0.8f + streak * 0.35f);
                s.Albedo = Mix(s.Albedo, Hex(0xe4f6ff), Smooth(0.7f, 0.95f, MathF.Abs(p.Y)) * 0.6f);
                // Here the craters come after the polar frost, so they act on the frosted colour,
                // unlike on the enemy moon.
                craters.Apply(p, ref s);
                s.Gloss = 0.15f;
                return s;
            },
        };
    }

    /// <summary>The goal moon: molten gold with a rayed glow.</summary>
    public static SphereLook Goal()
    {
        var bronze = Hex(0xc4801e);
        var gold = Hex(0xffcc3a);
        var light = Hex(0xfff2a8);
        var craters = new CraterField(221, 8, 0.08f, 0.2f, 0.6f);
        return new SphereLook
        {
            Atmosphere = Hex(0xffd966),
            Rim = 0.45f,
            Halo = 0.2f,
            HaloStrength = 0.8f,
            Ambient = 0.45f,
            Surface = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
            {
                var s = new SurfacePoint();
                s.Albedo = Ramp(Noise.Fbm(p * 2.8f, 4, 222), bronze, gold, light);
                craters.Apply(p, ref s);
                s.Gloss = 0.7f;
                // Taken from the finished albedo, so the glow follows the gold tones and whatever
                // the craters did to them. Moving it above Apply would leave the craters out of
                // it.
                s.Emission = s.Albedo * 0.18f;
                return s;
            },
        };
    }
}
