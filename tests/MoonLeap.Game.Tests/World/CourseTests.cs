using System.Numerics;
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.World;

[Collection(OneAtATime.Name)]
public class CourseTests
{
    private static List<GameObject> ActiveCoinsAt(PlayFixture f, float x, float y)
    {
        var found = new List<GameObject>();
        var scene = f.Host.ActiveScene!;
        for (var i = 0; i < scene.ObjectCount; i++)
        {
            var o = scene.GetObject(i);
            var p = o.transform.position;
            if (o.CompareTag("coin") && o.activeSelf && MathF.Abs(p.X - x) < 0.01f && MathF.Abs(p.Y - y) < 0.01f)
            {
                found.Add(o);
            }
        }

        return found;
    }

    [Fact]
    public void Jumping_off_moons_recycles_them_as_enemy_then_blue_then_enemy_moons()
    {
        using var f = new PlayFixture();
        var lm = f.Lm;
        var start = lm.STarget!;
        var oldTop = lm.Last!;
        var left = start.transform.position;
        lm.part!.transform.position = new Vector3(30f, -50f, 0f); // wherever the last one played
        f.Input.TapKey(Key.Space);
        f.Step(2);

        // The moon's effect plays where the moon stood when it was lifted (it had sunk a frame by then).
        Assert.Equal(left.X, lm.part.transform.position.X, 3);
        Assert.Equal(left.Y, lm.part.transform.position.Y, 0);

        // The moon left is lifted 26.5 above the old top, dressed as an enemy moon, with four coins halfway.
        Assert.Same(start, lm.Last);
        Assert.Equal(oldTop.transform.position.X, lm.oldv.X);
        // Lifted before it sank this frame.
        Assert.Equal(lm.oldv.Y + 26.5f - 0.1f, start.transform.position.Y, 3);
        Assert.Equal(1, lm.ObsCount);
        Assert.True(lm.firemp);
        var o = start.GetComponent<Obstacle>()!;
        Assert.False(o.blue);
        Assert.Same(lm.Moon1, start.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Equal(lm.ObsScale, start.transform.localScale);
        Assert.Equal(0.5f, start.GetComponent<CircleCollider>()!.radius);
        // Coins made this frame start sinking from the next one.
        Assert.Single(ActiveCoinsAt(f, lm.dx, lm.dy));
        Assert.Single(ActiveCoinsAt(f, lm.dx + 2f, lm.dy));
        Assert.Single(ActiveCoinsAt(f, lm.dx, lm.dy - 2f));
        Assert.Single(ActiveCoinsAt(f, lm.dx + 2f, lm.dy - 2f));
        Assert.Equal(lm.oldv.Y + 26.5f * 0.5f, lm.dy, 3);

        // The moon just left is far above the top sky panel: it is armed with its one enemy, although the
        // flying ball still names it as its attached moon.
        Assert.Same(start, f.Ball.attached);
        Assert.False(o.difchange);
        Assert.True(start.transform.GetChild(0).gameObject.activeSelf);

        // The next two recycled moons: blue, then enemy again.
        var second = lm.obst1!;
        f.Ball.attached = second;
        lm.moons_pool();
        Assert.True(second.GetComponent<Obstacle>()!.blue);
        Assert.False(second.GetComponent<Obstacle>()!.difchange);
        Assert.Same(lm.Moon2, second.GetComponent<SpriteRenderer>()!.sprite);
        for (var i = 0; i < 4; i++)
        {
            Assert.False(second.transform.GetChild(i).gameObject.activeSelf);
        }

        var third = lm.obs[0];
        f.Ball.attached = third;
        lm.moons_pool();
        Assert.False(third.GetComponent<Obstacle>()!.blue);
        Assert.True(third.GetComponent<Obstacle>()!.difchange);
        Assert.Same(lm.Moon1, third.GetComponent<SpriteRenderer>()!.sprite);
    }

    [Fact]
    public void An_enemy_moon_gets_one_enemy_at_30_radians_at_the_start_difficulty()
    {
        using var f = new PlayFixture();
        var moon = f.Lm.obs[3];
        // Well above the top sky panel, so its ring is renewed.
        moon.transform.position = new Vector3(0f, 400f, 0f);
        var o = moon.GetComponent<Obstacle>()!;
        o.difchange = true;
        f.Step();
        Assert.False(o.difchange);
        Assert.Equal(1, o.enemyaround);
        Assert.True(moon.transform.GetChild(0).gameObject.activeSelf);
        for (var i = 1; i < 4; i++)
        {
            Assert.False(moon.transform.GetChild(i).gameObject.activeSelf);
        }

        var enemy = moon.transform.GetChild(0).gameObject.GetComponent<RotateObstacle>()!;
        Assert.Equal(Parent(enemy), moon);
        // It circles at radians: one frame after being set to 30 it stands at 30 + 3/60.
        f.Step();
        var a = 30f + 3f / 60f;
        var rel = enemy.transform.position - moon.transform.position;
        Assert.Equal(MathF.Cos(a) * enemy.Radius, rel.X, 3);
        Assert.Equal(MathF.Sin(a) * enemy.Radius, rel.Y, 3);
    }

    private static GameObject? Parent(RotateObstacle e) => e.Parent;

    [Fact]
    public void Sunk_moons_are_lifted_to_the_top_but_never_the_one_the_ball_orbits()
    {
        using var f = new PlayFixture();
        var lm = f.Lm;
        var colider = lm.obst1!.GetComponent<Obstacle>()!.Colider!;
        var low = colider.transform.position.Y - 6f;
        var moon = lm.obs[4];
        var look = moon.GetComponent<SpriteRenderer>()!.sprite;
        var top = lm.Last!.transform.position.Y;
        moon.transform.position = new Vector3(0f, low, 0f);
        lm.STarget!.transform.position = new Vector3(-2.8f, low, 0f);
        f.Step();
        Assert.Same(moon, lm.Last);
        Assert.Equal(top + 26.5f, moon.transform.position.Y, 3);
        // Before the score reaches 2 the moon keeps its looks.
        Assert.Equal(0, lm.ObsCount);
        Assert.Same(look, moon.GetComponent<SpriteRenderer>()!.sprite);
        // The orbited start moon stays down there.
        Assert.True(lm.STarget.transform.position.Y < low);
        Assert.Same(lm.STarget, f.Ball.attached);
    }

    [Fact]
    public void Level_mode_never_recycles_and_shows_the_finish_line_at_the_goal()
    {
        var level = new Level { Stage_Number = 2, Number_of_Balls = 2 };
        level.Moons.Add(new Vector3(3f, 50f, 0f));
        level.Moons.Add(new Vector3(-3f, 80f, 0f));
        level.Moon_Type.AddRange(new[] { 0, 0 });
        using var f = new PlayFixture(gameMode: 1, level: level);
        var goal = f.Lm.LastObstacle!;
        Assert.InRange(goal.transform.position.Y, 79.85f, 80f);
        Assert.False(goal.GetComponent<SpriteRenderer>()!.enabled);
        Assert.True(f.Lm.Endline!.activeSelf);
        Assert.Same(goal.transform, f.Lm.Endline.transform.parent);
        Assert.Equal(goal.transform.position.Y, f.Lm.Endline.transform.position.Y, 3);

        f.Input.TapKey(Key.Space);
        f.Step(3);
        Assert.False(f.Lm.pool);
        Assert.Equal(0, f.Lm.ObsCount);
        Assert.Equal(-8.1f - 0.4f, f.Lm.STarget!.transform.position.Y, 3);
    }

    [Theory]
    [InlineData(18, true)]
    [InlineData(19, false)]
    public void From_stage_19_a_level_starts_without_the_first_moon(int stage, bool firstMoonShown)
    {
        var level = new Level { Stage_Number = stage, Number_of_Balls = 1 };
        level.Moons.Add(new Vector3(0f, 60f, 0f));
        level.Moon_Type.Add(0);
        using var f = new PlayFixture(gameMode: 1, level: level);
        Assert.Equal(firstMoonShown, f.Lm.obst1!.activeSelf);
    }

    [Theory]
    [InlineData(0, -1f, -100f, -1f, 57f, 1)] // the camera passed sky1: sky2 goes on top of it
    [InlineData(1, -100f, -1f, 57f, -1f, 0)] // the camera passed sky2: sky1 goes on top of it
    [InlineData(0, -100f, 0.5f, 16f, -42f, 0)] // far above both: both steps in one frame
    [InlineData(0, 10f, 70f, 10f, -48f, 0)] // sky2 far above the camera: back below sky1
    [InlineData(1, 70f, 10f, -48f, 10f, 1)] // sky1 far above the camera: back below sky2
    [InlineData(0, 10f, 50f, 10f, 50f, 0)] // both in reach: nothing moves
    public void Each_leapfrog_step_of_the_sky_puts_a_panel_58_from_the_other(int which, float sky1, float sky2, float sky1After, float sky2After, int whichAfter)
    {
        using var f = new PlayFixture();
        var lm = f.Lm;
        Ui.Paused(f, true); // no drift: only the leapfrog steps
        var cam = lm.Camera!.transform.position.Y;
        lm.whichsky = which;
        lm.sky1!.transform.position = new Vector3(0f, cam + sky1, 2f);
        lm.sky2!.transform.position = new Vector3(0f, cam + sky2, 2f);

        lm.Scroll_Sky();

        Assert.Equal((cam + sky1After, cam + sky2After, whichAfter), (lm.sky1.transform.position.Y, lm.sky2.transform.position.Y, lm.whichsky), new Close());
    }

    /// <summary>Panel heights compared to a thousandth.</summary>
    private sealed class Close : IEqualityComparer<(float, float, int)>
    {
        public bool Equals((float, float, int) a, (float, float, int) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f && a.Item3 == b.Item3;

        public int GetHashCode((float, float, int) obj) => obj.Item3;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void Moons_coins_enemies_and_the_moon_effect_sink_a_tenth_of_downfall_a_frame(float downfall)
    {
        using var f = new PlayFixture();
        var lm = f.Lm;
        lm.downfall = downfall;
        lm.firemp = true;
        var enemy = GameObject.Instantiate(lm.enemies!, new Vector3(0f, 150f, 0f));
        enemy.GetComponent<RotateObstacle>()!.Enemy_Type = 1;
        enemy.SetActive(true);
        var coin = GameObject.Instantiate(lm.Col!, new Vector3(0f, 160f, 0f));
        coin.SetActive(true);
        f.Step();
        var moon = lm.obst1!.transform.position.Y;
        var (e, c, m) = (enemy.transform.position.Y, coin.transform.position.Y, lm.mp!.transform.position.Y);

        f.Step(10);

        var sunk = 10 * 0.1f * downfall;
        Assert.Equal(moon - sunk, lm.obst1.transform.position.Y, 3);
        Assert.Equal(e - sunk, enemy.transform.position.Y, 3);
        Assert.Equal(c - sunk, coin.transform.position.Y, 3);
        Assert.Equal(m - sunk, lm.mp.transform.position.Y, 3);
    }

    [Fact]
    public void Sky_panels_leapfrog_around_the_camera_and_drift_only_while_unpaused()
    {
        using var f = new PlayFixture();
        var lm = f.Lm;
        var cam = lm.Camera!.transform;
        lm.whichsky = 0;
        lm.sky1!.transform.position = new Vector3(0f, cam.position.Y - 1f - 0.2f, 2f);
        f.Step();
        // Drifted 0.2 first, then the camera stood 1 above sky1: sky2 goes exactly 58 above it.
        Assert.Equal(1, lm.whichsky);
        Assert.Equal(lm.sky1.transform.position.Y + 58f, lm.sky2!.transform.position.Y, 3);
        Assert.Equal(0f, lm.sky2.transform.position.X);

        // A panel far above the camera is put back 58 below the other one.
        lm.sky1.transform.position = new Vector3(0f, cam.position.Y + 70f, 2f);
        f.Step();
        Assert.Equal(lm.sky2.transform.position.Y - 58f, lm.sky1.transform.position.Y, 3);

        // Paused: no drift, but the burst and the moon effect still sink.
        var ui = Ui.Paused(f, true);
        lm.firebp = true;
        lm.firemp = true;
        var s1 = lm.sky1.transform.position.Y;
        var bp = lm.bp!.transform.position.Y;
        var mp = lm.mp!.transform.position.Y;
        f.Step();
        Assert.Equal(s1, lm.sky1.transform.position.Y);
        Assert.Equal(bp - 0.1f, lm.bp.transform.position.Y, 4);
        Assert.Equal(mp - 0.1f * lm.downfall, lm.mp.transform.position.Y, 4);
        ui.gameIsPaused = false;
        f.Step();
        Assert.Equal(s1 - 0.2f, lm.sky1.transform.position.Y, 4);
    }

    [Fact]
    public void Coins_are_worth_two_and_copies_go_while_the_template_is_only_switched_off()
    {
        using var f = new PlayFixture();
        f.Freeze();
        var template = f.Lm.Col!;
        var copy = GameObject.Instantiate(template, f.BallPos);
        copy.SetActive(true);
        template.transform.position = f.BallPos;
        template.SetActive(true);
        f.Step(2);
        Assert.Equal(4, f.Save.currentCoins);
        Assert.Equal(4, f.Save.mData.totalCollectedCoins);
        Assert.True(copy.IsDestroyed);
        Assert.False(template.activeSelf);
        Assert.False(template.IsDestroyed);

        // A can gives fuel back and no coins.
        f.Ball.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        var can = GameObject.Instantiate(f.Lm.GasCan!, f.BallPos);
        can.SetActive(true);
        f.Step(2);
        Assert.Equal(4, f.Save.currentCoins);
        Assert.Equal(f.Ball.DefaultSize, f.Ball.transform.localScale);
        Assert.True(can.IsDestroyed);
    }

    [Fact]
    public void A_coin_that_sank_out_of_play_is_removed_on_the_next_moving_frame()
    {
        using var f = new PlayFixture();
        var colider = f.Lm.obst1!.GetComponent<Obstacle>()!.Colider!;
        var copy = GameObject.Instantiate(f.Lm.Col!, new Vector3(30f, colider.transform.position.Y - 4.95f, 0f));
        copy.SetActive(true);
        var ui = Ui.Paused(f, true);
        f.Step(3);
        Assert.False(copy.IsDestroyed);
        ui.gameIsPaused = false;
        f.Step();
        Assert.True(copy.IsDestroyed);
    }
}

internal static class Ui
{
    /// <summary>The scene's screen controller (a bare one when the scene has none), with the pause flag set.</summary>
    public static UIHandler Paused(PlayFixture f, bool paused)
    {
        var ui = UIHandler.instance;
        if (ui == null)
        {
            ui = new GameObject("UIHandler").AddComponent<UIHandler>();
            UIHandler.instance = ui;
        }

        ui.gameIsPaused = paused;
        return ui;
    }
}
