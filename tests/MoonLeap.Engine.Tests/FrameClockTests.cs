namespace MoonLeap.Engine.Tests;

public sealed class FrameClockTests
{
    private const double Step = FrameClock.StepSeconds;

    [Theory]
    // Vsync at 60 Hz with a little jitter runs exactly one step a frame.
    [InlineData(new[] { 0.01668, 0.01665, 0.01667, 0.01668, 0.01666 }, new[] { 1, 1, 1, 1, 1 })]
    // 120 Hz: a step every other frame.
    [InlineData(new[] { 1 / 120.0, 1 / 120.0, 1 / 120.0, 1 / 120.0 }, new[] { 0, 1, 0, 1 })]
    // 30 Hz: two steps a frame.
    [InlineData(new[] { 1 / 30.0, 1 / 30.0 }, new[] { 2, 2 })]
    // The part of a frame too short for a step is kept for the next one.
    [InlineData(new[] { 0.010, 0.010, 0.001 }, new[] { 0, 1, 0 })]
    // A one-second stall catches up at most five steps, and the backlog is not carried on.
    [InlineData(new[] { 1.0, 1 / 60.0, 1 / 60.0 }, new[] { 5, 1, 1 })]
    [InlineData(new[] { 0.0, -1.0, double.NaN, 1 / 60.0 }, new[] { 0, 0, 0, 1 })]
    public void The_frame_clock_turns_real_time_into_fixed_steps(double[] frameTimes, int[] expected)
    {
        var clock = new FrameClock();
        var steps = new int[frameTimes.Length];
        for (var i = 0; i < frameTimes.Length; i++)
        {
            steps[i] = clock.Advance(frameTimes[i]);
        }

        Assert.Equal(expected, steps);
    }

    [Fact]
    public void Over_many_uneven_frames_the_steps_follow_real_time()
    {
        var clock = new FrameClock();
        var total = 0;
        var time = 0.0;
        for (var i = 0; i < 1000; i++)
        {
            var dt = i % 3 == 0 ? 0.021 : 0.0105;
            time += dt;
            total += clock.Advance(dt);
        }

        Assert.InRange(total, (int)(time / Step) - 1, (int)(time / Step));
    }
}
