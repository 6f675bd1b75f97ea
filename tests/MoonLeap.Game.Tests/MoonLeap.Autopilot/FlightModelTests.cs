using MoonLeap.Game;

namespace MoonLeap.Game.Tests.Bot;

/// <summary>The autopilot's flight prediction against the ball's rules, on small hand-made courses.</summary>
public sealed class FlightModelTests
{
    private const float Slowness = 13f;

    private static Autopilot.Course Course(bool levelMode = false)
    {
        var c = new Autopilot.Course { Slowness = Slowness, Sink = 0.1f, BallRadius = 0.5f, DefaultScale = 1f, LevelMode = levelMode };
        c.Attached = c.AddMoon(0f, 0f, 0.5f);
        return c;
    }

    private static Autopilot.Launch FromOrbit(float angle, float scale = 1f) => new()
    {
        X = 3f * MathF.Cos(angle),
        Y = 3f * MathF.Sin(angle),
        OX = 3f * MathF.Cos(angle),
        OY = 3f * MathF.Sin(angle),
        Scale = scale,
        LaunchFrame = true,
        Target = -1,
    };

    private static readonly Autopilot.Plan Straight = new(0, 0f, false);

    [Fact]
    public void A_launch_straight_up_lands_on_the_sinking_moon_above_when_the_gap_closes()
    {
        var c = Course();
        var above = c.AddMoon(0f, 26.5f, 0.5f);
        var p = c.Predict(FromOrbit(MathF.PI / 2f), Straight);

        Assert.Equal(Autopilot.Outcome.Landed, p.Outcome);
        Assert.Equal(above, p.Moon);

        // The ball climbs 3/13 a frame while the moon sinks 0.1: the gap of 26.5 − 3 − 1 closes at 0.3308 a frame.
        var expected = (int)MathF.Ceiling((26.5f - 3f - 1f) / (3f / Slowness + 0.1f));
        Assert.InRange(p.Frames, expected - 1, expected + 1);
        Assert.Equal(1f - 0.01f * p.Frames - 0.1f, p.FuelLeft, 3);
    }

    [Theory]
    [InlineData(0.25f, false)] // a quarter turn past straight up: touch steering pulls it back onto the moon
    [InlineData(-0.25f, false)]
    [InlineData(0.25f, true)] // the same by tilt
    public void Steering_brings_a_slanted_launch_onto_the_moon(float slant, bool tilt)
    {
        var c = Course();
        c.Tilt = tilt;
        c.AddMoon(0f, 26.5f, 0.5f);
        var p = c.Predict(FromOrbit(MathF.PI / 2f + slant), Straight);
        Assert.Equal(Autopilot.Outcome.Landed, p.Outcome);
    }

    [Fact]
    public void Without_a_moon_in_reach_the_fuel_runs_out_and_a_can_on_the_way_refills_it()
    {
        var c = Course();
        c.AddMoon(0f, 50f, 0.5f);
        var dry = c.Predict(FromOrbit(MathF.PI / 2f), Straight);
        Assert.Equal(Autopilot.Outcome.Died, dry.Outcome);
        Assert.True(dry.FuelOut);

        // Scale 1 burns to 0.1 in 90 frames, about 30 units of climb; a can 25 up resets it to the full size.
        c.AddCan(1f, 25f, 0.5f);
        var refuelled = c.Predict(FromOrbit(MathF.PI / 2f), Straight);
        Assert.Equal(Autopilot.Outcome.Landed, refuelled.Outcome);
    }

