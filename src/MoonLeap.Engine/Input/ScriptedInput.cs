using System.Numerics;

namespace MoonLeap.Engine;

/// <summary>
/// Input for tests and bots. Either hold state directly (<see cref="HoldFinger"/>, <see cref="HoldKey"/>,
/// which last until released) or queue one-frame actions (<see cref="TapKey"/>), and/or attach a
/// per-frame callback that sets the frame itself.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] _keysHeld = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _keysTapped = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _fingerDown = new bool[InputFrame.MaxFingers];
    private readonly Vector2[] _fingerPos = new Vector2[InputFrame.MaxFingers];
    private readonly List<int> _typed = new();

    /// <summary>Runs after the held state is applied, every frame: a bot decides here.</summary>
    public Action<InputFrame, long>? OnPoll { get; set; }

    public Vector3 Acceleration { get; set; }

    public Vector2? PointerPosition { get; set; }

    public void HoldFinger(int finger, Vector2 position)
    {
        _fingerDown[finger] = true;
        _fingerPos[finger] = position;
    }

    public void ReleaseFinger(int finger) => _fingerDown[finger] = false;

    public void HoldKey(Key key) => _keysHeld[(int)key] = true;

    public void ReleaseKey(Key key) => _keysHeld[(int)key] = false;

    /// <summary>The key is held for the next frame only.</summary>
    public void TapKey(Key key) => _keysTapped[(int)key] = true;

    /// <summary>The text is typed before the next frame, as a keyboard's characters.</summary>
    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            _typed.Add(rune.Value);
        }
    }

    public void ReleaseAll()
    {
        Array.Clear(_keysHeld);
        Array.Clear(_keysTapped);
        Array.Clear(_fingerDown);
    }

    public void Poll(InputFrame frame, long frameNumber)
    {
        for (var k = 0; k < _keysHeld.Length; k++)
        {
            if (_keysHeld[k] || _keysTapped[k])
            {
                frame.SetKey((Key)k, true);
            }
        }

        Array.Clear(_keysTapped);
        for (var i = 0; i < _typed.Count; i++)
        {
            frame.TypeChar(_typed[i]);
        }

        _typed.Clear();
        for (var f = 0; f < _fingerDown.Length; f++)
        {
            if (_fingerDown[f])
            {
                frame.SetFinger(f, true, _fingerPos[f]);
            }
        }

        frame.Acceleration = Acceleration;
        frame.PointerPosition = PointerPosition;
        OnPoll?.Invoke(frame, frameNumber);
    }
}
