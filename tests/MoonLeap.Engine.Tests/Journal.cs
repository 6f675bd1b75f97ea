/*
 * Gives the engine tests a behaviour that logs its own calls and helpers to build and step a small
 * world. Tests pass one list to several journals through TestWorld.Make, so the order of entries
 * is the order of calls across objects. OnUpdate and OnContact let a test act from inside a call.
 */
using System.Collections;

namespace MoonLeap.Engine.Tests;

/// <summary>A behaviour that writes every lifecycle and contact call into a shared journal.</summary>
internal class Journal : Behaviour
{
    /// <summary>
    /// Make replaces this list with the test's own; a journal created without it writes to a
    /// private one.
    /// </summary>
    public List<string> Calls = new();

    /// <summary>Run inside the named call, after it is written down.</summary>
    public Action<Journal>? OnUpdate;
    /// <summary>
    /// The string is the name of the other object, for triggers and collisions alike.
    /// </summary>
    public Action<Journal, string>? OnContact;

    protected string Me => gameObject.name;

    protected override void Awake()
    {
        Calls.Add(Me + ".Awake");
    }

    protected override void OnEnable() => Calls.Add(Me + ".OnEnable");

    protected override void Start() => Calls.Add(Me + ".Start");

    protected internal override void Update()
    {
        // The entry is written before the callback, so whatever the callback causes is listed
        // after it, and a callback that throws still leaves its entry.
        Calls.Add(Me + ".Update");
        OnUpdate?.Invoke(this);
    }

    protected override void OnDisable() => Calls.Add(Me + ".OnDisable");

    protected override void OnDestroy() => Calls.Add(Me + ".OnDestroy");

    protected internal override void OnTriggerEnter(Collider other)
    {
        Calls.Add($"{Me}.Trigger({other.gameObject.name})");
        OnContact?.Invoke(this, other.gameObject.name);
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Calls.Add($"{Me}.Collision({collision.gameObject.name})");
        OnContact?.Invoke(this, collision.gameObject.name);
    }

    /// <summary>
    /// Nothing runs until the coroutine is first advanced. Ticks("t", 2) then writes t0@ and t1@
    /// with the frame number of each resumption.
    /// </summary>
    public IEnumerator Ticks(string label, int count)
    {
        for (var i = 0; i < count; i++)
        {
            Calls.Add($"{label}{i}@{GameTime.frameCount}");
            yield return null;
        }
    }

    /// <summary>
    /// The two frame numbers show how many frames the wait really took.
    /// </summary>
    public IEnumerator Wait(string label, float seconds)
    {
        Calls.Add($"{label}:start@{GameTime.frameCount}");
        yield return new WaitForSeconds(seconds);
        Calls.Add($"{label}:end@{GameTime.frameCount}");
    }
}

internal static class TestWorld
{
    /// <summary>A host with an empty active scene named "Test".</summary>
    public static Host NewHost(ScriptedInput? input = null, int seed = 1)
    {
        // Without an input the host gets an idle ScriptedInput, so no real device takes part.
        var host = new Host(new HostOptions { Seed = seed, Input = input ?? new ScriptedInput() });
        host.CreateEmptyScene("Test");
        return host;
    }

    public static T Make<T>(string name, List<string> journal, Transform? parent = null) where T : Journal, new()
    {
        var obj = new GameObject(name);
        if (parent != null)
        {
            obj.transform.SetParent(parent);
        }

        // The list and the parent must be set before AddComponent, because in a running scene
        // Awake can be called from inside it and would write to the wrong list.
        var j = new T { Calls = journal };
        obj.AddComponent(j);
        return j;
    }

    public static void Steps(this Host host, int n)
    {
        for (var i = 0; i < n; i++)
        {
            host.Step();
        }
    }
}
