/*
 * Runs one small scene through the main engine features together: lifecycle calls, trigger
 * contacts, copying an object tree and a timed routine. The scene is built by a registered
 * callback, stepped once, and then its probe object is cloned. Probe notes its calls in order.
 */
using System.Collections;
using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Engine.Tests;

public sealed class SmokeTests
{
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Calls = new();
        public GameObject? Other;

        protected override void Awake() => Calls.Add("Awake");

        protected override void Start() => Calls.Add("Start");

        protected internal override void Update() => Calls.Add("Update");

        protected internal override void OnTriggerEnter(Collider other) => Calls.Add("Trigger:" + other.gameObject.name);

        public IEnumerator Wait()
        {
            Calls.Add("r0");
            yield return new WaitForSeconds(1f);
            Calls.Add("r1");
        }
    }

    [Fact]
    public void Lifecycle_copies_routines_and_contacts_work_together()
    {
        using var host = new Host(new HostOptions { Seed = 1 });
        host.RegisterScene("S", _ =>
        {
            var a = new GameObject("a");
            var probe = a.AddComponent<Probe>();
            // Both colliders sit at the same position, so the trigger and the body overlap from
            // the first step.
            a.AddComponent<CircleCollider>().isTrigger = true;
            var b = new GameObject("b");
            b.AddComponent<CircleCollider>();
            b.AddComponent<RigidBody>();
            var child = new GameObject("child");
            child.transform.SetParent(a.transform);
            probe.Other = child;
        });
        var scene = host.LoadSceneNow("S");
        var a = scene.Find("a")!;
        var p = a.GetComponent<Probe>()!;
        // Awake has already run when the load returns, while Start waits for the first Step.
        Assert.Equal(new[] { "Awake" }, p.Calls);
        host.Step();
        Assert.Equal(new[] { "Awake", "Start", "Update", "Trigger:b" }, p.Calls);

        var copy = GameObject.Instantiate(a, new Vector3(100, 0, 0));
        var cp = copy.GetComponent<Probe>()!;
        // A reference to an object inside the copied tree must point to the copy's own child, not
        // to the child of the source.
        Assert.Same(copy.transform.GetChild(0).gameObject, cp.Other);
        p.StartCoroutine(p.Wait());
        // One second takes 60 steps; the extra one leaves a frame to spare.
        for (var i = 0; i < 61; i++)
        {
            host.Step();
        }

        Assert.Contains("r1", p.Calls);
    }
}
