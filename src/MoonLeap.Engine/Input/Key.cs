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
}
