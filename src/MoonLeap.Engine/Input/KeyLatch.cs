namespace MoonLeap.Engine;

/// <summary>
/// Keys between a drawn frame, where the devices are read, and the logic step that follows it. A key that went
/// down is held for the next step even when it came up again before that step. A chord key (Ctrl, Shift) that
/// came up within the drawn frame is held for the step too: a key pressed in that frame may have been pressed
/// under it. A chord sent all at once (Ctrl down, Z down, Z up, Ctrl up) often lands across two drawn frames,
/// and without this the second would read as a bare Z.
/// </summary>
public sealed class KeyLatch
{
    private readonly bool[] _latched;

    public KeyLatch(int keys) => _latched = new bool[keys];

    /// <summary>What one drawn frame saw of key <paramref name="index"/>.</summary>
    public void Sample(int index, bool pressed, bool released, bool chordKey)
    {
        if (pressed || (released && chordKey))
        {
            _latched[index] = true;
        }
    }

    /// <summary>A press told by the window's queue of pressed keys.</summary>
    public void Press(int index) => _latched[index] = true;

    /// <summary>Whether the key counts as held in the step now taken (<paramref name="down"/>: held right now); the latch is spent.</summary>
    public bool Take(int index, bool down)
    {
        var held = down || _latched[index];
        _latched[index] = false;
        return held;
    }
}
