using System.Numerics;

namespace MoonLeap.Game;

/// <summary>Seeded gradient noise for the drawn art: the same seed draws the same picture on every run.</summary>
internal static class Noise
{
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

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Grad(uint h, float x, float y, float z)
    {
        // The twelve edge directions of a cube.
        switch (h % 12)
        {
            case 0: return x + y;
            case 1: return -x + y;
            case 2: return x - y;
            case 3: return -x - y;
            case 4: return x + z;
            case 5: return -x + z;
            case 6: return x - z;
            case 7: return -x - z;
            case 8: return y + z;
            case 9: return -y + z;
            case 10: return y - z;
            default: return -y - z;
        }
    }

    /// <summary>Gradient noise in about [-1, 1].</summary>
    public static float Perlin(float x, float y, float z, uint seed)
    {
        var xi = (int)MathF.Floor(x);
        var yi = (int)MathF.Floor(y);
        var zi = (int)MathF.Floor(z);
        var xf = x - xi;
        var yf = y - yi;
        var zf = z - zi;
        var u = Fade(xf);
        var v = Fade(yf);
        var w = Fade(zf);

        var n000 = Grad(Hash(xi, yi, zi, seed), xf, yf, zf);
        var n100 = Grad(Hash(xi + 1, yi, zi, seed), xf - 1, yf, zf);
        var n010 = Grad(Hash(xi, yi + 1, zi, seed), xf, yf - 1, zf);
        var n110 = Grad(Hash(xi + 1, yi + 1, zi, seed), xf - 1, yf - 1, zf);
        var n001 = Grad(Hash(xi, yi, zi + 1, seed), xf, yf, zf - 1);
        var n101 = Grad(Hash(xi + 1, yi, zi + 1, seed), xf - 1, yf, zf - 1);
        var n011 = Grad(Hash(xi, yi + 1, zi + 1, seed), xf, yf - 1, zf - 1);
        var n111 = Grad(Hash(xi + 1, yi + 1, zi + 1, seed), xf - 1, yf - 1, zf - 1);

        var x00 = n000 + (n100 - n000) * u;
        var x10 = n010 + (n110 - n010) * u;
        var x01 = n001 + (n101 - n001) * u;
        var x11 = n011 + (n111 - n011) * u;
        var y0 = x00 + (x10 - x00) * v;
        var y1 = x01 + (x11 - x01) * v;
        return y0 + (y1 - y0) * w;
    }

    public static float Perlin(Vector3 p, uint seed) => Perlin(p.X, p.Y, p.Z, seed);

    /// <summary>Fractal noise mapped to about [0, 1]: octaves at double frequency and half weight.</summary>
    public static float Fbm(Vector3 p, int octaves, uint seed)
    {
        var sum = 0f;
        var amp = 0.5f;
        var norm = 0f;
        for (var i = 0; i < octaves; i++)
        {
            sum += Perlin(p, seed + (uint)i * 7919u) * amp;
            norm += amp;
            amp *= 0.5f;
            p *= 2.03f;
        }

        return Math.Clamp(0.5f + 0.75f * sum / norm, 0f, 1f);
    }

    /// <summary>Sharp ridges where the noise crosses zero: cracks, veins, canyons. 1 on a ridge.</summary>
    public static float Ridge(Vector3 p, int octaves, uint seed)
    {
        var sum = 0f;
        var amp = 0.5f;
        var norm = 0f;
        for (var i = 0; i < octaves; i++)
        {
            sum += (1f - MathF.Abs(Perlin(p, seed + (uint)i * 104729u))) * amp;
            norm += amp;
            amp *= 0.5f;
            p *= 2.1f;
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