    [Fact]
    public void An_enemy_in_the_lane_kills_unless_a_shield_runs_and_a_circling_enemy_is_met_where_it_will_be()
    {
        var c = Course();
        c.AddMoon(0f, 26.5f, 0.5f);
        ref var standing = ref c.AddFoe();
        standing.X = 0f;
        standing.Y = 12f;
        standing.R = 0.5f;
        standing.Type = 1;
        var hit = c.Predict(FromOrbit(MathF.PI / 2f), Straight);
        Assert.Equal(Autopilot.Outcome.Died, hit.Outcome);
        Assert.Equal(0, hit.CauseFoe);

        var shielded = FromOrbit(MathF.PI / 2f);
        shielded.ShieldFrames = 300;
        Assert.Equal(Autopilot.Outcome.Landed, c.Predict(shielded, Straight).Outcome);

        // A circling enemy (kind 0) turns at 3 rad/s round a moon that sinks; met on its path, it kills.
        var d = Course();
        d.AddMoon(0f, 26.5f, 0.5f);
        ref var ring = ref d.AddFoe();
        ring.Type = 0;
        ring.R = 0.5f;
        ring.Radius = 12f;
        ring.ParentX = 0f;
        ring.ParentY = 26.5f;
        ring.ParentSinks = true;
        var deaths = 0;
        for (var a = 0f; a < 2f * MathF.PI; a += 0.1f)
        {
            d.Foes[0].Angle = a;
            deaths += d.Predict(FromOrbit(MathF.PI / 2f), Straight).Outcome == Autopilot.Outcome.Died ? 1 : 0;
        }

        // Some phases of the ring meet the ball, others let it through.
        Assert.InRange(deaths, 1, 62);
    }

    [Fact]
    public void In_level_mode_reaching_the_goal_height_wins_and_a_return_to_the_moon_left_is_no_landing()
    {
        var c = Course(levelMode: true);
        c.Goal = c.AddMoon(8f, 20f, 0.5f);
        var p = c.Predict(FromOrbit(MathF.PI / 2f), new Autopilot.Plan(0, 0f, false));
        Assert.Equal(Autopilot.Outcome.Won, p.Outcome);

        // Straight down the ball falls back onto the moon it orbited (which sinks onto it).
        var e = Course();
        var down = new Autopilot.Launch { X = 0f, Y = -3f, OX = 0f, OY = -3f, Scale = 1f, LaunchFrame = true, Target = -1 };
        e.Moons[0].Y = 0f;
        Assert.NotEqual(Autopilot.Outcome.Landed, e.Predict(down, Straight).Outcome);
    }

    [Theory]
    [InlineData(1, 0, false, 1)] // a new touch steers at once
    [InlineData(1, 1, false, 1)] // a stationary one goes on steering
    [InlineData(1, -1, false, 0)] // moving the finger to the other side loses that frame
    [InlineData(0, 1, false, 0)] // a lifted finger steers no more
    [InlineData(1, 0, true, 0)] // the launch frame reads no flight touch
    public void Touch_steering_follows_the_touch_phases(int wish, int previous, bool launchFrame, int applied)
    {
        var c = Course();
        Assert.Equal(applied, c.Applied(wish, previous, launchFrame));
        c.Tilt = true;
        Assert.Equal(wish, c.Applied(wish, previous, launchFrame));
    }

    [Fact]
    public void A_landing_whose_orbit_runs_into_an_edge_or_an_enemy_before_it_turns_up_is_no_landing()
    {
        var c = Course();
        c.AddMoon(0f, 26.5f, 0.5f);
        Assert.Equal(Autopilot.Outcome.Landed, c.Predict(FromOrbit(MathF.PI / 2f), Straight).Outcome);

        // A deadly floor just under the moon above: the full-size ball on its orbit would touch it.
        c.AddEdge(-20f, 0f, 20f, 21f, followsCamera: false);
        Assert.Equal(Autopilot.Outcome.Died, c.Predict(FromOrbit(MathF.PI / 2f), Straight).Outcome);

        // Arriving from below, the orbit turns clockwise through the left side first: an enemy standing there
        // (sinking with the moon) ends it before the ball points upward again.
        var d = Course();
        d.AddMoon(0f, 26.5f, 0.5f);
        ref var guard = ref d.AddFoe();
        guard.X = -3f;
        guard.Y = 26.5f;
        guard.R = 0.5f;
        guard.Type = 1;
        Assert.Equal(Autopilot.Outcome.Died, d.Predict(FromOrbit(MathF.PI / 2f), Straight).Outcome);
    }
}
