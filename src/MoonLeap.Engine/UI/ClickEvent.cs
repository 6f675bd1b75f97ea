namespace MoonLeap.Engine;

/// <summary>The click listeners of a button, run in the order they were added.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> _listeners = new(2);

    public int Count => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs the listeners registered when the click happened; a listener that changes the list does not disturb this run.</summary>
    public void Invoke()
    {
        if (_listeners.Count == 0)
        {
            return;
        }

        var snapshot = _listeners.ToArray();
        foreach (var listener in snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception(e, "button click listener");
            }
        }
    }
}
