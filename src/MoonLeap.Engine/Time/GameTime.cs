namespace MoonLeap.Engine;

/// <summary>Static view of the running host's clock, for behaviours.</summary>
public static class GameTime
{
    /// <summary>Seconds per logic step (always 1/60).</summary>
    public static float deltaTime => Clock.StepSeconds;

    public static long frameCount => Host.Current?.Clock.Frame ?? 0;

    public static float time => (float)(Host.Current?.Clock.Time ?? 0);
}
