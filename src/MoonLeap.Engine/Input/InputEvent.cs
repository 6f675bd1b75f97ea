namespace MoonLeap.Engine;

public enum InputEventKind
{
    /// <summary>A finger goes down at a canvas point.</summary>
    Press,

    /// <summary>A finger that is down moves to a canvas point.</summary>
    Move,

    /// <summary>A finger comes up at a canvas point.</summary>
    Release,

    /// <summary>The touches were taken away (the window lost focus with a button held).</summary>
    Cancel,

    KeyDown,
    KeyUp,

    /// <summary>The device's tilt (acceleration x and y) changes.</summary>
    Axis,

    /// <summary>The app went to the background (the window lost focus or was minimised).</summary>
    AppPause,

    /// <summary>The app came back.</summary>
    AppResume,

    /// <summary>A character was typed (its Unicode code point in <see cref="InputEvent.Code"/>): text entry, apart from the keys.</summary>
    Typed,

    /// <summary>Scripts only: a click on a widget found by name (press on its centre, release a frame later).</summary>
    Click,

    /// <summary>The run ended after this frame.</summary>
    End,
}

/// <summary>
/// One line of an input file: what changed on the devices before a logic frame. Points are in canvas
/// pixels (540 × 960, origin top left, y down), so a file does not depend on the window's size.
/// </summary>
public readonly record struct InputEvent(long Frame, InputEventKind Kind, int Finger = 0, float X = 0f, float Y = 0f, Key Key = Key.Space, string? Name = null, int Line = 0, int Code = 0);
