/*
 * Checks how the engine finds touching colliders and tells both objects. Body builds circles whose
 * Journal behaviours write their calls to one shared list, so the order of its lines is the order
 * of the callbacks. Contacts are worked out while the host steps, so a changed position, scale or
 * switch shows only after the next step. The last test reads the host's contact counters instead.
 */
using System.Numerics;
using MoonLeap.Tests;

namespace MoonLeap.Engine.Tests;

[Collection(OneAtATime.Name)]
public sealed class ContactTests
{
    /// <summary>
    /// Needs a running host. With rigid false the collider gets no RigidBody, and two such
    /// colliders report nothing to each other; with the default radius of 0.5 two circles touch up
    /// to a distance of 1.
    /// </summary>
    private static Journal Body(string name, List<string> log, float x, float y = 0f, bool trigger = false, bool rigid = true, float radius = 0.5f)
    {
        var j = TestWorld.Make<Journal>(name, log);
        j.transform.position = new Vector3(x, y, 0);
        var c = j.gameObject.AddComponent<CircleCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        if (rigid)
        {
            j.gameObject.AddComponent<RigidBody>();
        }

        return j;
    }

    /// <summary>
    /// The circles overlap in each row: centres 0.8 apart, radii adding up to 1. So the flags alone
    /// decide: without a RigidBody on either side nothing is told, and one trigger makes it a
    /// Trigger for both.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, false, "Collision")]
    [InlineData(false, false, false, true, "Collision")]
    [InlineData(true, false, true, false, "Trigger")]
    [InlineData(false, true, false, true, "Trigger")]
    [InlineData(true, true, true, true, "Trigger")]
    [InlineData(false, false, false, false, null)]
    [InlineData(true, false, false, false, null)]
    public void A_touch_is_told_to_both_sides_as_trigger_or_collision(bool aTrigger, bool bTrigger, bool aBody, bool bBody, string? kind)
    {
        var log = new List<string>();
        using var host = TestWorld.NewHost();
        Body("a", log, 0, trigger: aTrigger, rigid: aBody);
        Body("b", log, 0.8f, trigger: bTrigger, rigid: bBody);
        host.Step();

        var reports = log.Where(l => l.Contains('(')).ToArray();
        if (kind == null)
        {
            Assert.Empty(reports);
        }
        else
        {
            Assert.Equal(new[] { $"a.{kind}(b)", $"b.{kind}(a)" }, reports);
        }
    }

    [Fact]
    public void A_pair_is_told_once_per_touch_and_again_only_after_separating()
    {
        var log = new List<string>();
        using var host = TestWorld.NewHost();
        var a = Body("a", log, 0);
        Body("b", log, 0.9f, trigger: true);

        int Reports() => log.Count(l => l == "a.Trigger(b)");
        host.Steps(5);
        Assert.Equal(1, Reports());

        a.transform.position = new Vector3(-5, 0, 0);
        // This step lets the engine see the pair apart; moving away and back between two steps
        // would leave the touch unbroken.
        host.Step();
        a.transform.position = Vector3.Zero;
        host.Steps(3);
        Assert.Equal(2, Reports());

        // Switching a collider off ends the touch too.
        a.GetComponent<CircleCollider>()!.enabled = false;
        host.Step();
        a.GetComponent<CircleCollider>()!.enabled = true;
        host.Step();
        Assert.Equal(3, Reports());
    }

    [Fact]
    public void Circles_and_boxes_touch_by_their_shapes_not_their_bounds()
    {
        var log = new List<string>();
        using var host = TestWorld.NewHost();
        var ball = Body("ball", log, 0, 0, radius: 1f);
        var box = TestWorld.Make<Journal>("box", log);
        box.gameObject.AddComponent<BoxCollider>().size = new Vector2(2, 2);

        // Corner to corner: the bounds overlap, the circle does not reach the box.
        box.transform.position = new Vector3(1.8f, 1.8f, 0);
        host.Step();
        Assert.DoesNotContain("ball.Collision(box)", log);

        // The box's near edge is now at 1.9 - 1 = 0.9, inside the ball's radius of 1. At the
        // corner the nearest point was (0.8, 0.8), about 1.13 away.
        box.transform.position = new Vector3(1.9f, 0, 0);
        host.Step();
        Assert.Contains("ball.Collision(box)", log);
        Assert.Contains("box.Collision(ball)", log);
        _ = ball;
    }

