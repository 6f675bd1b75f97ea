using System.Numerics;
using MoonLeap.Engine;
using Raylib_cs;

namespace MoonLeap.Desktop;

/// <summary>
/// The desktop's mouse, keyboard and gamepad as the phone's touches, keys and tilt. The left mouse button
/// is finger 0; the right button held together with it is finger 1. Arrow keys and the gamepad's left
/// stick tilt the "phone" (acceleration x).
/// Raylib polls the devices once per drawn frame, and a drawn frame may run no logic step or several:
/// presses are latched until the next step, so a quick click or tap is never lost between steps.
/// A key stroke so quick that it went down and up within one drawn frame leaves no "down" state;
/// Raylib's queue of pressed keys still tells of it.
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
    };

    private readonly bool[] _keyLatched = new bool[KeyMap.Length];
    private bool _leftLatched;
    private bool _rightLatched;
    private int _virtualWidth;
    private int _virtualHeight;
    private Letterbox _letterbox;

    /// <summary>Called once per drawn frame, after Raylib has polled the devices.</summary>
    public void Sample(Letterbox letterbox, int virtualWidth, int virtualHeight)
    {
        _letterbox = letterbox;
        _virtualWidth = virtualWidth;
        _virtualHeight = virtualHeight;
        for (var i = 0; i < KeyMap.Length; i++)
        {
            foreach (var k in KeyMap[i].Keys)
            {
                if (Raylib.IsKeyPressed(k))
                {
                    _keyLatched[i] = true;
                }
            }
        }

        int pressed;
        while ((pressed = Raylib.GetKeyPressed()) != 0)
        {
            LatchKey((KeyboardKey)pressed);
        }

        var right = Raylib.IsMouseButtonPressed(MouseButton.Right);
        _rightLatched |= right;
        _leftLatched |= Raylib.IsMouseButtonPressed(MouseButton.Left);
    }

    private void LatchKey(KeyboardKey key)
    {
        for (var i = 0; i < KeyMap.Length; i++)
        {
            if (Array.IndexOf(KeyMap[i].Keys, key) >= 0)
            {
                _keyLatched[i] = true;
                return;
            }
        }
    }

    public void Poll(InputFrame frame, long frameNumber)
    {
        for (var i = 0; i < KeyMap.Length; i++)
        {
            var held = _keyLatched[i];
            foreach (var k in KeyMap[i].Keys)
            {
                held |= Raylib.IsKeyDown(k);
            }

            frame.SetKey(KeyMap[i].Key, held);
            _keyLatched[i] = false;
        }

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

        if (Raylib.IsGamepadAvailable(0))
        {
            var stick = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            if (MathF.Abs(stick) > StickDeadZone)
            {
                tilt += stick * KeyTilt;
            }
        }

        return Math.Clamp(tilt, -1f, 1f);
    }
}
