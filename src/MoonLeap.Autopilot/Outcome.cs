namespace MoonLeap.Autopilot;

/// <summary>What a predicted flight came to.</summary>
internal enum Outcome
{
    Landed,
    Won,
    Returned,
    Died,
    TimedOut,
}
