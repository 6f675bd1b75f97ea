using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>Plays the game through the scripted input: taps, releases and keys, never by moving objects.</summary>
public sealed class Autopilot
{
    public Autopilot(int seed) => Seed = seed;

    public int Seed { get; }

    /// <summary>Decides this frame's input; called from the scripted input source before each logic step.</summary>
    public void Drive(InputFrame frame, long frameNumber)
    {
    }
}
