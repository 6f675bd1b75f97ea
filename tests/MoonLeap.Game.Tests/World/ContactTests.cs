/*
 * Checks what happens when the ball touches an enemy, an edge or the goal moon, and how the shield
 * and the wave run out. EnemyAt and EdgeAt put an obstacle right on the ball, so contact comes
 * within two steps instead of after a flight. The wave tests start from InFlight and trigger the
 * wave with SendWave. Shield state is the static Ball.Shileded, while WaveHit is read from the
 * ball itself; both are 1 while running and 0 when over.
 */
using System.Numerics;
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.World;

/// <summary>
/// Ball.Shileded and the log event are static, and xUnit does not run classes of one collection in
/// parallel, so the others in it cannot disturb them midway.
/// </summary>
[Collection(OneAtATime.Name)]
public class ContactTests
{
    private static GameObject EnemyAt(PlayFixture f, Vector3 at, int kind)
    {
        var e = GameObject.Instantiate(f.Lm.enemies!, at);
        e.GetComponent<RotateObstacle>()!.Enemy_Type = kind;
        e.SetActive(true);
        return e;
    }

    private static GameObject EdgeAt(Vector3 at)
    {
        var edge = new GameObject("TestEdge", "Edge");
        edge.transform.position = at;
        edge.AddComponent<BoxCollider>().size = new Vector2(3f, 3f);
        return edge;
    }

    [Theory]
    [InlineData(false, false)]  // an enemy kills
    [InlineData(true, true)]    // a shielded ball removes the enemy and flies on
    public void Enemies_kill_unless_a_shield_runs(bool shielded, bool survives)
    {
        using var f = new PlayFixture();
        f.Freeze();
        Ball.Shileded = shielded ? 1 : 0;
        var enemy = EnemyAt(f, f.BallPos, 1);
        f.Step(2);
        Assert.Equal(survives, f.Ball.gameObject.activeSelf);
        Assert.Equal(!survives, f.Ball.stop);
        Assert.Equal(survives, !enemy.activeSelf);
        if (!survives)
        {
            Assert.True(f.Lm.firebp);
            Assert.True(f.Lm.bp!.activeSelf);
            Assert.False(f.Lm.Trail!.activeSelf);
        }
    }

    [Fact]
    public void An_edge_kills_even_a_shielded_ball_and_the_world_then_stands_still()
    {
        using var f = new PlayFixture();
        Ball.Shileded = 1;
        EdgeAt(f.BallPos);
        f.Step(2);
        Assert.True(f.Ball.stop);
        Assert.False(f.Ball.gameObject.activeSelf);

        // Freeze is not called in this test, so moon and sky standing still afterwards comes from
        // the death and not from the set-up.
        var moon = f.Lm.obst1!.transform.position;
        var sky = f.Lm.sky1!.transform.position;
        f.Step(5);
        Assert.Equal(moon, f.Lm.obst1.transform.position);
        Assert.Equal(sky, f.Lm.sky1.transform.position);
    }

    [Fact]
    public void Touching_the_goal_moon_wins_once_and_lands_as_well()
    {
        var level = new Level { Stage_Number = 1, Number_of_Balls = 1 };
        level.Moons.Add(new Vector3(0f, 60f, 0f));
        level.Moon_Type.Add(0);
        var wins = 0;
        void Count(string line) => wins += line.Contains("Winner Winner Chicken Dinner") ? 1 : 0;
        // Subscribed before the fixture exists so that no win line is missed; a count of one shows
        // the win is not repeated on later frames.
        Log.LineWritten += Count;
        using var f = new PlayFixture(gameMode: 1, level: level);
        var goal = f.Lm.LastObstacle!;
        // Set the goal beside the resting ball: the ball is still below the goal's height, so only the touch wins.
        goal.transform.position = f.BallPos + new Vector3(2.5f, 0.5f, 0f);
        f.Step(2);
        Assert.True(f.Ball.win);
        Assert.True(f.Ball.stop);
        Assert.Same(goal, f.Ball.attached);

        // Taps on the end screen leave the won ball where it is.
        var at = f.BallPos;
        f.Tap(new Vector2(270f, 480f));
        Assert.False(f.Ball.Push);
        Assert.Equal(at, f.BallPos);
        Log.LineWritten -= Count;
        Assert.Equal(1, wins);
    }

