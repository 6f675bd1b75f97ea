namespace MoonLeap.Engine;

/// <summary>
/// Work handed to the main thread. Any thread may <see cref="Post"/>; the host runs what is waiting once per
/// logic step, right after input is read and before new behaviours start and the frame calls run, in the order
/// it was posted. Work posted while the queue runs waits for the next step, so a callback that posts again
/// cannot keep a frame from ending. A posted action that throws is logged like a behaviour's exception and the
/// rest still run. Once the host is gone, posts are dropped: nothing of a finished run is touched.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "It is a queue of work, first in first out, and the name is used across the engine and the services.")]
public sealed class MainThreadQueue
{
    private readonly object _lock = new();
    private List<Action> _waiting = new(16);
    private List<Action> _running = new(16);
    private bool _closed;

    public MainThreadQueue(int mainThreadId)
    {
        MainThreadId = mainThreadId;
    }

    /// <summary>The managed id of the thread that runs the host's steps.</summary>
    public int MainThreadId { get; private set; }

    /// <summary>True on the thread that runs the host's steps.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>Actions posted and not yet run.</summary>
    public int Pending
    {
        get
        {
            lock (_lock)
            {
                return _waiting.Count;
            }
        }
    }

    /// <summary>Hands work to the main thread; safe from any thread. Returns false when the host is gone.</summary>
    public bool Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_lock)
        {
            if (_closed)
            {
                return false;
            }

            _waiting.Add(work);
            return true;
        }
    }

    /// <summary>Runs what was posted before this call, in order. Called by the host on its thread.</summary>
    internal void RunPending()
    {
        // A step may move to another thread between runs (a test host driven from a worker); the thread that
        // steps is the main thread.
        MainThreadId = Environment.CurrentManagedThreadId;
        lock (_lock)
        {
            if (_waiting.Count == 0)
            {
                return;
            }

            (_waiting, _running) = (_running, _waiting);
        }

        var list = _running;
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e, "work posted to the main thread");
            }
        }

        list.Clear();
    }

    /// <summary>Drops what is waiting and refuses further posts (the host is disposed).</summary>
    internal void Close()
    {
        lock (_lock)
        {
            _closed = true;
            _waiting.Clear();
        }
    }
}
