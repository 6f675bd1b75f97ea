using System.Collections;

namespace MoonLeap.Engine;

/// <summary>A timed routine owned by a behaviour; see <see cref="Behaviour.StartCoroutine"/>.</summary>
public sealed class Routine
{
    private readonly IEnumerator _body;
    private double _wakeAt;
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

        if (frame == _lastFrame)
        {
            // Started or already resumed this frame: a one-frame wait ends at the next one.
            return true;
        }

        if (!Owner.gameObject.activeInHierarchy)
        {
            IsFinished = true;
            return false;
        }

        if (now + 1e-9 < _wakeAt)
        {
            return true;
        }

        _lastFrame = frame;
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

        _wakeAt = _body.Current is WaitForSeconds w ? now + w.Seconds : 0;
        return true;
    }
}
