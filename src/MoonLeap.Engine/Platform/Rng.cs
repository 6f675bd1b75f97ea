namespace MoonLeap.Engine;

/// <summary>Static view of the host's game generator, for behaviours.</summary>
public static class Rng
{
    private static readonly GameRandom s_fallback = new(1);

    private static GameRandom Gen => Host.Current?.Random ?? s_fallback;

    /// <summary>A float in [a, b], both ends possible.</summary>
    public static float Range(float a, float b) => Gen.Range(a, b);

    /// <summary>An integer in [a, b): never b; a when b ≤ a.</summary>
    public static int Range(int a, int b) => Gen.Range(a, b);
}
