using System.Collections;

namespace MoonLeap.Engine;

/// <summary>
/// Base of every game behaviour. Lifecycle, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is made active for the first time (for a scene built
/// in code: after the whole scene is built, in creation order; for a copy: right after copying).</item>
/// <item><see cref="OnEnable"/> after Awake and every time the behaviour becomes active and enabled again.</item>
/// <item><see cref="Start"/> once, at the start phase of the first frame step in which it is active, before its first <see cref="Update"/>.
/// A behaviour made during a frame starts at the next one.</item>
/// <item><see cref="Update"/> once per fixed 1/60 s step while active and enabled; then this frame's routines run,
/// then the contact pass calls <see cref="OnCollisionEnter"/> and <see cref="OnTriggerEnter"/>.</item>
/// <item><see cref="OnDisable"/> when the object is deactivated or the behaviour disabled. Deactivating the object
/// (or a parent) also stops the behaviour's routines; disabling only the behaviour leaves them running.</item>
/// <item><see cref="OnDestroy"/> when the object is destroyed (end of the frame, children with it) or its scene
/// unloaded; OnDisable comes first if the behaviour was enabled. Only behaviours that woke get OnDestroy.</item>
/// </list>
/// Activation changes take effect at once: activating an object wakes and enables its behaviours (and its
/// children's) during the call; they start at the next step. Destroying waits for the end of the frame: until
/// then the object is still active, but the contact pass tells it nothing more.
/// An exception thrown by any of these is logged with its stack; that call ends and the game goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _enabledCalled;
    internal long _updatedFrame;
    internal List<Routine>? _routines;

    /// <summary>Disabled behaviours get no frame calls; their object stays active.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (gameObject != null && gameObject.activeInHierarchy && _awoken)
            {
                if (value)
                {
                    RunEnable();
                }
                else
                {
                    RunDisable();
                }
            }
        }
    }

    public bool isActiveAndEnabled => _enabled && gameObject.activeInHierarchy;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Contact begun with a non-trigger collider; at least one side has a rigid body.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Contact begun where either collider is a trigger; at least one side has a rigid body.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool pause)
    {
    }

    /// <summary>
    /// Starts a timed routine owned by this behaviour. It runs at once up to its first yield;
    /// <c>yield return null</c> waits one frame, <c>yield return new WaitForSeconds(n)</c> waits n seconds of game time.
    /// It stops when this object is deactivated or destroyed.
    /// </summary>
    public Routine StartCoroutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var host = Host.Current ?? throw new InvalidOperationException("No engine host is running.");
        var routine = new Routine(this, body);
        if (!gameObject.activeInHierarchy)
        {
            Log.Warning($"Routine not started: {gameObject.name} is inactive");
            routine.Stop();
            return routine;
        }

        (_routines ??= new List<Routine>(2)).Add(routine);
        host.Routines.Add(routine);
        routine.Advance(host.Clock.Time, host.Clock.Frame);
        return routine;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "One of the behaviour's routine calls, beside StartCoroutine and StopAllCoroutines.")]
    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines()
    {
        if (_routines == null)
        {
            return;
        }

        for (var i = 0; i < _routines.Count; i++)
        {
            _routines[i].Stop();
        }

        _routines.Clear();
    }

    internal void RunAwake()
    {
        if (_awoken)
        {
            return;
        }

        _awoken = true;
        Guard(this, static b => b.Awake(), "Awake");
    }

    internal void RunEnable()
    {
        if (_enabledCalled)
        {
            return;
        }

        _enabledCalled = true;
        Guard(this, static b => b.OnEnable(), "OnEnable");
    }

    internal void RunDisable()
    {
        if (!_enabledCalled)
        {
            return;
        }

        _enabledCalled = false;
        Guard(this, static b => b.OnDisable(), "OnDisable");
    }

    internal void RunStart()
    {
        _started = true;
        Guard(this, static b => b.Start(), "Start");
    }

    internal void RunDestroy()
    {
        StopAllCoroutines();
        if (_enabledCalled)
        {
            _enabledCalled = false;
            Guard(this, static b => b.OnDisable(), "OnDisable");
        }

        if (_awoken)
        {
            Guard(this, static b => b.OnDestroy(), "OnDestroy");
        }
    }

    internal void RunUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name}.Update on {gameObject.name}");
        }
    }

    internal static void Guard(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{b.GetType().Name}.{what} on {b.gameObject?.name}");
        }
    }

    internal override void ResetCopiedState()
    {
        _awoken = false;
        _started = false;
        _enabledCalled = false;
        _updatedFrame = 0;
        _routines = null;
    }
}
