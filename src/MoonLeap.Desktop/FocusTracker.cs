namespace MoonLeap.Desktop;

/// <summary>
/// Whether the window counts as sent to the background: minimised, or without focus after it once had it.
/// A window that never had focus (started behind other windows, or on a virtual screen with no window
/// manager) is not "away": the game should not start paused.
/// </summary>
public sealed class FocusTracker
{
    private bool _hadFocus;

    public bool Away { get; private set; }

    /// <summary>Takes this frame's window state; returns true when <see cref="Away"/> changed.</summary>
    public bool Update(bool focused, bool minimised)
    {
        if (focused)
        {
            _hadFocus = true;
        }

        var away = minimised || (_hadFocus && !focused);
        if (away == Away)
        {
            return false;
        }

        Away = away;
        return true;
    }
}
