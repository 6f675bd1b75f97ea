/*
 * A simulated player drives a real play through its finger input and checks that the course can be
 * climbed. Each frame, Play finds a target with NextMoonAbove, works out the launch direction that
 * will meet it, and holds or releases the finger before it steps the fixture. The tests differ in
 * seed, frame count, shield and level, then judge the landings, the fuel, the object count or the
 * win. Play carries on from the fixture's present state, so two calls in a row make one longer
 * climb.
 */
using System.Numerics;
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.World;

/// <summary>A simple aimer plays through the real input path: the course must be climbable at full fuel.</summary>
[Collection(OneAtATime.Name)]
public class PlayabilityTests
{
    /// <summary>
    /// Scans the active scene for the lowest active object tagged Finish that lies more than 5
    /// units above the given moon, or returns null when there is none. From a moon at 18.4, with
    /// others at 44.9 and 71.4, it picks 44.9.
    /// </summary>
    private static GameObject? NextMoonAbove(PlayFixture f, GameObject from)
    {
        GameObject? best = null;
        var y0 = from.transform.position.Y;
        var scene = f.Host.ActiveScene!;
        for (var i = 0; i < scene.ObjectCount; i++)
        {
            var o = scene.GetObject(i);
            if (!o.CompareTag("Finish") || !o.activeInHierarchy || o == from)
            {
                continue;
            }

            var y = o.transform.position.Y;
            if (y > y0 + 5f && (best == null || y < best.transform.position.Y))
            {
                best = o;
            }
        }

        return best;
    }

    /// <summary>
    /// Plays a number of frames, releasing a held finger when the ball points at the next moon. With
    /// <paramref name="shielded"/> a shield runs throughout, so that only reach and fuel decide the climb.
    /// </summary>
    internal static (int Landings, float MinFuelLeft) Play(PlayFixture f, int frames, bool shielded = false)
    {
        var landings = 0;
        var minFuel = float.MaxValue;
        // Starting from the moon already under the ball keeps it from counting as a landing, as
        // does coming back to the same moon later.
        GameObject? last = f.Ball.attached;
        for (var i = 0; i < frames && !f.Ball.stop; i++)
        {
            if (shielded)
            {
                Ball.Shileded = 1;
            }

            if (!f.Ball.Push && f.Ball.attached != null)
            {
                var moon = f.Ball.attached;
                var next = NextMoonAbove(f, moon);
                // A zero offset gives no direction from the moon's centre to the ball, so the
                // finger is left as it is until there is one.
                var held = f.Ball.offset.LengthSquared() > 0f;
                if (next != null && held)
                {
                    var c = moon.transform.position;
                    var b = f.BallPos;
                    // Lead the target by the sinking it will do while we fly.
                    var t = next.transform.position;
                    var dir = Vector2.Normalize(new Vector2(b.X - c.X, b.Y - c.Y));
                    var u = Vector2.Normalize(new Vector2(t.X - b.X, t.Y - b.Y));
                    // Aim so that flight plus the target's sinking meet: speed 3/13 against a sink of 0.1 × downfall.
                    var speed = f.Ball.Radius / f.Ball.Slowness;
                    var sink = 0.1f * f.Lm.downfall;
                    // The positive root of |k·u − (0, sink)| = speed, where k is the closing speed
                    // along u as seen from the sinking moon. Straight up with sink 0.1 and speed
                    // 0.231, k is 0.1 + 0.231 = 0.331.
                    var k = sink * u.Y + MathF.Sqrt(sink * sink * u.Y * u.Y - sink * sink + speed * speed);
                    var to = Vector2.Normalize(k * u - new Vector2(0f, sink));
                    // A dot product of 0.995 allows about 5.7 degrees of error; until the orbit
                    // brings the ball that close, the finger stays down.
                    if (Vector2.Dot(dir, to) > 0.995f)
                    {
                        f.Input.ReleaseFinger(0);
                    }
                    else
                    {
                        f.Input.HoldFinger(0, new Vector2(270f, 100f));
                    }
                }
            }
            else
            {
                f.Input.ReleaseFinger(0);
            }

            f.Step();
            // Fuel is read from the ball's scale, and only in flight. Without any flight the
            // result stays float.MaxValue, so a fuel check needs a landing check beside it.
            if (f.Ball.Push)
            {
                minFuel = MathF.Min(minFuel, f.Ball.transform.localScale.X);
            }

            if (!f.Ball.Push && f.Ball.attached != last)
            {
                landings++;
                last = f.Ball.attached;
            }
        }

        return (landings, minFuel);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void An_aimed_launch_reaches_the_next_moon_with_fuel_to_spare(int seed)
    {
        using var f = new PlayFixture(seed: seed);
        var (landings, minFuel) = Play(f, 2400, shielded: true);
        Console.WriteLine($"seed {seed}: landings {landings}, lowest fuel {minFuel}, score {f.Save.currentScore}, stop {f.Ball.stop}");
        // 15 landings in 2400 frames allow 160 frames for each.
        Assert.True(landings >= 15, $"only {landings} landings");
        Assert.True(minFuel > 0.5f, $"fuel went down to {minFuel}");
        Assert.False(f.Ball.stop);
    }

    [Fact]
    public void A_long_endless_climb_keeps_its_object_count_flat_and_logs_no_exception()
    {
        using var f = new PlayFixture(seed: 7);
        var exceptions = Log.ExceptionCount;
        Play(f, 1200, shielded: true);
        // The count is taken after 1200 frames of climbing, so that the later one is compared with
        // a course under way and not with the opening layout.
        var early = f.Host.ActiveScene!.ObjectCount;
        var (landings, _) = Play(f, 6000, shielded: true);
        var late = f.Host.ActiveScene!.ObjectCount;
        Console.WriteLine($"objects {early} -> {late}, landings {landings}, score {f.Save.currentScore}, dead {f.Ball.stop}");
        Assert.Equal(exceptions, Log.ExceptionCount);
        Assert.InRange(late, early - 40, early + 40);
    }

    [Fact]
    public void An_aimed_level_play_reaches_the_goal_and_wins()
    {
        var level = new Level { Stage_Number = 4, Number_of_Balls = 4 };
        var x = new[] { 6f, -5f, 8f, -2f };
        for (var i = 0; i < x.Length; i++)
        {
            // Continues the 26.5 spacing above a first moon at 18.4, which puts these four at
            // 44.9, 71.4, 97.9 and 124.4.
            level.Moons.Add(new Vector3(x[i], 18.4f + 26.5f * (i + 1), 0f));
            level.Moon_Type.Add(0);
        }

        using var f = new PlayFixture(gameMode: 1, level: level);
        Play(f, 3000);
        Assert.True(f.Ball.win);
        Assert.True(f.Ball.stop);
        Assert.Contains("Winner Winner Chicken Dinner", Log.RecentLines());
    }
}