    [Fact]
    public void A_level_ball_far_past_the_goal_dies()
    {
        var level = new Level { Stage_Number = 1, Number_of_Balls = 1 };
        level.Moons.Add(new Vector3(0f, 60f, 0f));
        level.Moon_Type.Add(0);
        using var f = new PlayFixture(gameMode: 1, level: level);
        f.Gm.CurrentLevel = null;
        // Puts the ball 21 units above the goal moon with no contact on the way, so being past it
        // ends in death and not in a win.
        f.Ball.transform.position = new Vector3(0f, f.Lm.LastObstacle!.transform.position.Y + 21f, 0f);
        f.Step();
        Assert.True(f.Ball.stop);
        Assert.False(f.Ball.win);
    }

    [Fact]
    public void The_shield_counts_down_whole_unpaused_seconds()
    {
        using var f = new PlayFixture();
        f.Freeze();
        var shieldVisual = f.Ball.transform.GetChild(0).gameObject;
        f.Ball.StartCoroutine(f.Ball.ShieldCountdown(5f, null));
        Assert.Equal(1, Ball.Shileded);
        Assert.True(shieldVisual.activeSelf);

        // One second paused does not count.
        f.Step(90);
        var ui = Ui.Paused(f, true);
        f.Step(60);
        ui.gameIsPaused = false;
        // 90 + 200 = 290 unpaused frames fall short of the 300 in five seconds; the next 20 pass
        // it. Had the 60 paused frames counted, the shield would already be gone here.
        f.Step(200);
        Assert.Equal(1, Ball.Shileded);
        f.Step(20);
        Assert.Equal(0, Ball.Shileded);
        Assert.False(shieldVisual.activeSelf);
    }

    /// <summary>
    /// Returns a flight under way, with Mode 1 set so that fuel does not end it while a wave lasts.
    /// The caller owns the fixture and must dispose it.
    /// </summary>
    private static PlayFixture InFlight()
    {
        var f = new PlayFixture();
        f.Freeze();
        f.ClearSkyAbove();
        f.Lm.Mode = 1;
        f.LaunchStraightUp();
        f.Step(2);
        return f;
    }

    private static void SendWave(PlayFixture f, bool bySwipe)
    {
        if (bySwipe)
        {
            f.Input.HoldFinger(0, new Vector2(270f, 200f));
            f.Step();
            // Screen Y grows upward, so going from 200 to 500 is an upward swipe. The release that
            // follows is taken in by the step at the end.
            f.Input.HoldFinger(0, new Vector2(270f, 500f));
            f.Step();
            f.Input.ReleaseFinger(0);
        }
        else
        {
            f.Input.TapKey(Key.Space);
        }

        f.Step();
    }

    [Theory]
    [InlineData(false, 3)] // the space key
    [InlineData(true, 2)]  // an upward swipe
    public void A_wave_in_flight_runs_ahead_of_the_ball_for_its_seconds(bool bySwipe, int seconds)
    {
        using var f = InFlight();
        SendWave(f, bySwipe);
        var wave = f.Ball.Wave!;
        Assert.Equal(1, f.Ball.WaveHit);
        Assert.True(wave.activeSelf);
        f.Step();
        Assert.Equal(f.BallPos.Y + 4f, wave.transform.position.Y, 3);

        // It counts whole seconds of game time: it ends in the frame its last second runs out.
        var lasted = 1 + f.StepUntil(() => f.Ball.WaveHit == 0, 10 * Clock.StepsPerSecond);
        // The 1 is the step taken above after the wave began: 3 seconds make 180 frames for the
        // space key, 2 make 120 for a swipe.
        Assert.Equal(seconds * Clock.StepsPerSecond, lasted);
        Assert.False(wave.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_landing_ends_a_running_wave_within_a_second(bool bySwipe)
    {
        using var f = InFlight();
        SendWave(f, bySwipe);
        Assert.Equal(1, f.Ball.WaveHit);
        // Fakes the landing by setting its results directly. The wave need not stop at once, only
        // within one second, or 60 frames.
        f.Ball.attached = f.Lm.obst1;
        f.Ball.Push = false;
        Assert.InRange(f.StepUntil(() => f.Ball.WaveHit == 0, 10 * Clock.StepsPerSecond), 1, Clock.StepsPerSecond);
    }
}
