namespace MoonLeap.Engine;

/// <summary>The click listeners of a button, run in the order they were added.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> _listeners = new(2);
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _invoking;

    public int Count => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>
    /// Runs the listeners registered when the click happened; a listener that changes the list does not
    /// disturb this run. A failing listener is logged and the next one still runs.
    /// </summary>
    public void Invoke()
    {
        var count = _listeners.Count;
        if (count == 0)
        {
            return;
        }

        // The snapshot buffer is reused, so a click allocates nothing; a click from inside a listener of the same button gets its own copy.
        var snapshot = _invoking ? new Action[count] : EnsureSnapshot(count);
        _listeners.CopyTo(snapshot);
        var outer = !_invoking;
        _invoking = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                try
                {
                    snapshot[i]();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "button click listener");
                }
            }
        }
        finally
        {
            if (outer)
            {
                _invoking = false;
                Array.Clear(snapshot, 0, count);
            }
        }
    }

    private Action[] EnsureSnapshot(int count)
    {
        if (_snapshot.Length < count)
        {
            _snapshot = new Action[Math.Max(count, _snapshot.Length * 2)];
        }

        return _snapshot;
    }
}
