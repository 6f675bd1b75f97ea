/*
 * Runs one or two enemies in a headless play and compares their positions or state after counted
 * frames. Spawn copies the level manager's enemy template for free-standing enemies, while the
 * last test uses one that is already a moon's child. The tests begin by zeroing downfall or
 * freezing the course, so that its sinking does not mix with the enemy's own movement. Their
 * limits are counted in frames, so a changed speed or frame step shifts the expected numbers.
 */
using System.Numerics;
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.World;

[Collection(OneAtATime.Name)]
public class EnemyTests
{
    // Far from the ball and the moons, so only the enemy under test moves there.
    private static readonly Vector3 Away = new(0f, 150f, 0f);

    private static RotateObstacle Spawn(PlayFixture f, Vector3 at, int kind)
    {
        var e = GameObject.Instantiate(f.Lm.enemies!, at);
        var r = e.GetComponent<RotateObstacle>()!;
        // The kind is set before activation and before any step, so the enemy's first active frame
        // already runs with it.
        r.Enemy_Type = kind;
        e.SetActive(true);
        return r;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Sweepers_turn_three_units_inside_each_wall_line(int kind)
    {
        using var f = new PlayFixture();
        f.Lm.downfall = 0f;
        var e = Spawn(f, Away, kind);
        var rightTurn = f.Lm.Right!.transform.position.X - 3f;
        var leftTurn = f.Lm.Left!.transform.position.X + 3f;
        var maxX = float.MinValue;
        var minX = float.MaxValue;
        for (var i = 0; i < 600; i++)
        {
            f.Step();
            maxX = MathF.Max(maxX, e.transform.position.X);
            minX = MathF.Min(minX, e.transform.position.X);
        }

        // The peak must reach the turning line, which proves that the enemy got there, and may
        // overshoot it by at most 0.21.
        Assert.InRange(maxX, rightTurn, rightTurn + 0.21f);
        Assert.InRange(minX, leftTurn - 0.21f, leftTurn);
        Assert.Equal(Away.Y, e.transform.position.Y, 3);
    }

    [Fact]
    public void Bobbers_go_down_twenty_units_and_back_while_sinking_with_the_course()
    {
        using var f = new PlayFixture();
        f.Lm.downfall = 0f;
        var e = Spawn(f, Away, 3);
        var minY = float.MaxValue;
        var maxY = float.MinValue;
        f.Step(2);
        Assert.True(e.transform.position.Y < Away.Y);
        for (var i = 0; i < 400; i++)
        {
            f.Step();
            minY = MathF.Min(minY, e.transform.position.Y);
            maxY = MathF.Max(maxY, e.transform.position.Y);
        }

        // From a start at 150 the low point must lie between 129.79 and 130, and the high point
        // between 150 and 150.21, so both turns have to happen within the loop.
        Assert.InRange(minY, Away.Y - 20.21f, Away.Y - 20f);
        Assert.InRange(maxY, Away.Y, Away.Y + 0.21f);

        // With the course sinking, the top of the bob sinks too.
        f.Lm.downfall = 1f;
        var top = e.strtpos.Y;
        f.Step(10);
        // Ten frames at a tenth of downfall 1 lower the top by exactly one unit.
        Assert.Equal(top - 1f, e.strtpos.Y, 3);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(2, false)]
    public void Colliding_sweepers_of_kinds_3_and_4_turn_around(int kind, bool turns)
    {
        using var f = new PlayFixture();
        f.Freeze();
        var a = Spawn(f, Away, kind);
        // Half a unit apart, the two touch at once. A kind that reacts flips dirx from 1 to -1,
        // and the others keep 1.
        Spawn(f, Away + new Vector3(0.5f, 0f, 0f), 1);
        f.Step(2);
        Assert.Equal(turns ? -1 : 1, a.dirx);
    }

    [Fact]
    public void A_wave_knocks_an_enemy_away_for_100_frames_and_circlers_ignore_it()
    {
        using var f = new PlayFixture();
        f.Freeze();
        var ballPos = f.BallPos;
        // Where the wave will ride: 4 above the ball.
        var hit = Spawn(f, ballPos + new Vector3(1f, 4f, 0f), 1);
        var circler = Spawn(f, ballPos + new Vector3(-1f, 4f, 0f), 0);
        // Without a parent the circler stands still, so the last assertion would reveal any push
        // from the wave.
        circler.Parent = null;
        f.Step();
        var start = hit.transform.position;
        var circlerStart = circler.transform.position;
        f.Ball.WaveHit = 0;
        f.Ball.Wave!.SetActive(true);
        f.Step();
        Assert.True(hit.isHit);
        Assert.False(circler.isHit);
        var push = hit.offsetT;
        Assert.Equal(start - f.BallPos, push);

        var moving = 0;
        var last = hit.transform.position;
        for (var i = 0; i < 120; i++)
        {
            // Only pass 10 is paused. It must not use up one of the 100 moving frames, and the 120
            // passes leave 19 to show that the enemy then rests.
            Ui.Paused(f, i == 10);
            f.Step();
            if (hit.transform.position != last)
            {
                moving++;
            }

            last = hit.transform.position;
        }

        Assert.Equal(100, moving);
        Assert.False(hit.isHit);
        var moved = hit.transform.position - start;
        // A thirtieth of the push is added per moving frame, so a push of 1.5 carries the enemy 5
        // units.
        Assert.Equal(push.X * 100f / 30f, moved.X, 2);
        Assert.Equal(push.Y * 100f / 30f, moved.Y, 2);
        Assert.Equal(circlerStart, circler.transform.position);
    }

    [Fact]
    public void Circlers_keep_turning_after_a_death_but_not_while_paused()
    {
        using var f = new PlayFixture();
        f.Freeze();
        var moon = f.Lm.obs[2];
        var e = moon.transform.GetChild(0).gameObject.GetComponent<RotateObstacle>()!;
        moon.transform.GetChild(0).gameObject.SetActive(true);
        e._angle = 30f;
        f.Step();
        f.Ball.stop = true;
        var a = e._angle;
        f.Step(10);
        // Ten frames of 3/60 radian add half a radian, here from 30.05 to 30.55.
        Assert.Equal(a + 10f * 3f / 60f, e._angle, 3);
        Ui.Paused(f, true);
        f.Step(10);
        Assert.Equal(a + 10f * 3f / 60f, e._angle, 3);
    }
}
