namespace MoonLeap.Engine;

/// <summary>Yielded by a routine to wait a number of seconds of game time. Instances may be cached and reused.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
