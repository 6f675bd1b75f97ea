using System.Numerics;

namespace MoonLeap.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen. Screen positions are in pixels of the virtual screen, origin bottom left, y up.</summary>
public readonly record struct Touch(int fingerId, TouchPhase phase, Vector2 position);
