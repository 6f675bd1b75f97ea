using System.Numerics;

namespace MoonLeap.Engine;

/// <summary>
/// The input of the current frame: touches with phases worked out from finger down/up changes,
/// keys that went down this frame or are held, acceleration.
/// </summary>
public sealed class InputState
{
    private readonly InputFrame _frame = new();
    private readonly bool[] _prevFinger = new bool[InputFrame.MaxFingers];
    private readonly Vector2[] _prevPos = new Vector2[InputFrame.MaxFingers];
    private readonly bool[] _prevKey = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _keyDown = new bool[Enum.GetValues<Key>().Length];
    private readonly Touch[] _touches = new Touch[InputFrame.MaxFingers];
    private int _touchCount;

    internal InputState(IInputSource source) => Source = source;

    public IInputSource Source { get; set; }

    public int touchCount => _touchCount;

    public Vector3 acceleration => _frame.Acceleration;

    public Vector2? PointerPosition => _frame.PointerPosition;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        return _touches[index];
    }

    public bool GetKeyDown(Key key) => _keyDown[(int)key];

    public bool GetKey(Key key) => _frame.KeyHeld[(int)key];

    /// <summary>How many characters were typed before this frame.</summary>
    public int charCount => _frame.CharCount;

    /// <summary>The typed character <paramref name="index"/> (a Unicode code point), in the order typed.</summary>
    public int GetChar(int index) => (uint)index < (uint)_frame.CharCount ? _frame.Chars[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The UI used this key's press (it pressed a button): the rest of the frame does not see it go down.</summary>
    internal void ConsumeKeyDown(Key key) => _keyDown[(int)key] = false;

    internal void BeginFrame(long frameNumber, int screenWidth, int screenHeight)
    {
        _frame.Clear();
        Source.Poll(_frame, frameNumber);

        for (var k = 0; k < _keyDown.Length; k++)
        {
            _keyDown[k] = _frame.KeyHeld[k] && !_prevKey[k];
            _prevKey[k] = _frame.KeyHeld[k];
        }

        _touchCount = 0;
        if (_frame.TouchesCanceled)
        {
            for (var f = 0; f < InputFrame.MaxFingers; f++)
            {
                if (_prevFinger[f])
                {
                    _touches[_touchCount++] = new Touch(f, TouchPhase.Canceled, _prevPos[f]);
                }

                _prevFinger[f] = false;
            }

            return;
        }

        for (var f = 0; f < InputFrame.MaxFingers; f++)
        {
            var down = _frame.FingerDown[f];
            var was = _prevFinger[f];
            if (down)
            {
                var pos = _frame.FingerPosition[f];
                var phase = !was ? TouchPhase.Began : (pos != _prevPos[f] ? TouchPhase.Moved : TouchPhase.Stationary);
                _touches[_touchCount++] = new Touch(f, phase, pos);
                _prevPos[f] = pos;
            }
            else if (was)
            {
                // A lifted finger is reported once more, in phase Ended, where it was last.
                _touches[_touchCount++] = new Touch(f, TouchPhase.Ended, _prevPos[f]);
            }

            _prevFinger[f] = down;
        }
    }
}
