using System.Collections;

namespace MoonLeap.Engine;

/// <summary>
/// A timed routine owned by a behaviour; see <see cref="Behaviour.StartCoroutine"/>. A routine may yield
/// null (next frame), a <see cref="WaitForSeconds"/> (game time), another <see cref="Routine"/> (until it ends)
/// or a <see cref="SceneLoad"/> (until it is done); anything else waits one frame.
/// </summary>
public sealed class Routine
{
    // Game time is a multiple of the step; this keeps float wait lengths from missing their step by rounding.
    private const double WakeTolerance = 1e-6;

    private readonly IEnumerator _body;
    private double _wakeAt;
    private object? _waitFor;
    private long _lastFrame = -1;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _body = body;
    }

    public Behaviour Owner { get; }

    public bool IsFinished { get; private set; }

    public void Stop() => IsFinished = true;

    /// <summary>Runs the routine up to its next yield if it is due. Returns false once it has finished.</summary>
    internal bool Advance(double now, long frame)
    {
        if (IsFinished)
        {
            return false;
        }

        if (!Owner.gameObject.activeInHierarchy)
        {
            IsFinished = true;
            return false;
        }

        if (frame == _lastFrame)
        {
            // Started or already resumed this frame: a one-frame wait ends at the next one.
            return true;
        }

        if (now + WakeTolerance < _wakeAt)
        {
            return true;
        }

        switch (_waitFor)
        {
            case Routine inner when !inner.IsFinished:
            case SceneLoad { isDone: false, Failed: false }:
                return true;
        }

        _lastFrame = frame;
        _waitFor = null;
        bool more;
        try
        {
            more = _body.MoveNext();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"routine of {Owner.GetType().Name} on {Owner.gameObject.name}");
            more = false;
        }

        if (!more || IsFinished)
        {
            IsFinished = true;
            return false;
        }

        var current = _body.Current;
        _wakeAt = current is WaitForSeconds w ? now + w.Seconds : 0;
        if (current is Routine or SceneLoad)
        {
            _waitFor = current;
        }

        return true;
    }
}
