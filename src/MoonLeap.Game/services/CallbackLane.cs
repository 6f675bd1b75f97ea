using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// Raises an ad network's events the way a real network does: on thread-pool threads, never on the caller's
/// (the main) thread, one at a time and in the order they were raised, so a video's completed event always
/// reaches its handler before its closed event. A handler that throws is logged; the lane goes on.
/// </summary>
internal sealed class CallbackLane
{
    private readonly object _lock = new();
    private Task _tail = Task.CompletedTask;

    /// <summary>Everything raised so far has run once this task is done (for tests and shutdown).</summary>
    public Task Drained
    {
        get
        {
            lock (_lock)
            {
                return _tail;
            }
        }
    }

    public void Raise(Action? handler)
    {
        if (handler == null)
        {
            return;
        }

        lock (_lock)
        {
            // A continuation of a finished task is queued to the pool; it never runs inline on this thread.
            _tail = _tail.ContinueWith(static (_, state) => Invoke((Action)state!), handler, CancellationToken.None,
                TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
        }
    }

    public void Raise(Action<string>? handler, string message)
    {
        if (handler != null)
        {
            Raise(() => handler(message));
        }
    }

    private static void Invoke(Action handler)
    {
        try
        {
            handler();
        }
        catch (Exception e)
        {
            Log.Exception(e, "an advert callback");
        }
    }
}
