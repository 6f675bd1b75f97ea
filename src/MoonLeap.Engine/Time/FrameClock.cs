namespace MoonLeap.Engine;

/// <summary>
/// Turns the real time between drawn frames into whole logic steps of <see cref="Clock.StepSeconds"/>: an
/// accumulator with a cap on catch-up steps, so a stall (a dragged window, a slow disk) costs a moment of
/// slow motion instead of a burst of hundreds of steps. The remainder of a frame is kept for the next one.
/// </summary>
public sealed class FrameClock
{
    /// <summary>The logic step the behaviours see, so real time and game time advance alike.</summary>
    public const double StepSeconds = Clock.StepSeconds;

    /// <summary>At most this many steps per drawn frame: five steps cover a 12 fps hiccup without a spiral.</summary>
    public const int MaxCatchUpSteps = 5;

    /// <summary>Frame times this close to a whole number of steps are taken as exact: vsync jitter should not make a frame run 0 or 2 steps.</summary>
    public const double SnapTolerance = 0.0002;

    private double _accumulator;

    /// <summary>The number of logic steps to run for a drawn frame that took <paramref name="realSeconds"/>.</summary>
    public int Advance(double realSeconds)
    {
        if (!(realSeconds > 0))
        {
            return 0;
        }

        var whole = Math.Round(realSeconds / StepSeconds);
        if (whole >= 1 && Math.Abs(realSeconds - whole * StepSeconds) < SnapTolerance)
        {
            realSeconds = whole * StepSeconds;
        }

        _accumulator += realSeconds;
        var steps = (int)Math.Min(Math.Floor((_accumulator + 1e-9) / StepSeconds), MaxCatchUpSteps);
        _accumulator -= steps * StepSeconds;
        if (_accumulator >= StepSeconds || _accumulator < 0)
        {
            // Beyond the cap the backlog is dropped: the game slows down rather than racing to catch up.
            _accumulator = 0;
        }

        return steps;
    }
}
