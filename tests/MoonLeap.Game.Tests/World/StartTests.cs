/*
 * These tests pin down the state a play has just after it starts: positions, score, difficulty,
 * course and goal. Each builds its own PlayFixture, which has already run a frame by the time the
 * asserts read it, and some then load scenes or step further. They read process-wide state such as
 * Ball.Instance, LevelManager.instance, Camera.main and the log, so the class must stay in the
 * one-at-a-time collection.
 */
using System.Numerics;
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.World;

[Collection(OneAtATime.Name)]
public class StartTests
{
    [Fact]
    public void A_play_starts_in_its_start_places_with_a_zero_score()
    {
        using var f = new PlayFixture();
        var lm = f.Lm;
        Assert.Contains("LevelManager awake", Log.RecentLines());
        Assert.Equal(0, f.Save.currentScore);
        Assert.Equal(0, f.Save.currentCoins);
        Assert.Equal(0f, f.Gm.smallScore);
        Assert.Equal(2, lm.diffculty);
        Assert.Equal(26.5f, lm.ObOffest);
        Assert.Equal(5f, f.Ball.RotateSpeed);
        Assert.Equal(13f, f.Ball.Slowness);
        // Compared with the start moon's actual scale, so resizing that moon does not break the
        // test as long as ObsScale follows it.
        Assert.Equal(lm.STarget!.transform.localScale, lm.ObsScale);
        // The first moon stands 26.5 above and 2 left of the start moon (it has sunk one frame since).
        var first = lm.obst1!.transform.position;
        Assert.Equal(-4.8f, first.X, 3);
        Assert.Equal(18.4f - 0.1f, first.Y, 3);
        Assert.False(lm.obst2!.activeSelf);
        // The resting ball touched the start moon: it orbits it and the start is over.
        Assert.Same(lm.STarget, f.Ball.attached);
        Assert.False(f.Ball.isStart);
        Assert.False(f.Ball.Push);
    }

    [Fact]
    public void A_level_asset_that_lays_out_nothing_makes_the_first_moon_the_goal()
    {
        // With no moons in the level, obst1 is the only one left to carry the goal, so the end
        // line must be its child.
        using var f = new PlayFixture(gameMode: 1, level: new Level { Stage_Number = 1, Number_of_Balls = 0 });

        Assert.Same(f.Lm.obst1, f.Lm.LastObstacle);
        Assert.Same(f.Lm.obst1!.transform, f.Lm.Endline!.transform.parent);
    }

    [Fact]
    public void Leaving_the_play_clears_the_ball_and_the_level_manager_and_a_new_play_registers_its_own()
    {
        using var f = new PlayFixture();
        f.Host.LoadSceneNow(GameScenes.MainMenu);
        // Checked between the two loads, because afterwards a new ball would hide a stale
        // reference.
        Assert.Null(Ball.Instance);
        Assert.Null(LevelManager.instance);

        f.Host.LoadSceneNow(GameScenes.Gameplay);
        Assert.NotNull(Ball.Instance);
        // The fixture still holds the first play's ball, which makes it the one to compare the new
        // instance with.
        Assert.NotSame(f.Ball, Ball.Instance);
        Assert.False(Ball.Instance!.gameObject.IsDestroyed);
        Assert.False(LevelManager.instance!.gameObject.IsDestroyed);
    }

    [Fact]
    public void Start_and_first_moon_are_both_in_view()
    {
        using var f = new PlayFixture();
        var cam = Camera.main!;
        foreach (var moon in new[] { f.Lm.STarget!, f.Lm.obst1! })
        {
            var s = cam.WorldToScreenPoint(moon.transform.position);
            // Converts the world radius to pixels so that the whole disc is checked against the
            // 960 pixel height; across the 540 pixel width only the centre is checked.
            var r = moon.GetComponent<CircleCollider>()!.WorldRadius / cam.UnitsPerPixel;
            Assert.InRange(s.Y - r, 0f, 960f);
            Assert.InRange(s.Y + r, 0f, 960f);
            Assert.InRange(s.X, 0f, 540f);
        }
    }

    [Fact]
    public void Endless_course_is_built_above_the_first_moon()
    {
        using var f = new PlayFixture();
        Assert.Equal(10, f.Lm.obs.Count);
        Assert.NotNull(f.Lm.Last);
        // An endless play has no goal, so the end line stays hidden.
        Assert.False(f.Lm.Endline!.activeSelf);
    }

    /// <summary>
    /// The first two rows sit on either side of a threshold: 40 still gives level 2 and 41 gives 3.
    /// </summary>
    [Theory]
    [InlineData(40, 2)]
    [InlineData(41, 3)]
    [InlineData(201, 4)]
    public void Endless_difficulty_rises_with_the_score(int score, int level)
    {
        using var f = new PlayFixture();
        f.Freeze();
        // The score is written straight into the save, and the steps that follow must derive the
        // difficulty from it.
        f.Save.currentScore = score;
        f.Step(2);
        Assert.Equal(level, f.Lm.diffculty);
    }
}
