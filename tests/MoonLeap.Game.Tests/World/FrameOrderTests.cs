using System.Numerics;
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.World;

/// <summary>
/// The play's own frame order: the level manager moves the course, then the course's pieces, the ball and
/// what rides with it, the camera follow, and last the look of the ball; the particle effects after all of it.
/// </summary>
[Collection(OneAtATime.Name)]
public sealed class FrameOrderTests
{
    // The moons, their enemies and the collectables run as one block between the level manager and the ball.
    private static readonly HashSet<string> Course = new() { nameof(Obstacle), nameof(RotateObstacle), nameof(Rotating_Obstacle), nameof(Coin_Script) };

    /// <summary>
    /// The scene's behaviours in the order the engine calls them each frame: a scene built in code is updated
    /// in creation order (the engine's lifecycle tests hold that), and creation order is the components' ids.
    /// The course's pieces are written once per block.
    /// </summary>
    private static List<string> UpdateJournal(Scene scene)
    {
        var behaviours = new List<Behaviour>();
        for (var i = 0; i < scene.ObjectCount; i++)
        {
            var obj = scene.GetObject(i);
            for (var c = 0; c < obj.ComponentCount; c++)
            {
                if (obj.GetComponentAt(c) is Behaviour b)
                {
                    behaviours.Add(b);
                }
            }
        }

        var journal = new List<string>();
        foreach (var b in behaviours.OrderBy(b => b.InstanceId))
        {
            var entry = Course.Contains(b.GetType().Name) ? "course" : b.GetType().Name;
            if (journal.Count == 0 || journal[^1] != entry || entry != "course")
            {
                journal.Add(entry);
            }
        }

        return journal;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_world_updates_in_its_written_order_with_its_effects_after_it(int mode)
    {
        Level? level = null;
        if (mode == 1)
        {
            level = new Level { Stage_Number = 1, Number_of_Balls = 1 };
            level.Moons.Add(new Vector3(0f, 60f, 0f));
            level.Moon_Type.Add(0);
        }

        using var play = new PlayFixture(mode, level);
        var scene = play.Host.ActiveScene!;

        var journal = UpdateJournal(scene);
        Assert.Equal(
            new[]
            {
                nameof(LevelManager), "course", nameof(Ball), nameof(FuelGauge), nameof(Wave),
                nameof(Capture), nameof(ViewFraming), nameof(SkySeam), nameof(PictureMotion),
                nameof(EdgeWarning), nameof(BallLook),
            },
            journal.Take(11));
        // The screens built over the world run after it; so do the coins and enemies the level manager copies
        // onto the course during play (a copy acts from the frame after it is made, behind everything).
        Assert.DoesNotContain(journal.Skip(11), e => e is nameof(LevelManager) or nameof(Ball) or nameof(Capture) or nameof(BallLook));

        // The particle pass follows every behaviour and the contacts; the world's effects advance in this order.
        var effects = new List<ParticleEffect>();
        for (var i = 0; i < scene.ObjectCount; i++)
        {
            if (scene.GetObject(i).GetComponent<ParticleEffect>() is { } e)
            {
                effects.Add(e);
            }
        }

        Assert.Equal(
            new[] { "Trail", "bp", "Flash", "part", "mp", "Moon_Particle", "Ball_Particle", "ShieldPopSparks" },
            effects.OrderBy(e => e.InstanceId).Select(e => e.gameObject.name).Take(8));
    }

    [Fact]
    public void In_every_frame_the_camera_follows_where_the_ball_has_just_moved()
    {
        using var play = new PlayFixture(0, seed: 3);
        var capture = Camera.main!.GetComponent<Capture>()!;
        var bot = new Autopilot.Pilot(3);
        play.Input.OnPoll = bot.Drive;
        var flying = 0;
        for (var frame = 0; frame < 1200 && !play.Ball.stop; frame++)
        {
            play.Step();

            // Had the camera run before the ball, it would have seen the ball of the frame before.
            Assert.Equal(play.BallPos.Y, capture.endY);
            flying += play.Ball.Push ? 1 : 0;
        }

        Assert.True(flying > 60, $"the ball flew {flying} frames");
    }
}
