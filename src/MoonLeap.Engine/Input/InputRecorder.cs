using System.Numerics;

namespace MoonLeap.Engine;

/// <summary>
/// Passes another input source through and writes down what changes on its devices, frame by frame:
/// to an input file as it happens (<c>--record</c>), and always into a bounded ring of the last minute,
/// which <see cref="SaveExcerpt"/> writes out when the player asks (F9). Finger positions are handed on
/// as they read back from the file's canvas points, so a replay feeds the game the very same numbers.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    /// <summary>The ring keeps the last 60 seconds of logic frames.</summary>
    public const int RingFrames = 60 * 60;

    /// <summary>At most this many events in the ring, however busy the fingers were (the oldest frames go first).</summary>
    public const int RingCapacity = 1 << 15;

    private readonly IInputSource _inner;
    private readonly int _screenWidth;
    private readonly int _screenHeight;
    private readonly InputFileWriter? _file;
    private readonly InputEvent[] _ring = new InputEvent[RingCapacity];
    private int _ringStart;
    private int _ringCount;

    // What the devices hold now, and what they held where the ring begins.
    private readonly DeviceState _now = new();
    private readonly DeviceState _base = new();
    private long _lastDropped;
    private long _lastFrame;
    private bool _wrote;
    private Host? _host;

    public InputRecorder(IInputSource inner, int screenWidth, int screenHeight, InputFileWriter? file = null)
    {
        _inner = inner;
        _screenWidth = screenWidth;
        _screenHeight = screenHeight;
        _file = file;
    }

    /// <summary>The header of the run, written at the top of every file made from it.</summary>
    public (string Version, int Seed, string Target) Header { get; set; } = ("unknown", 0, "menu");

    /// <summary>Listens to the host's app pauses (the window's focus), which the file must hold too.</summary>
    public void Attach(Host host)
    {
        _host = host;
        host.ApplicationPauseChanged += OnAppPause;
    }

    public void Poll(InputFrame frame, long frameNumber)
    {
        _inner.Poll(frame, frameNumber);
        _lastFrame = frameNumber;

        if (frame.TouchesCanceled)
        {
            if (_now.AnyFingerDown)
            {
                Emit(new InputEvent(frameNumber, InputEventKind.Cancel));
            }
        }
        else
        {
            for (var f = 0; f < InputFrame.MaxFingers; f++)
            {
                RecordFinger(frame, frameNumber, f);
            }
        }

        for (var k = 0; k < _now.Keys.Length; k++)
        {
            if (frame.KeyHeld[k] != _now.Keys[k])
            {
                Emit(new InputEvent(frameNumber, frame.KeyHeld[k] ? InputEventKind.KeyDown : InputEventKind.KeyUp, Key: (Key)k));
            }
        }

        for (var c = 0; c < frame.CharCount; c++)
        {
            Emit(new InputEvent(frameNumber, InputEventKind.Typed, Code: frame.Chars[c]));
        }

        var a = frame.Acceleration;
        frame.Acceleration = new Vector3(a.X, a.Y, 0f);
        if (a.X != _now.Axis.X || a.Y != _now.Axis.Y)
        {
            Emit(new InputEvent(frameNumber, InputEventKind.Axis, X: a.X, Y: a.Y));
        }

        if (_wrote)
        {
            _file!.Flush();
            _wrote = false;
        }
    }

    private void RecordFinger(InputFrame frame, long frameNumber, int f)
    {
        var was = _now.FingerDown[f];
        if (frame.FingerDown[f])
        {
            var canvas = ToCanvas(frame.FingerPosition[f]);
            frame.FingerPosition[f] = FromCanvas(canvas);
            if (!was)
            {
                Emit(new InputEvent(frameNumber, InputEventKind.Press, f, canvas.X, canvas.Y));
            }
            else if (canvas != _now.FingerAt[f])
            {
                Emit(new InputEvent(frameNumber, InputEventKind.Move, f, canvas.X, canvas.Y));
            }
        }
        else if (was)
        {
            var at = _now.FingerAt[f];
            Emit(new InputEvent(frameNumber, InputEventKind.Release, f, at.X, at.Y));
        }
    }

    private void OnAppPause(bool pause) =>
        Emit(new InputEvent((_host?.Clock.Frame ?? _lastFrame) + 1, pause ? InputEventKind.AppPause : InputEventKind.AppResume));

    /// <summary>Writes the end line of a recording: the run ended after this frame.</summary>
    public void Finish(long lastFrame)
    {
        if (_file != null)
        {
            _file.Write(new InputEvent(Math.Max(1, lastFrame), InputEventKind.End));
            _file.Flush();
        }
    }

    /// <summary>
    /// Writes the ring to a file: the devices' state where it begins, the events since, and an end line.
    /// A run no longer than the ring comes out whole and replays; a longer one says from which frame on it holds.
    /// </summary>
    public void SaveExcerpt(string path, long lastFrame)
    {
        Trim(lastFrame);
        var from = _lastDropped + 1;
        // A new file only: a name planted in the folder beforehand is never written through.
        using var writer = new InputFileWriter(new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write)));
        var (version, seed, target) = Header;
        writer.WriteHeader(version, seed, target, from);
        _base.WriteAsEvents(writer, from);
        for (var i = 0; i < _ringCount; i++)
        {
            writer.Write(_ring[(_ringStart + i) % RingCapacity]);
        }

        writer.Write(new InputEvent(Math.Max(from, lastFrame), InputEventKind.End));
    }

    private void Emit(in InputEvent e)
    {
        _now.Apply(e);
        if (_file != null)
        {
            _file.Write(e);
            _wrote = true;
        }

        Trim(e.Frame);
        if (_ringCount == RingCapacity)
        {
            DropFrame();
        }

        _ring[(_ringStart + _ringCount) % RingCapacity] = e;
        _ringCount++;
    }

    /// <summary>Frames older than the ring's minute leave it, into the base state.</summary>
    private void Trim(long frame)
    {
        while (_ringCount > 0 && _ring[_ringStart].Frame <= frame - RingFrames)
        {
            DropFrame();
        }
    }

    /// <summary>Drops the oldest frame's events whole, so the ring never begins in the middle of a frame.</summary>
    private void DropFrame()
    {
        var frame = _ring[_ringStart].Frame;
        while (_ringCount > 0 && _ring[_ringStart].Frame == frame)
        {
            _base.Apply(_ring[_ringStart]);
            _ring[_ringStart] = default;
            _ringStart = (_ringStart + 1) % RingCapacity;
            _ringCount--;
        }

        _lastDropped = frame;
    }

    private Vector2 ToCanvas(Vector2 screen) => new(
        screen.X * Canvas.ReferenceWidth / _screenWidth,
        (_screenHeight - screen.Y) * Canvas.ReferenceHeight / _screenHeight);

    internal static Vector2 FromCanvas(Vector2 canvas, int screenWidth, int screenHeight) => new(
        canvas.X * screenWidth / Canvas.ReferenceWidth,
        screenHeight - canvas.Y * screenHeight / Canvas.ReferenceHeight);

    private Vector2 FromCanvas(Vector2 canvas) => FromCanvas(canvas, _screenWidth, _screenHeight);

    public void Dispose()
    {
        if (_host != null)
        {
            _host.ApplicationPauseChanged -= OnAppPause;
        }

        _file?.Dispose();
    }

    /// <summary>Fingers, keys, tilt and the app's pause, as a run of events leaves them.</summary>
    internal sealed class DeviceState
    {
        public readonly bool[] FingerDown = new bool[InputFrame.MaxFingers];
        public readonly Vector2[] FingerAt = new Vector2[InputFrame.MaxFingers];
        public readonly bool[] Keys = new bool[Enum.GetValues<Key>().Length];
        public Vector2 Axis;
        public bool Paused;

        public bool AnyFingerDown => Array.IndexOf(FingerDown, true) >= 0;

        public void Apply(in InputEvent e)
        {
            switch (e.Kind)
            {
                case InputEventKind.Press or InputEventKind.Move:
                    FingerDown[e.Finger] = true;
                    FingerAt[e.Finger] = new Vector2(e.X, e.Y);
                    break;
                case InputEventKind.Release:
                    FingerDown[e.Finger] = false;
                    break;
                case InputEventKind.Cancel:
                    Array.Clear(FingerDown);
                    break;
                case InputEventKind.KeyDown or InputEventKind.KeyUp:
                    Keys[(int)e.Key] = e.Kind == InputEventKind.KeyDown;
                    break;
                case InputEventKind.Axis:
                    Axis = new Vector2(e.X, e.Y);
                    break;
                case InputEventKind.AppPause or InputEventKind.AppResume:
                    Paused = e.Kind == InputEventKind.AppPause;
                    break;
            }
        }

        /// <summary>The events that lead from nothing held to this state, all at one frame.</summary>
        public void WriteAsEvents(InputFileWriter writer, long frame)
        {
            for (var f = 0; f < FingerDown.Length; f++)
            {
                if (FingerDown[f])
                {
                    writer.Write(new InputEvent(frame, InputEventKind.Press, f, FingerAt[f].X, FingerAt[f].Y));
                }
            }

            for (var k = 0; k < Keys.Length; k++)
            {
                if (Keys[k])
                {
                    writer.Write(new InputEvent(frame, InputEventKind.KeyDown, Key: (Key)k));
                }
            }

            if (Axis != Vector2.Zero)
            {
                writer.Write(new InputEvent(frame, InputEventKind.Axis, X: Axis.X, Y: Axis.Y));
            }

            if (Paused)
            {
                writer.Write(new InputEvent(frame, InputEventKind.AppPause));
            }
        }
    }
}
