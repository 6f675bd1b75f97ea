/*
 * Checks the order in which the engine wakes, starts, updates, disables and destroys behaviours,
 * within a frame and across scene loads. Each test builds Journal objects that share one list,
 * steps the host by hand and compares the whole list, so a missing, extra or misplaced call fails.
 * Most clear the list after the setup to keep its entries out of the comparison. Changes in the
 * middle of a frame are made from an OnUpdate callback.
 */
using MoonLeap.Tests;

namespace MoonLeap.Engine.Tests;

/// <summary>
/// SceneManager and Log are static, so these tests must not overlap with others that run a host.
/// </summary>
[Collection(OneAtATime.Name)]
public sealed class LifecycleTests
{
    /// <summary>
    /// Marks itself as a survivor from inside Awake, that is, while the scene being built is still
    /// waking its other objects.
    /// </summary>
    private sealed class Singleton : Journal
    {
        protected override void Awake()
        {
            base.Awake();
            GameObject.DontDestroyOnLoad(gameObject);
        }
    }

    [Fact]
    public void Scene_build_wakes_in_creation_order_and_starts_before_the_first_update()
    {
        var log = new List<string>();
        using var host = new Host(new HostOptions { Seed = 1 });
        // The builder only creates objects; the empty log at its end shows that waking waits until
        // the whole scene stands. An Awake can therefore look for objects made after its own.
        host.RegisterScene("S", _ =>
        {
            TestWorld.Make<Journal>("a", log);
            var b = TestWorld.Make<Journal>("b", log);
            var hidden = TestWorld.Make<Journal>("hidden", log, b.transform);
            // Switched off before the wake phase, so the object gets neither Awake nor OnEnable
            // until something activates it.
            hidden.gameObject.SetActive(false);
            Assert.Empty(log);
        });

        host.LoadSceneNow("S");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, log);

        log.Clear();
        host.Step();
        // The starts all come before the first update and are not mixed with it as a.Start,
        // a.Update, b.Start.
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update" }, log);

