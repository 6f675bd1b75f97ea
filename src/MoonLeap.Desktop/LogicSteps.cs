using System.Diagnostics;
using MoonLeap.Engine;

namespace MoonLeap.Desktop;

/// <summary>
/// How many logic steps a drawn frame runs: the real time since the last frame through the
/// <see cref="FrameClock"/>, plus the steps an earlier frame left over. The first frame runs one step at
/// once, so there is something to draw straight away.
/// </summary>
internal sealed class LogicSteps
{
    private readonly FrameClock _clock = new();
    private long _frameStart = Stopwatch.GetTimestamp();
    private int _owed = 1;

    // The clock's remainder is kept half a step from the step boundary: a frame woken a little early
    // or late still runs one step, where a remainder at the boundary would flip between none and two.
    private double _phase = FrameClock.StepSeconds * 0.5;

    /// <summary>The steps this frame runs, a frame starting at <paramref name="now"/> (a <see cref="Stopwatch"/> timestamp).</summary>
    public int Take(long now)
    {
        var steps = _owed + _clock.Advance(Stopwatch.GetElapsedTime(_frameStart, now).TotalSeconds + _phase);
        _frameStart = now;
        _phase = 0;
        _owed = 0;
        return steps;
    }

    /// <summary>Steps not run this frame (it stopped early for a screenshot) run at the start of the next.</summary>
    public void Owe(int steps) => _owed = steps;
}
