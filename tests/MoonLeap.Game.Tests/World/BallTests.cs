/*
 * Checks how the ball orbits, launches, steers, burns fuel, lands and scores, along with the timed
 * rise in difficulty and the camera's following. Each test builds its own PlayFixture, feeds
 * fingers or keys into its scripted input and steps the game before reading the ball. Ball.Push
 * tells the two main states apart: true in flight, false while the ball is held by a moon. Input
 * set between steps takes effect on the next step, so the order of input and step calls is part of
 * what is tested.
 */
using System.Numerics;
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.World;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other; the tests read static
/// state such as the recent log lines, which a second running game would mix up.
/// </summary>
[Collection(OneAtATime.Name)]
public class BallTests
{
    // A screen point well to the right of the ball, and one well to its left.
    private static readonly Vector2 RightOfBall = new(520f, 480f);
    private static readonly Vector2 LeftOfBall = new(10f, 480f);

    private static float Dist(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    [Fact]
    public void Holding_orbits_and_releasing_launches_straight_out_from_the_moon()
    {
        using var f = new PlayFixture();
        f.Freeze();
        f.Input.HoldFinger(0, RightOfBall);
        f.Step(20);
        Assert.False(f.Ball.Push);
        var centre = f.Lm.STarget!.transform.position;
        Assert.Equal(3f, Dist(f.BallPos, centre), 3);

        var before = f.BallPos;
        f.Input.ReleaseFinger(0);
        f.Step();
        Assert.True(f.Ball.Push);
        var outward = Vector2.Normalize(new Vector2(before.X - centre.X, before.Y - centre.Y));
        Assert.Equal(outward.X * 3f, f.Ball.offset.X, 3);
        Assert.Equal(outward.Y * 3f, f.Ball.offset.Y, 3);
        f.Step(10);
        // A flight frame moves the ball by offset / 13. The release frame and these ten make 11,
        // so the distance is 3 + 11 * 3 / 13, about 5.54.
        Assert.Equal(3f + 11f * 3f / 13f, Dist(f.BallPos, centre), 2);
    }

    [Theory]
    [InlineData(false, 10)]  // a finger held still steers on every frame
    [InlineData(true, 1)]    // a moving finger steers only on the frame it went down (began)
    public void A_held_finger_steers_the_flight_only_while_it_stands_still(bool moving, int framesSteered)
    {
        using var f = new PlayFixture();
        f.Freeze();
        f.Tap(LeftOfBall);
        Assert.True(f.Ball.Push);
        var x0 = f.Ball.offset.X;
        for (var i = 0; i < 10; i++)
        {
            f.Input.HoldFinger(0, RightOfBall + new Vector2(0f, moving ? i * 5f : 0f));
            f.Step();
        }

        // One steered frame adds 6 / 60 = 0.1 to offset.X: ten still frames add 1, while the
        // moving finger adds 0.1 on its first frame alone.
        Assert.Equal(x0 + framesSteered * 6f / 60f, f.Ball.offset.X, 3);
    }

    [Fact]
    public void A_finger_that_lifts_as_a_second_one_lands_ends_the_two_finger_touch_at_once()
    {
        using var f = new PlayFixture();
        f.Freeze();
        f.Tap(LeftOfBall);
        Assert.True(f.Ball.Push);
        f.Input.HoldFinger(0, RightOfBall);
        f.Step();
        Assert.True(f.Ball.Swinging);

        // Finger 0 is seen ending on the frame finger 1 comes down.
        f.Input.ReleaseFinger(0);
        f.Input.HoldFinger(1, RightOfBall);
        f.Step();
        Assert.Equal(0, f.Ball.Touches);
        Assert.False(f.Ball.Swinging);

        // Two fingers held: gestures wait until one of them lifts.
        f.Input.HoldFinger(0, LeftOfBall);
        f.Step();
        // Touches reads 1 with two fingers down, so it must not be taken for a count of fingers.
        Assert.Equal(1, f.Ball.Touches);
        f.Input.ReleaseFinger(1);
        f.Step();
        Assert.Equal(1, f.Ball.Touches);
        f.Input.ReleaseFinger(0);
        f.Step();
        Assert.Equal(0, f.Ball.Touches);
    }

    [Fact]
    public void The_press_after_resuming_from_pause_does_not_launch()
    {
        using var f = new PlayFixture();
        f.Freeze();
        f.Ball.cont_after_pause = true;
        f.Input.TapKey(Key.Space);
        f.Step();
        Assert.False(f.Ball.Push);
        Assert.False(f.Ball.cont_after_pause);
        f.Step();
        f.Input.TapKey(Key.Space);
        f.Step();
        Assert.True(f.Ball.Push);
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(0f, false)]  // a ball sitting exactly on the moon's centre is not launched by space
    public void Space_launches_only_when_the_ball_is_off_the_moon_centre(float radius, bool launches)
    {
        using var f = new PlayFixture();
        f.Freeze();
        f.Ball.Radius = radius;
        // Steps once so the new radius places the ball before the key goes down; at radius 0 there
        // is no outward direction to launch along.
        f.Step();
        f.Input.HoldKey(Key.Space);
        f.Step();
        Assert.Equal(launches, f.Ball.Push);
        if (!launches)
        {
            // Holding the key does not count again on later frames.
            f.Ball.Radius = 3f;
            f.Step(3);
            Assert.False(f.Ball.Push);
        }
    }

    [Fact]
    public void A_finger_that_steered_into_a_landing_only_lets_go_on_release()
    {
        using var f = new PlayFixture();
        f.Lm.downfall = 0f;
        var ballAt = f.BallPos;
        f.Lm.obst1!.transform.position = ballAt + new Vector3(7f, 0f, 0f);
        f.Tap(LeftOfBall);
        Assert.True(f.Ball.Push);
        f.Input.HoldFinger(0, RightOfBall);
        Assert.True(f.StepUntil(() => !f.Ball.Push, 60) > 0);
        Assert.Same(f.Lm.obst1, f.Ball.attached);

        // This finger has been down since the flight, so lifting it only ends the swing; the
        // launch needs the new tap below.
        f.Input.ReleaseFinger(0);
        f.Step();
        Assert.False(f.Ball.Push);
        Assert.False(f.Ball.Swinging);

        f.Tap(LeftOfBall);
        Assert.True(f.Ball.Push);
    }

    [Fact]
    public void A_flight_that_burns_all_fuel_kills_the_ball()
    {
        using var f = new PlayFixture();
        f.Freeze();
        f.ClearSkyAbove();
        f.LaunchStraightUp();
        var frames = f.StepUntil(() => f.Ball.stop, 400);
        // The full scale burns at 0.01 a frame, and the ball dies below 0.1.
        var fuelFrames = (int)MathF.Round((f.Ball.DefaultSize.X - 0.1f) / 0.01f);
        // With a full scale of 1, for example, fuelFrames would be 90. Death needs a scale below
        // 0.1, not equal to it, so a frame or two more is allowed.
        Assert.InRange(frames, fuelFrames, fuelFrames + 2);
        Assert.False(f.Ball.gameObject.activeSelf);
        Assert.Contains("IN SCALE", Log.RecentLines());
        Assert.Equal(f.Ball.DefaultSize, f.Ball.transform.localScale);
    }

    [Fact]
    public void Landing_on_a_new_moon_scores_and_enters_the_orbit_at_the_arrival_angle()
    {
        using var f = new PlayFixture();
        f.Lm.downfall = 0f;
        var ballAt = f.BallPos;
        var moon = f.Lm.obst1!;
        moon.transform.position = ballAt + new Vector3(7f, 0.5f, 0f);
        f.Input.TapKey(Key.Space);
        f.Step();
        // The four ring children are switched on after the launch, so that finding them off later
        // proves the landing hid them.
        ArmRing(moon);
        var scoreBefore = StepToLanding(f);
        Assert.Same(moon, f.Ball.attached);
        Assert.True(f.Ball.Colided);
        Assert.Equal(new bool[4], Ring(moon)); // a landing hides the moon's circling enemies
        // The landing frame flew once and landed once.
        Assert.Equal(scoreBefore + 0.2f, f.Gm.smallScore, 4);
        var c = moon.transform.position;
        // The orbit angle is in radians, taken from the moon's centre to lastpos, so the ball goes
        // on circling from where it arrived.
        var expected = MathF.Atan2(f.Ball.lastpos.Y - c.Y, f.Ball.lastpos.X - c.X);
        Assert.Equal(expected, f.Ball._angle, 4);
        f.Step();
        Assert.False(f.Ball.Colided);
        Assert.Equal(3f, Dist(f.BallPos, c), 3);
        Assert.Equal(f.Ball.DefaultSize, f.Ball.transform.localScale);
    }

    private static void ArmRing(GameObject moon)
    {
        for (var i = 0; i < 4; i++)
        {
            moon.transform.GetChild(i).gameObject.SetActive(true);
        }
    }

    private static bool[] Ring(GameObject moon) => Enumerable.Range(0, 4).Select(i => moon.transform.GetChild(i).gameObject.activeSelf).ToArray();

    [Fact]
    public void Coming_back_to_the_moon_just_left_does_not_score()
    {
        // Level mode: in endless mode the moon just left is lifted to the top at once.
        using var f = new PlayFixture(gameMode: 1);
        f.Lm.downfall = 0f;
        f.Input.TapKey(Key.Space);
        f.Step(5);
        Assert.True(f.Ball.Push);
        f.Ball.offset = -f.Ball.offset;
        var angle = f.Ball._angle;

        var scoreBefore = StepToLanding(f);
        Assert.Same(f.Lm.STarget, f.Ball.attached);
        // Only the 0.1 of the flight frame is added; landing on a new moon would add 0.1 more.
        Assert.Equal(scoreBefore + 0.1f, f.Gm.smallScore, 4);
        Assert.False(f.Ball.Colided);
        Assert.Equal(angle, f.Ball._angle, 4);
    }

    [Fact]
    public void Difficulty_steps_on_frames_1001_and_2002()
    {
        using var f = new PlayFixture();
        f.Freeze();
        // 999 steps bring the clock to 1000, since it already stands at 1 when the test gets the
        // fixture.
        f.Step(999);
        Assert.Equal(1000, f.Host.Clock.Frame);
        Assert.Equal(26.5f, f.Lm.ObOffest);
        Assert.Equal(1f, f.Lm.downfall);
        f.Step();
        Assert.Equal(31.5f, f.Lm.ObOffest);
        Assert.Equal(1.5f, f.Lm.downfall);
        Assert.Equal(5.2f, f.Ball.RotateSpeed, 4);
        f.Step(1000);
        Assert.Equal(31.5f, f.Lm.ObOffest);
        Assert.Equal(1.5f, f.Lm.downfall);
        // Frame 2002 brings the second step: downfall rises by 0.5 and RotateSpeed by 0.2, but
        // ObOffest, raised by 5 the first time, stays at 31.5.
        f.Step();
        Assert.Equal(31.5f, f.Lm.ObOffest);
        Assert.Equal(2f, f.Lm.downfall);
        Assert.Equal(5.4f, f.Ball.RotateSpeed, 4);
    }

    [Fact]
    public void A_thousand_flight_frames_score_99()
    {
        using var f = new PlayFixture();
        f.Freeze();
        f.ClearSkyAbove();
        // Without Mode 1 a flight runs out of fuel, as the fuel test shows within 400 frames; here
        // the ball must last 1000.
        f.Lm.Mode = 1;
        f.LaunchStraightUp();
        f.Step(1000);
        Assert.True(f.Ball.Push);
        Assert.False(f.Ball.stop);
        // A flight frame is worth 0.1, which would make 100 in exact arithmetic; the whole score
        // expected is 99.
        Assert.Equal(99, f.Save.currentScore);
    }

    [Fact]
    public void The_camera_follows_a_rising_ball_but_not_a_falling_or_orbiting_one()
    {
        using var f = new PlayFixture();
        f.Freeze();
        f.ClearSkyAbove();
        var cam = f.Lm.Camera!.transform;
        var y0 = cam.position.Y;
        f.Step(30);
        Assert.Equal(y0, cam.position.Y);

        f.Lm.Mode = 1;
        f.LaunchStraightUp();
        f.Step(300);
        var rise = 3f / 13f;
        Assert.Equal(f.BallPos.Y + rise, cam.position.Y, 2);

        f.Ball.offset = -f.Ball.offset;
        var top = cam.position.Y;
        f.Step(30);
        Assert.Equal(top, cam.position.Y);
    }

    /// <summary>Steps until the ball lands, at most 60 frames; returns the small score of its last flight frame.</summary>
    private static float StepToLanding(PlayFixture f)
    {
        var scoreBefore = 0f;
        // The condition also records: it copies the score while the ball flies and stops doing so
        // at the landing, so the value kept predates the landing frame. If the ball has already
        // landed at the first check, 0 is returned.
        f.StepUntil(() =>
        {
            if (f.Ball.Push)
            {
                scoreBefore = f.Gm.smallScore;
            }

            return !f.Ball.Push;
        }, 60);
        return scoreBefore;
    }
}
