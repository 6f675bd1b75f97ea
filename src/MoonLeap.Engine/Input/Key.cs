namespace MoonLeap.Engine;

/// <summary>The keys the game reads. Escape is the phone's back key; Home and Menu are the home and menu keys.</summary>
public enum Key
{
    Space,
    Escape,
    Home,
    Menu,
    Left,
    Right,
    Up,
    Down,
    Enter,
    F11,

    /// <summary>Moves the keyboard focus to the next button (with Shift, the one before).</summary>
    Tab,
    Shift,

    // The level editor's keys: Ctrl with Z, Y and S undoes, redoes and saves; the letters pick the tools.
    Control,
    Z,
    Y,
    S,
    G,
    M,
    E,
    C,
    F,
    N,
    T,
    Delete,
    PageUp,
    PageDown,

    /// <summary>The mouse wheel turned a notch up (or down) this frame.</summary>
    WheelUp,
    WheelDown,
}