        // Activating mid-frame wakes at once; the first Start waits for the next step's start phase.
        log.Clear();
        var scene = host.ActiveScene!;
        // The callback runs inside a.Update, so the wake calls of hidden land between the updates
        // of a and b. It gets no Update in this frame, as it has not started yet.
        scene.Find("a")!.GetComponent<Journal>()!.OnUpdate = _ => scene.Find("hidden")!.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "a.Update", "hidden.Awake", "hidden.OnEnable", "b.Update" }, log);
        scene.Find("a")!.GetComponent<Journal>()!.OnUpdate = null;
        log.Clear();
        host.Step();
        // Hidden starts before a updates, yet updates last, in its place by creation order.
        Assert.Equal(new[] { "hidden.Start", "a.Update", "b.Update", "hidden.Update" }, log);

        // Deactivating a parent disables its children; coming back enables them without a second Awake or Start.
        log.Clear();
        scene.Find("b")!.SetActive(false);
        host.Step();
        scene.Find("b")!.SetActive(true);
        // SetActive acts at once, not at the next step: the disables stand before a.Update and the
        // enables after it. The parent comes before the child both times.
        Assert.Equal(new[] { "b.OnDisable", "hidden.OnDisable", "a.Update", "b.OnEnable", "hidden.OnEnable" }, log);
    }

    [Fact]
    public void Objects_made_during_a_frame_act_from_the_next_one_and_destruction_waits_for_its_end()
    {
        var log = new List<string>();
        using var host = TestWorld.NewHost();
        var spawner = TestWorld.Make<Journal>("spawner", log);
        var victim = TestWorld.Make<Journal>("victim", log);
        TestWorld.Make<Journal>("child", log, victim.transform);
        // This step gets the Start calls out of the way, so the next one shows only what the
        // callback causes.
        host.Step();

        log.Clear();
        // The spawned object wakes inside this call. The victim is only marked: it still counts as
        // active, and both it and its child get their Update in this frame.
        spawner.OnUpdate = _ =>
        {
            TestWorld.Make<Journal>("spawned", log);
            GameObject.Destroy(victim.gameObject);
            Assert.True(victim.gameObject.activeInHierarchy);
        };
        host.Step();
        spawner.OnUpdate = null;
        // Destruction at the end of the frame goes from the child up to the parent, and each
        // object is disabled before it is destroyed.
        Assert.Equal(
            new[]
            {
                "spawner.Update", "spawned.Awake", "spawned.OnEnable", "victim.Update", "child.Update",
                "child.OnDisable", "child.OnDestroy", "victim.OnDisable", "victim.OnDestroy",
            },
            log);
        Assert.True(victim.gameObject.IsDestroyed);
        Assert.Null(host.ActiveScene!.Find("child"));

        log.Clear();
        host.Step();
        Assert.Equal(new[] { "spawned.Start", "spawner.Update", "spawned.Update" }, log);
    }

    [Fact]
    public void Survivors_marked_in_Awake_keep_the_rest_of_the_build_awake_and_outlive_scene_loads()
    {
        var log = new List<string>();
        using var host = new Host(new HostOptions { Seed = 1 });
        host.RegisterScene("First", _ =>
        {
            // The keeper leaves the scene's own objects during its Awake. A wake loop that lost
            // its place through this would skip next, the object right behind it.
            TestWorld.Make<Singleton>("keeper", log);
            TestWorld.Make<Journal>("next", log);
            TestWorld.Make<Journal>("last", log);
        });
        host.RegisterScene("Second", _ => TestWorld.Make<Journal>("other", log));

        host.LoadSceneNow("First");
        Assert.Equal(new[] { "keeper.Awake", "keeper.OnEnable", "next.Awake", "next.OnEnable", "last.Awake", "last.OnEnable" }, log);
        host.Step();

        log.Clear();
        host.LoadSceneNow("Second");
        host.Step();
        // The old scene is torn down before the new one wakes. The keeper gets no second Awake or
        // Start and updates ahead of the new scene's objects.
        Assert.Equal(
            new[] { "next.OnDisable", "next.OnDestroy", "last.OnDisable", "last.OnDestroy", "other.Awake", "other.OnEnable", "other.Start", "keeper.Update", "other.Update" },
            log);
        Assert.Equal("Second", SceneManager.ActiveSceneName);
        Assert.NotNull(SceneManager.FindObjectOfType<Singleton>());

        // The survivors are destroyed with the host, so singletons can let go of themselves.
        log.Clear();
        // The using declaration disposes the host again at the end of the test, so Dispose has to
        // bear a second call.
        host.Dispose();
        Assert.Contains("keeper.OnDestroy", log);
    }

    private sealed class PauseListener : Journal
    {
        protected internal override void OnApplicationPause(bool pause) => Calls.Add($"{Me}.Pause({pause})");
    }

    [Fact]
    public void Pause_notifications_reach_active_behaviours_once_per_change()
    {
        var log = new List<string>();
        using var host = TestWorld.NewHost();
        TestWorld.Make<PauseListener>("manager", log);
        // An inactive object must hear nothing of the pause. It has already logged its waking and
        // disabling, which is why the log is cleared next.
        TestWorld.Make<PauseListener>("hidden", log).gameObject.SetActive(false);
        log.Clear();

        host.NotifyApplicationPause(true);
        // The same state told twice is no change and must not reach the behaviours again.
        host.NotifyApplicationPause(true);
        host.NotifyApplicationPause(false);

        Assert.Equal(new[] { "manager.Pause(True)", "manager.Pause(False)" }, log);
    }

    [Fact]
    public void A_failing_behaviour_is_logged_with_its_stack_and_the_frame_goes_on()
    {
        var log = new List<string>();
        using var host = TestWorld.NewHost();
        var bad = TestWorld.Make<Journal>("bad", log);
        TestWorld.Make<Journal>("good", log);
        // Bad was made before good, so its exception comes first in the frame and would keep good
        // from updating if it were not caught for each behaviour.
        bad.OnUpdate = static _ => throw new InvalidOperationException("boom");
        // The log is shared by the whole process, so lines left by earlier tests have to go before
        // any are counted.
        Log.ClearRecent();

        host.Steps(20);

        // Every frame goes on; a failure repeated every frame is written in full only a few times.
        Assert.Equal(20, log.Count(l => l == "good.Update"));
        // The count goes on for all 20 failures although only 5 of them are written out.
        Assert.Equal(20, Log.ExceptionCount);
        var lines = Log.RecentLines().Where(l => l.Contains("boom")).ToArray();
        Assert.Equal(5, lines.Length);
        var line = lines[0];
        Assert.Contains("Journal.Update on bad", line);
        Assert.Contains(" at ", line);
    }

    [Fact]
    public void Destroying_many_objects_at_once_leaves_the_rest_in_order()
    {
        var log = new List<string>();
        using var host = TestWorld.NewHost();
        var all = new List<Journal>();
        for (var i = 0; i < 2000; i++)
        {
            all.Add(TestWorld.Make<Journal>("o" + i, log));
        }

        host.Step();
        for (var i = 0; i < all.Count; i++)
        {
            // Keeps 0, 3, 6 and so on up to 1998, which makes 667 survivors. The gaps are spread
            // over the whole list, so a removal that swapped items to fill them would break the
            // order.
            if (i % 3 != 0)
            {
                GameObject.Destroy(all[i].gameObject);
            }
        }

        // The marked objects go at the end of this step. The log is cleared after it, so the next
        // step shows the survivors alone.
        host.Step();
        log.Clear();
        host.Step();
        var expected = Enumerable.Range(0, 2000).Where(i => i % 3 == 0).Select(i => $"o{i}.Update");
        Assert.Equal(expected, log);
        Assert.Equal(667, host.ActiveScene!.ObjectCount);
    }

    [Fact]
    public void An_object_kept_or_parented_to_a_survivor_mid_frame_updates_once_and_survives_the_load()
    {
        var log = new List<string>();
        using var host = TestWorld.NewHost();
        host.RegisterScene("Next", _ => { });
        var manager = TestWorld.Make<Journal>("manager", log);
        GameObject.DontDestroyOnLoad(manager.gameObject);
        var kept = TestWorld.Make<Journal>("kept", log);
        var carried = TestWorld.Make<Journal>("carried", log);
        host.Step();

        log.Clear();
        // Both objects change over to the survivors while the frame's updates are under way. They
        // could then be updated twice, once from each group, or be missed by both.
        manager.OnUpdate = _ =>
        {
            GameObject.DontDestroyOnLoad(kept.gameObject);
            carried.transform.SetParent(manager.transform);
        };
        host.Step();
        manager.OnUpdate = null;
        Assert.Equal(new[] { "manager.Update", "kept.Update", "carried.Update" }, log);

        host.LoadSceneNow("Next");
        log.Clear();
        host.Step();
        Assert.Equal(new[] { "manager.Update", "kept.Update", "carried.Update" }, log);
        // Carried was never marked itself. Having a survivor as its parent was enough to move it
        // into the persistent scene.
        Assert.Same(host.PersistentScene, carried.gameObject.scene);
    }
}
