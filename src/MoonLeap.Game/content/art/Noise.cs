using System.Numerics;
using System.Runtime.CompilerServices;

namespace MoonLeap.Game;

/// <summary>Seeded gradient noise for the drawn art: the same seed draws the same picture on every run.</summary>
internal static class Noise
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static uint Hash(int x, int y, int z, uint seed)
    {
        var h = seed * 0x9E3779B1u;
        h ^= (uint)x * 0x85EBCA77u;
        h = (h << 13) | (h >> 19);
        h ^= (uint)y * 0xC2B2AE3Du;
        h = (h << 11) | (h >> 21);
        h ^= (uint)z * 0x27D4EB2Fu;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return h;
    }

    /// <summary>A number in [0, 1) from an integer and a seed.</summary>
    public static float Hash01(int i, uint seed) => (Hash(i, 0, 0, seed) & 0xFFFFFF) / (float)0x1000000;

    /// <summary>The classic doubled permutation table, shuffled once from a fixed seed.</summary>
    private static readonly byte[] Perm = MakePerm();

    private static byte[] MakePerm()
    {
        var p = new byte[512];
        for (var i = 0; i < 256; i++)
        {
            p[i] = (byte)i;
        }

        var rng = new ArtRandom(0xC0FFEEu);
        for (var i = 255; i > 0; i--)
        {
            var j = (int)(rng.Next() * (i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }

        for (var i = 0; i < 256; i++)
        {
            p[256 + i] = p[i];
        }

        return p;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    /// <summary>
    /// The twelve cube-edge directions (four repeated to make sixteen) as x, y, z triples, looked up
    /// instead of branched on.
    /// </summary>
    private static readonly float[] Gradients =
    {
        1, 1, 0, -1, 1, 0, 1, -1, 0, -1, -1, 0,
        1, 0, 1, -1, 0, 1, 1, 0, -1, -1, 0, -1,
        0, 1, 1, 0, -1, 1, 0, 1, -1, 0, -1, -1,
        1, 1, 0, 0, -1, 1, -1, 1, 0, 0, -1, -1,
    };

    // The tables come in as locals: a static read inside an early-optimised loop costs a check each time.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Grad(float[] g, int h, float x, float y, float z)
    {
        var i = (h & 15) * 3;
        return g[i] * x + g[i + 1] * y + g[i + 2] * z;
    }

    /// <summary>Gradient noise in about [-1, 1]; each seed looks at its own far-away part of the field.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Perlin(float x, float y, float z, uint seed)
    {
        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);
        var fz = MathF.Floor(z);
        var xi = ((int)fx + (int)(seed * 151u)) & 255;
        var yi = ((int)fy + (int)(seed * 89u >> 3)) & 255;
        var zi = ((int)fz + (int)(seed * 233u >> 5)) & 255;
        var xf = x - fx;
        var yf = y - fy;
        var zf = z - fz;
        var u = Fade(xf);
        var v = Fade(yf);
        var w = Fade(zf);
        var p = Perm;
        var g = Gradients;
        var a = p[xi] + yi;
        var aa = p[a] + zi;
        var ab = p[a + 1] + zi;
        var b = p[xi + 1] + yi;
        var ba = p[b] + zi;
        var bb = p[b + 1] + zi;

        var x00 = Lerp(Grad(g, p[aa], xf, yf, zf), Grad(g, p[ba], xf - 1, yf, zf), u);
        var x10 = Lerp(Grad(g, p[ab], xf, yf - 1, zf), Grad(g, p[bb], xf - 1, yf - 1, zf), u);
        var x01 = Lerp(Grad(g, p[aa + 1], xf, yf, zf - 1), Grad(g, p[ba + 1], xf - 1, yf, zf - 1), u);
        var x11 = Lerp(Grad(g, p[ab + 1], xf, yf - 1, zf - 1), Grad(g, p[bb + 1], xf - 1, yf - 1, zf - 1), u);
        return Lerp(Lerp(x00, x10, v), Lerp(x01, x11, v), w);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Perlin(Vector3 p, uint seed) => Perlin(p.X, p.Y, p.Z, seed);

    /// <summary>Fractal noise mapped to about [0, 1]: octaves at double frequency and half weight.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fbm(Vector3 p, int octaves, uint seed)
    {
        var sum = 0f;
        var amp = 0.5f;
        var norm = 0f;
        float x = p.X, y = p.Y, z = p.Z;
        for (var i = 0; i < octaves; i++)
        {
            sum += Perlin(x, y, z, seed + (uint)i * 7919u) * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2.03f;
            y *= 2.03f;
            z *= 2.03f;
        }

        return Math.Clamp(0.5f + 0.75f * sum / norm, 0f, 1f);
    }

    /// <summary>Sharp ridges where the noise crosses zero: cracks, veins, canyons. 1 on a ridge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Ridge(Vector3 p, int octaves, uint seed)
    {
        var sum = 0f;
        var amp = 0.5f;
        var norm = 0f;
        float x = p.X, y = p.Y, z = p.Z;
        for (var i = 0; i < octaves; i++)
        {
            sum += (1f - MathF.Abs(Perlin(x, y, z, seed + (uint)i * 104729u))) * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2.1f;
            y *= 2.1f;
            z *= 2.1f;
        }

        return sum / norm;
    }
}

/// <summary>A small seeded random sequence for placing stars, craters and sparkles.</summary>
internal struct ArtRandom
{
    private uint _state;

    public ArtRandom(uint seed) => _state = seed == 0 ? 0x6D2B79F5u : seed;

    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state & 0xFFFFFF) / (float)0x1000000;
    }

    public float Range(float a, float b) => a + (b - a) * Next();

    /// <summary>A point spread evenly over the unit sphere.</summary>
    public Vector3 OnSphere()
    {
        var z = Range(-1f, 1f);
        var t = Range(0f, MathF.Tau);
        var r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(t), r * MathF.Sin(t), z);
    }
}
