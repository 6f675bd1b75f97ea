/*
 * Checks what GameObject.Instantiate does with a whole tree of objects. BuildTemplate makes a moon
 * with two enemies whose fields point both inside the tree and outside it, and the tests compare
 * the copy's fields with the template's. References inside must lead to the copy's own parts,
 * references outside must stay as they are, and engine components must not bring their running
 * state along.
 */
using System.Numerics;
using MoonLeap.Tests;

namespace MoonLeap.Engine.Tests;

[Collection(OneAtATime.Name)]
public sealed class CopyTests
{
    private sealed class Moon : Behaviour
    {
        public List<Enemy> enemies = new();
        public readonly List<GameObject> spots = new();
        public Transform[] rings = Array.Empty<Transform>();
        public List<float> angles = new();
        /// <summary>
        /// Taken in Awake, so it shows whether the copy had already been moved to its place when it
        /// woke.
        /// </summary>
        public Vector3 awakeAt;
        public int wakes;

        protected override void Awake()
        {
            awakeAt = transform.position;
            wakes++;
        }
    }

    private sealed class Enemy : Behaviour
    {
        public Moon? moon;
        public GameObject? ball;
        public Transform? home;
        /// <summary>
        /// Neither a game object nor a component, so a copy is expected to share the reference.
        /// </summary>
        public object? sharedAsset;
    }

    /// <summary>
    /// The ball stays outside the moon's tree, so references to it must survive a copy unchanged,
    /// while moon, home, enemies and spots point inside and must be redirected.
    /// </summary>
    private static (GameObject Moon, GameObject Ball) BuildTemplate()
    {
        var ball = new GameObject("ball", "Player");
        var moonObj = new GameObject("moon", "Finish");
        var moon = moonObj.AddComponent<Moon>();
        moonObj.AddComponent<CircleCollider>().radius = 2f;
        moon.angles.Add(30f);
        for (var i = 0; i < 2; i++)
        {
            var e = new GameObject("enemy" + i, "Target");
            e.transform.SetParent(moonObj.transform);
            e.transform.localPosition = new Vector3(i + 1, 0, 0);
            var enemy = e.AddComponent<Enemy>();
            enemy.moon = moon;
            enemy.ball = ball;
            enemy.home = moonObj.transform;
            moon.enemies.Add(enemy);
            moon.spots.Add(e);
        }

        // One entry inside the tree and one outside, so a single array has to be handled element
        // by element.
        moon.rings = new[] { moonObj.transform.GetChild(1), ball.transform };
        // A turn that the copy must not inherit: Instantiate with only a position resets the
        // rotation to zero.
        moonObj.transform.eulerAngles = new Vector3(0, 0, 45);
        return (moonObj, ball);
    }

    [Fact]
    public void A_copy_points_inside_at_itself_and_outside_at_the_same_objects()
    {
        using var host = TestWorld.NewHost();
        var (template, ball) = BuildTemplate();
        var asset = new object();
        template.transform.GetChild(0).GetComponent<Enemy>()!.sharedAsset = asset;

        var copy = GameObject.Instantiate(template, new Vector3(10, 26.5f, 0));
        var moon = copy.GetComponent<Moon>()!;
        var original = template.GetComponent<Moon>()!;

        Assert.Equal(new Vector3(10, 26.5f, 0), copy.transform.position);
        Assert.Equal(Vector3.Zero, copy.transform.eulerAngles);
        // The first enemy sits at local (1, 0, 0), so 10 + 1 = 11. Had the 45 degrees been kept,
        // it would be near (10.7, 27.2).
        Assert.Equal(new Vector3(11, 26.5f, 0), copy.transform.GetChild(0).position);
        Assert.Equal("Finish", copy.tag);

        for (var i = 0; i < 2; i++)
        {
            var enemy = copy.transform.GetChild(i).GetComponent<Enemy>()!;
            Assert.Same(moon, enemy.moon);
            Assert.Same(copy.transform, enemy.home);
            Assert.Same(ball, enemy.ball);
            Assert.Same(enemy, moon.enemies[i]);
            Assert.Same(enemy.gameObject, moon.spots[i]);
            Assert.NotEqual(original.enemies[i].InstanceId, enemy.InstanceId);
        }

        Assert.Same(asset, copy.transform.GetChild(0).GetComponent<Enemy>()!.sharedAsset);
        Assert.Same(copy.transform.GetChild(1), moon.rings[0]);
        Assert.Same(ball.transform, moon.rings[1]);

        // The copy's collections are its own: changing them leaves the template alone.
        Assert.NotSame(original.enemies, moon.enemies);
        Assert.NotSame(original.spots, moon.spots);
        Assert.NotSame(original.angles, moon.angles);
        moon.angles.Add(60f);
        Assert.Single(original.angles);
        // Making the copy must not redirect the template's own references either.
        Assert.Same(template, original.enemies[0].moon!.gameObject);
    }

