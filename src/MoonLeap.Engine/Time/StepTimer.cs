namespace MoonLeap.Engine;

/// <summary>
/// Turns the real time between drawn frames into a whole number of fixed logic steps, keeping the
/// remainder for the next frame. After a long stall (a dragged window, a breakpoint) it runs at most
/// <see cref="MaxStepsPerFrame"/> steps and drops the rest, so the game slows down instead of freezing.
/// </summary>
public sealed class StepTimer
{
    /// <summary>A quarter second of catch-up at most: enough for hiccups, small enough to stay responsive.</summary>
    public const int MaxStepsPerFrame = 15;

    private double _accumulated;

    /// <summary>Adds the real seconds since the last call; returns how many steps to run now.</summary>
    public int Advance(double elapsedSeconds)
    {
        if (!(elapsedSeconds > 0))
        {
            return 0;
        }

        _accumulated += elapsedSeconds;
        var steps = (int)Math.Floor(_accumulated / Clock.StepSeconds);
        if (steps > MaxStepsPerFrame)
        {
            _accumulated = 0;
            return MaxStepsPerFrame;
        }

        _accumulated -= steps * (double)Clock.StepSeconds;
        return steps;
    }

    public void Reset() => _accumulated = 0;
}
