using System.Numerics;
using MoonLeap.Engine;
using Raylib_cs;

namespace MoonLeap.Desktop;

/// <summary>
/// The desktop's mouse, keyboard and gamepad as the phone's touches, keys and tilt. The left mouse button
/// is finger 0; the right button held together with it is finger 1. Arrow keys and the gamepad's d-pad and
/// left stick tilt the "phone" (acceleration x); the gamepad's buttons stand for keys (<see cref="PadMap"/>).
/// Raylib polls the devices once per drawn frame, and a drawn frame may run no logic step or several:
/// presses are latched until the next step, so a quick click or tap is never lost between steps.
/// A key stroke so quick that it went down and up within one drawn frame leaves no "down" state;
/// Raylib's queue of pressed keys still tells of it; Ctrl or Shift let go within a drawn frame still holds
/// for the step after it, so a chord typed at once is seen as one (<see cref="KeyLatch"/>).
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    /// <summary>An arrow key tilts like a phone held 30 degrees off level (sin 30° = 0.5 g).</summary>
    public const float KeyTilt = 0.5f;

    /// <summary>The stick's full throw tilts as far as the keys; small wobbles of a resting stick are ignored.</summary>
    public const float StickDeadZone = 0.15f;

    private static readonly (Engine.Key Key, KeyboardKey[] Keys)[] KeyMap =
    {
        (Engine.Key.Space, new[] { KeyboardKey.Space }),
        (Engine.Key.Escape, new[] { KeyboardKey.Escape, KeyboardKey.Back }),
        (Engine.Key.Home, new[] { KeyboardKey.Home }),
        // The context-menu key of a PC keyboard, and the phone-style menu key.
        (Engine.Key.Menu, new[] { KeyboardKey.KeyboardMenu, KeyboardKey.Menu }),
        (Engine.Key.Left, new[] { KeyboardKey.Left }),
        (Engine.Key.Right, new[] { KeyboardKey.Right }),
        (Engine.Key.Up, new[] { KeyboardKey.Up }),
        (Engine.Key.Down, new[] { KeyboardKey.Down }),
        (Engine.Key.Enter, new[] { KeyboardKey.Enter, KeyboardKey.KpEnter }),
        (Engine.Key.F11, new[] { KeyboardKey.F11 }),
        (Engine.Key.Tab, new[] { KeyboardKey.Tab }),
        (Engine.Key.Shift, new[] { KeyboardKey.LeftShift, KeyboardKey.RightShift }),
        (Engine.Key.Control, new[] { KeyboardKey.LeftControl, KeyboardKey.RightControl }),
        (Engine.Key.Z, new[] { KeyboardKey.Z }),
        (Engine.Key.Y, new[] { KeyboardKey.Y }),
        (Engine.Key.S, new[] { KeyboardKey.S }),
        (Engine.Key.G, new[] { KeyboardKey.G }),
        (Engine.Key.M, new[] { KeyboardKey.M }),
        (Engine.Key.E, new[] { KeyboardKey.E }),
        (Engine.Key.C, new[] { KeyboardKey.C }),
        (Engine.Key.F, new[] { KeyboardKey.F }),
        (Engine.Key.N, new[] { KeyboardKey.N }),
        (Engine.Key.T, new[] { KeyboardKey.T }),
        (Engine.Key.Delete, new[] { KeyboardKey.Delete, KeyboardKey.Backspace }),
        (Engine.Key.PageUp, new[] { KeyboardKey.PageUp }),
        (Engine.Key.PageDown, new[] { KeyboardKey.PageDown }),
    };

    /// <summary>
    /// The first gamepad works like the keys: the d-pad as the arrow keys (focus, and tilt in play), A as Space
    /// (presses the focused button; in play, leaps and fires waves), B as Escape (back), Start as the home key
    /// (pauses a play), the shoulder buttons as Shift+Tab and Tab.
    /// </summary>
    private static readonly (Engine.Key Key, GamepadButton Button)[] PadMap =
    {
        (Engine.Key.Up, GamepadButton.LeftFaceUp),
        (Engine.Key.Down, GamepadButton.LeftFaceDown),
        (Engine.Key.Left, GamepadButton.LeftFaceLeft),
        (Engine.Key.Right, GamepadButton.LeftFaceRight),
        (Engine.Key.Space, GamepadButton.RightFaceDown),
        (Engine.Key.Escape, GamepadButton.RightFaceRight),
        (Engine.Key.Home, GamepadButton.MiddleRight),
        (Engine.Key.Tab, GamepadButton.RightTrigger1),
        (Engine.Key.Tab, GamepadButton.LeftTrigger1),
        (Engine.Key.Shift, GamepadButton.LeftTrigger1),
    };

    /// <summary>The stick moves the focus once it is pushed past half way (and tilts the ball in play as before).</summary>
    public const float StickStep = 0.5f;

    private const int Pad = 0;

    private readonly KeyLatch _keys = new(KeyMap.Length);
    private readonly bool[] _keyRepeated = new bool[KeyMap.Length];
    private readonly bool[] _padLatched = new bool[Enum.GetValues<Engine.Key>().Length];
    private readonly int[] _typed = new int[InputFrame.MaxChars];
    private int _typedCount;
    private bool _leftLatched;
    private bool _wheelUp;
    private bool _wheelDown;
    private bool _rightLatched;
    private int _virtualWidth;
    private int _virtualHeight;
    private Letterbox _letterbox;

    /// <summary>F9 went down: told between logic steps, so the replay file ends on a whole frame.</summary>
    public event Action? ReplayKeyPressed;

    /// <summary>Called once per drawn frame, after Raylib has polled the devices.</summary>
    public void Sample(Letterbox letterbox, int virtualWidth, int virtualHeight)
    {
        var replayKey = Raylib.IsKeyPressed(KeyboardKey.F9);

        _letterbox = letterbox;
        _virtualWidth = virtualWidth;
        _virtualHeight = virtualHeight;
        for (var i = 0; i < KeyMap.Length; i++)
        {
            if (IsWindowKey(i))
            {
                continue;
            }

            var chordKey = KeyMap[i].Key is Engine.Key.Control or Engine.Key.Shift;
            foreach (var k in KeyMap[i].Keys)
            {
                _keys.Sample(i, Raylib.IsKeyPressed(k), Raylib.IsKeyReleased(k), chordKey);
            }
        }

        // A held arrow or Tab repeats as the system repeats keys: the game sees it let go for one step and
        // pressed again, so the focus walks on while the key is held.
        for (var i = 0; i < KeyMap.Length; i++)
        {
            if (KeyMap[i].Key is Engine.Key.Up or Engine.Key.Down or Engine.Key.Left or Engine.Key.Right or Engine.Key.Tab)
            {
                foreach (var k in KeyMap[i].Keys)
                {
                    _keyRepeated[i] |= Raylib.IsKeyPressedRepeat(k);
                }
            }
        }

        int pressed;
        while ((pressed = Raylib.GetKeyPressed()) != 0)
        {
            replayKey |= pressed == (int)KeyboardKey.F9;
            LatchKey((KeyboardKey)pressed);
        }

        // Characters typed wait for the next step, as presses do; past a step's worth they are dropped.
        int typed;
        while ((typed = Raylib.GetCharPressed()) != 0)
        {
            if (_typedCount < _typed.Length)
            {
                _typed[_typedCount++] = typed;
            }
        }

        if (replayKey)
        {
            ReplayKeyPressed?.Invoke();
        }

        if (Raylib.IsGamepadAvailable(Pad))
        {
            foreach (var (key, button) in PadMap)
            {
                if (Raylib.IsGamepadButtonPressed(Pad, button))
                {
                    _padLatched[(int)key] = true;
                }
            }
        }

        var wheel = Raylib.GetMouseWheelMove();
        _wheelUp |= wheel > 0f;
        _wheelDown |= wheel < 0f;

        var right = Raylib.IsMouseButtonPressed(MouseButton.Right);
        _rightLatched |= right;
        _leftLatched |= Raylib.IsMouseButtonPressed(MouseButton.Left);
    }

    /// <summary>Alt+Enter, the desktop's other full-screen key: its Enter is the window's, never a button press.</summary>
    public static bool AltEnterPressed() =>
        (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))
        && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter));

    private static bool IsWindowKey(int i) =>
        KeyMap[i].Key == Engine.Key.Enter && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt));

    private void LatchKey(KeyboardKey key)
    {
        for (var i = 0; i < KeyMap.Length; i++)
        {
            if (Array.IndexOf(KeyMap[i].Keys, key) >= 0 && !IsWindowKey(i))
            {
                _keys.Press(i);
                return;
            }
        }
    }

    public void Poll(InputFrame frame, long frameNumber)
    {
        for (var i = 0; i < KeyMap.Length; i++)
        {
            var down = false;
            foreach (var k in KeyMap[i].Keys)
            {
                down |= Raylib.IsKeyDown(k) && !IsWindowKey(i);
            }

            var held = _keys.Take(i, down);

            if (_keyRepeated[i])
            {
                held = false;
                _keyRepeated[i] = false;
            }

            if (held)
            {
                frame.SetKey(KeyMap[i].Key, true);
            }
        }

        PollGamepad(frame);
        for (var c = 0; c < _typedCount; c++)
        {
            frame.TypeChar(_typed[c]);
        }

        _typedCount = 0;

        // A notch of the wheel is one press of its key, held for one step.
        frame.SetKey(Engine.Key.WheelUp, _wheelUp);
        frame.SetKey(Engine.Key.WheelDown, _wheelDown);
        _wheelUp = false;
        _wheelDown = false;

        var mouse = Raylib.GetMousePosition();
        frame.PointerPosition = _virtualWidth > 0 ? _letterbox.ToVirtual(mouse, _virtualWidth, _virtualHeight) : null;

        var left = Raylib.IsMouseButtonDown(MouseButton.Left) || _leftLatched;
        var right = Raylib.IsMouseButtonDown(MouseButton.Right) || _rightLatched;
        _leftLatched = false;
        _rightLatched = false;
        if (left && _virtualWidth > 0)
        {
            var at = _letterbox.ToVirtualClamped(mouse, _virtualWidth, _virtualHeight);
            frame.SetFinger(0, true, at);
            if (right)
            {
                frame.SetFinger(1, true, at);
            }
        }

        frame.Acceleration = new Vector3(Tilt(), 0f, 0f);
    }

    private void PollGamepad(InputFrame frame)
    {
        var pad = Raylib.IsGamepadAvailable(Pad);
        foreach (var (key, button) in PadMap)
        {
            if (_padLatched[(int)key] || (pad && Raylib.IsGamepadButtonDown(Pad, button)))
            {
                frame.SetKey(key, true);
            }
        }

        Array.Clear(_padLatched);
        if (!pad)
        {
            return;
        }

        var x = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX);
        var y = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY);
        if (x <= -StickStep)
        {
            frame.SetKey(Engine.Key.Left, true);
        }
        else if (x >= StickStep)
        {
            frame.SetKey(Engine.Key.Right, true);
        }

        if (y <= -StickStep)
        {
            frame.SetKey(Engine.Key.Up, true);
        }
        else if (y >= StickStep)
        {
            frame.SetKey(Engine.Key.Down, true);
        }
    }

    private static float Tilt()
    {
        var tilt = 0f;
        if (Raylib.IsKeyDown(KeyboardKey.Left))
        {
            tilt -= KeyTilt;
        }

        if (Raylib.IsKeyDown(KeyboardKey.Right))
        {
            tilt += KeyTilt;
        }

        if (Raylib.IsGamepadAvailable(Pad))
        {
            if (Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceLeft))
            {
                tilt -= KeyTilt;
            }

            if (Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceRight))
            {
                tilt += KeyTilt;
            }

            var stick = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX);
            if (MathF.Abs(stick) > StickDeadZone)
            {
                tilt += stick * KeyTilt;
            }
        }

        return Math.Clamp(tilt, -1f, 1f);
    }
}