    [Fact]
    public void A_copy_wakes_where_it_is_placed_and_an_inactive_one_waits_for_activation()
    {
        using var host = TestWorld.NewHost();
        var (template, _) = BuildTemplate();
        host.Step();

        // The counter is a public field and is copied with the rest, so a copy starts at the
        // template's count and its own Awake adds one.
        var woken = template.GetComponent<Moon>()!.wakes;
        var copy = GameObject.Instantiate(template, new Vector3(0, 50, 0));
        var moon = copy.GetComponent<Moon>()!;
        Assert.Equal(new Vector3(0, 50, 0), moon.awakeAt);
        Assert.Equal(woken + 1, moon.wakes);

        template.SetActive(false);
        var sleeper = GameObject.Instantiate(template, Vector3.Zero);
        Assert.False(sleeper.activeSelf);
        // Still the copied count: a copy of an inactive template has not woken yet, and SetActive
        // below wakes it once.
        Assert.Equal(woken, sleeper.GetComponent<Moon>()!.wakes);
        sleeper.SetActive(true);
        Assert.Equal(woken + 1, sleeper.GetComponent<Moon>()!.wakes);
    }

    [Fact]
    public void Engine_parts_of_a_copy_start_fresh()
    {
        var log = new List<string>();
        using var host = TestWorld.NewHost();
        var source = TestWorld.Make<Journal>("src", log);
        source.gameObject.AddComponent<CircleCollider>();
        source.gameObject.AddComponent<RigidBody>();
        var button = source.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => log.Add("clicked"));
        var fx = source.gameObject.AddComponent<ParticleEffect>();
        fx.burstCount = 5;
        source.StartCoroutine(source.Ticks("t", 100));
        host.Steps(3);
        Assert.True(fx.particleCount > 0);

        var copy = GameObject.Instantiate(source.gameObject, new Vector3(0.2f, 0, 0));
        // The journal's list was copied like other collections, so the copy would write to a list
        // of its own; the next line joins it to the shared log.
        Assert.NotSame(log, copy.GetComponent<Journal>()!.Calls);
        copy.GetComponent<Journal>()!.Calls = log;
        Assert.Equal(0, copy.GetComponent<ParticleEffect>()!.particleCount);
        Assert.Equal(0, copy.GetComponent<Button>()!.onClick.Count);
        // The one routine is the source's; a copy does not continue the coroutines of its
        // template.
        Assert.Equal(1, host.RoutineCount);

        // The copy touches its original as a new pair, and starts and updates on its own.
        log.Clear();
        host.Step();
        // Both objects are named src, so the line reads the same from either side.
        Assert.Contains("src.Collision(src)", log);
        Assert.Equal(2, log.Count(l => l == "src.Update"));
        // The source started during the three steps above, so the one Start after clearing the log
        // is the copy's.
        Assert.Single(log, l => l == "src.Start");
    }
}
