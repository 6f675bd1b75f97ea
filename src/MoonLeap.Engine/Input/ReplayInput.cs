using System.Numerics;

namespace MoonLeap.Engine;

/// <summary>
/// Plays an input file back through the same input path as a player's devices: each logic frame gets
/// the fingers, keys and tilt that the file holds for it, and the app pauses where the file says so
/// (the window's own focus changes are not heard meanwhile). A script's <c>click NAME</c> presses the
/// first finger on the named widget's centre and lifts it a frame later.
/// </summary>
public sealed class ReplayInput : IInputSource
{
    private readonly InputFile _file;
    private readonly int _screenWidth;
    private readonly int _screenHeight;
    private readonly Func<string, Vector2?>? _findWidget;
    private readonly InputRecorder.DeviceState _state = new();
    private int _next;
    private long _clickRelease = -1;

    /// <param name="file">The recorded or scripted input, frame by frame.</param>
    /// <param name="screenWidth">The screen's width in pixels: the file's finger positions, in canvas pixels, are scaled to it.</param>
    /// <param name="screenHeight">The screen's height in pixels (y up on the screen, down on the canvas).</param>
    /// <param name="findWidget">Finds a shown widget by name and gives its centre in canvas pixels (scripts' clicks).</param>
    public ReplayInput(InputFile file, int screenWidth, int screenHeight, Func<string, Vector2?>? findWidget = null)
    {
        _file = file;
        _screenWidth = screenWidth;
        _screenHeight = screenHeight;
        _findWidget = findWidget;
    }

    /// <summary>Why the file could not be played on (a click on a widget that is not there); the run then stops.</summary>
    public string? Failure { get; private set; }

    /// <summary>Every event of the file has been fed.</summary>
    public bool Finished => _next >= _file.Events.Count && _clickRelease < 0;

    public void Poll(InputFrame frame, long frameNumber)
    {
        var cancel = false;
        if (_clickRelease >= 0 && frameNumber >= _clickRelease)
        {
            _state.FingerDown[0] = false;
            _clickRelease = -1;
        }

        var events = _file.Events;
        while (_next < events.Count && events[_next].Frame <= frameNumber && Failure == null)
        {
            var e = events[_next++];
            switch (e.Kind)
            {
                case InputEventKind.Cancel:
                    cancel = true;
                    _state.Apply(e);
                    break;
                case InputEventKind.AppPause or InputEventKind.AppResume:
                    Host.Current?.DeliverApplicationPause(e.Kind == InputEventKind.AppPause);
                    break;
                case InputEventKind.Click:
                    Click(e, frameNumber);
                    break;
                case InputEventKind.Typed:
                    frame.TypeChar(e.Code);
                    break;
                default:
                    _state.Apply(e);
                    break;
            }
        }

        if (cancel)
        {
            frame.CancelTouches();
        }

        for (var f = 0; f < InputFrame.MaxFingers; f++)
        {
            if (_state.FingerDown[f])
            {
                frame.SetFinger(f, true, InputRecorder.FromCanvas(_state.FingerAt[f], _screenWidth, _screenHeight));
            }
        }

        for (var k = 0; k < _state.Keys.Length; k++)
        {
            if (_state.Keys[k])
            {
                frame.SetKey((Key)k, true);
            }
        }

        frame.Acceleration = new Vector3(_state.Axis, 0f);
    }

    private void Click(in InputEvent e, long frameNumber)
    {
        var at = _findWidget?.Invoke(e.Name!);
        if (at == null)
        {
            Fail(e, $"no widget named {e.Name} can be clicked at frame {frameNumber} (none is shown, or a screen covers it)");
            return;
        }

        if (_state.FingerDown[0])
        {
            Fail(e, $"click {e.Name}: the first finger is already down");
            return;
        }

        _state.Apply(new InputEvent(frameNumber, InputEventKind.Press, 0, at.Value.X, at.Value.Y));
        _clickRelease = frameNumber + 1;
    }

    private void Fail(in InputEvent e, string problem)
    {
        Failure = new InputFileException(_file.Name, e.Line, problem).Message;
        Log.Error(Failure);
        if (Host.Current != null)
        {
            Host.Current.QuitRequested = true;
        }
    }
}