    [Fact]
    public void An_object_switched_off_or_destroyed_by_an_earlier_callback_hears_nothing_more()
    {
        var log = new List<string>();
        using var host = TestWorld.NewHost();
        // The ball alone has a RigidBody, so each pair reported here includes it. Coin is created
        // before enemy and edge, so its pair comes first and the callback runs before theirs are
        // due.
        var ball = Body("ball", log, 0, radius: 2f);
        var coin = Body("coin", log, 0.5f, trigger: true, rigid: false);
        var enemy = Body("enemy", log, -0.5f, rigid: false);
        var edge = Body("edge", log, 0, 1f, rigid: false);

        // The ball's first report takes out everything else it is touching.
        ball.OnContact = (_, other) =>
        {
            if (other == "coin")
            {
                enemy.gameObject.SetActive(false);
                GameObject.Destroy(edge.gameObject);
            }
        };
        host.Step();

        var reports = log.Where(l => l.Contains('(')).ToArray();
        Assert.Equal(new[] { "ball.Trigger(coin)", "coin.Trigger(ball)" }, reports);
        _ = coin;
    }

    /// <summary>
    /// The can was created first and hears first, so it is already off when the second half of the
    /// same report is due; the ball must still be told.
    /// </summary>
    [Fact]
    public void A_pickup_that_switches_itself_off_still_lets_the_ball_hear_of_it()
    {
        var log = new List<string>();
        using var host = TestWorld.NewHost();
        var can = Body("can", log, 0.5f, trigger: true, rigid: false);
        Body("ball", log, 0);
        can.OnContact = (self, _) => self.gameObject.SetActive(false);
        host.Step();

        var reports = log.Where(l => l.Contains('(')).ToArray();
        Assert.Equal(new[] { "can.Trigger(ball)", "ball.Trigger(can)" }, reports);
    }

    [Fact]
    public void Reports_come_in_creation_order_whatever_the_positions()
    {
        static string[] Run(float[] xs)
        {
            var log = new List<string>();
            using var host = TestWorld.NewHost();
            // A radius of 3 covers each offset up to 2, so all four touch the hub in one step;
            // without a RigidBody they report nothing to each other.
            Body("hub", log, 0, radius: 3f);
            for (var i = 0; i < xs.Length; i++)
            {
                Body("s" + i, log, xs[i], trigger: true, rigid: false);
            }

            host.Step();
            return log.Where(l => l.StartsWith("hub.Trigger")).ToArray();
        }

        var expected = new[] { "hub.Trigger(s0)", "hub.Trigger(s1)", "hub.Trigger(s2)", "hub.Trigger(s3)" };
        Assert.Equal(expected, Run(new[] { 2f, -2f, 1f, -1f }));
        Assert.Equal(expected, Run(new[] { -1f, 1f, -2f, 2f }));
    }

    [Fact]
    public void Shapes_of_one_body_do_not_touch_each_other_and_scale_with_their_object()
    {
        var log = new List<string>();
        using var host = TestWorld.NewHost();
        var ball = Body("ball", log, 0);
        var part = TestWorld.Make<Journal>("part", log, ball.transform);
        // With no RigidBody of its own, the part counts as a shape of the ball's body above it.
        part.gameObject.AddComponent<CircleCollider>();
        var far = Body("far", log, 3f, rigid: false);
        host.Step();
        Assert.DoesNotContain(log, l => l.Contains('('));

        // Scaling by 5 turns the radius of 0.5 into 2.5; with the ball's 0.5 that is exactly the
        // distance of 3, so circles that just meet count as touching.
        far.transform.localScale = new Vector3(5, 5, 1);
        host.Step();
        Assert.Contains("far.Collision(ball)", log);
        Assert.Contains("far.Collision(part)", log);
    }

    [Fact]
    public void Two_thousand_spread_colliders_stay_cheap_in_the_broad_phase()
    {
        using var host = TestWorld.NewHost();
        for (var i = 0; i < 2000; i++)
        {
            var obj = new GameObject("c" + i);
            obj.transform.position = new Vector3(i % 50 * 3f, i / 50 * 3f, 0);
            obj.AddComponent<CircleCollider>();
            if (i % 2 == 0)
            {
                obj.AddComponent<RigidBody>();
            }
        }

        host.Step();
        // Zero candidates means the broad phase offered no pair to the exact shape test, out of
        // nearly two million possible ones.
        Assert.Equal(0, host.Contacts.LastCandidateCount);

        // Neighbours one unit apart: each touches the next in its row.
        host.CreateEmptyScene("Row");
        for (var i = 0; i < 100; i++)
        {
            var obj = new GameObject("r" + i);
            obj.transform.position = new Vector3(i * 0.9f, 0, 0);
            obj.AddComponent<CircleCollider>();
            obj.AddComponent<RigidBody>();
        }

        host.Step();
        // 100 circles in a row make 99 neighbouring pairs; the next but one is 1.8 away, out of
        // reach.
        Assert.Equal(99, host.Contacts.TouchingCount);
    }
}
