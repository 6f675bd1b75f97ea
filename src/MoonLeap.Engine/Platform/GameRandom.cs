namespace MoonLeap.Engine;

/// <summary>
/// The game's one seedable generator (xoshiro128**), so that a seed replays a play exactly on any machine.
/// A real draw in [a, b] may return either end; an integer draw in [a, b) never returns b and returns a when b ≤ a.
/// </summary>
public sealed class GameRandom
{
    private uint _s0, _s1, _s2, _s3;

    public GameRandom(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        var x = (ulong)(uint)seed ^ 0x9E3779B97F4A7C15UL;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
        {
            _s0 = 1;
        }
    }

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        var result = RotL(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 11);
        return result;
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>A float in [a, b], both ends possible.</summary>
    public float Range(float a, float b)
    {
        // 24 random bits over 2^24 − 1 steps give 0 and 1 exactly.
        var u = (NextUInt() >> 8) / 16777215f;
        if (u >= 1f)
        {
            return b;
        }

        // Rounding in a + (b − a)·u can step just past b; the draw stays inside the range.
        var v = a + (b - a) * u;
        return a <= b ? Math.Clamp(v, a, b) : Math.Clamp(v, b, a);
    }

    /// <summary>An integer in [a, b): never b; a when b ≤ a.</summary>
    public int Range(int a, int b)
    {
        if (b <= a)
        {
            return a;
        }

        var span = (uint)((long)b - a);
        // Rejection keeps the draw unbiased.
        var limit = uint.MaxValue - uint.MaxValue % span;
        uint r;
        do
        {
            r = NextUInt();
        }
        while (r >= limit);
        return (int)(a + r % span);
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value01() => (NextUInt() >> 8) / 16777216f;
}
