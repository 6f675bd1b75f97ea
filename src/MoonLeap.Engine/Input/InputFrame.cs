using System.Numerics;

namespace MoonLeap.Engine;

/// <summary>What an input source reports for one frame: the raw device state, before phases are worked out.</summary>
public sealed class InputFrame
{
    internal const int MaxFingers = 4;
    internal readonly bool[] FingerDown = new bool[MaxFingers];
    internal readonly Vector2[] FingerPosition = new Vector2[MaxFingers];
    internal readonly bool[] KeyHeld = new bool[Enum.GetValues<Key>().Length];

    /// <summary>No hand types more characters than this within one logic frame; the rest are dropped.</summary>
    public const int MaxChars = 16;

    internal readonly int[] Chars = new int[MaxChars];
    internal int CharCount;

    /// <summary>Where the pointer is (for hover), in virtual screen pixels, y up; null when it is outside.</summary>
    public Vector2? PointerPosition { get; set; }

    /// <summary>Device acceleration; x tilts the ball.</summary>
    public Vector3 Acceleration { get; set; }

    /// <summary>Puts finger n (0 or 1) down at a screen position, or lifts it.</summary>
    public void SetFinger(int finger, bool down, Vector2 position = default)
    {
        if ((uint)finger >= MaxFingers)
        {
            return;
        }

        FingerDown[finger] = down;
        if (down)
        {
            FingerPosition[finger] = position;
        }
    }

    public void SetKey(Key key, bool held) => KeyHeld[(int)key] = held;

    /// <summary>A character typed before this frame (a Unicode code point); one that is not text is ignored.</summary>
    public void TypeChar(int codePoint)
    {
        if (CharCount < MaxChars && IsText(codePoint))
        {
            Chars[CharCount++] = codePoint;
        }
    }

    /// <summary>A code point that can stand in a line of text: no control character, no lone surrogate half.</summary>
    public static bool IsText(int codePoint) =>
        codePoint is >= 0x20 and <= 0x10FFFF and not (>= 0x7F and <= 0x9F) and not (>= 0xD800 and <= 0xDFFF);

    /// <summary>
    /// The touches were taken away (the window lost focus with a button held): fingers that were down are
    /// reported once in phase Canceled, and a finger still down counts as a new touch from the next frame.
    /// </summary>
    public void CancelTouches() => TouchesCanceled = true;

    internal bool TouchesCanceled;

    internal void Clear()
    {
        Array.Clear(FingerDown);
        Array.Clear(KeyHeld);
        PointerPosition = null;
        Acceleration = Vector3.Zero;
        TouchesCanceled = false;
        CharCount = 0;
    }
}
