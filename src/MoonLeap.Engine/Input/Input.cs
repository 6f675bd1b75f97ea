/*
 * Forwards each query to the current host's InputState, looked up anew on every call; with no
 * host, the counts, keys and tilt read as zero or not pressed.
 */
using System.Numerics;

namespace MoonLeap.Engine;

/// <summary>Static view of the running host's input, for behaviours.</summary>
public static class Input
{
    private static InputState? State => Host.Current?.Input;

    public static int touchCount => State?.touchCount ?? 0;

    /// <summary>
    /// Throws with no host, so check that index is below touchCount first.
    /// </summary>
    public static Touch GetTouch(int index) => State!.GetTouch(index);

    public static bool GetKeyDown(Key key) => State?.GetKeyDown(key) ?? false;

    public static bool GetKey(Key key) => State?.GetKey(key) ?? false;

    public static int charCount => State?.charCount ?? 0;

    public static int GetChar(int index) => State!.GetChar(index);

    public static Vector3 acceleration => State?.acceleration ?? Vector3.Zero;
}
