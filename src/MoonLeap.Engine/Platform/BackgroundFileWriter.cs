namespace MoonLeap.Engine;

/// <summary>
/// Writes one file off the main thread. The caller hands over the file's whole new content and returns at
/// once (the bytes are copied into a buffer the writer owns, so nothing is allocated once it has grown);
/// a worker of the thread pool then writes it. Content handed over while an earlier one waits replaces it:
/// only the newest is written, and an older one is never written after a newer one. Quitting waits for the
/// last write with <see cref="WaitForAll"/>.
/// </summary>
public sealed class BackgroundFileWriter : IThreadPoolWorkItem
{
    /// <summary>How long quitting waits for the last writes: far longer than any sound disk needs.</summary>
    public static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(10);

    private static readonly object s_busyLock = new();
    private static readonly List<BackgroundFileWriter> s_busy = new();

    private readonly object _gate = new();
    private readonly Write _write;
    private byte[] _pending = new byte[4096];
    private byte[] _current = new byte[4096];
    private int _pendingLength;
    private long _pendingNumber;
    private bool _hasPending;
    private bool _scheduled;
    private long _handedOver;
    private long _finished;

    /// <param name="name">What is written, for log lines ("the save").</param>
    /// <param name="write">Writes one content on the worker; <paramref name="write"/> reports its own failures.</param>
    public BackgroundFileWriter(string name, Write write)
    {
        Name = name;
        _write = write;
    }

    /// <summary>Writes the file's whole content; <paramref name="number"/> counts the hand-overs from 1, for log lines.</summary>
    public delegate void Write(ReadOnlySpan<byte> content, long number);

    public string Name { get; }

    /// <summary>Contents handed over and never written because a newer one came first.</summary>
    public long Superseded { get; private set; }

    /// <summary>Hands over the file's new content; returns its number.</summary>
    public long Submit(ReadOnlySpan<byte> content)
    {
        lock (_gate)
        {
            if (_hasPending)
            {
                Superseded++;
            }

            if (_pending.Length < content.Length)
            {
                _pending = new byte[Math.Max(content.Length, _pending.Length * 2)];
            }

            content.CopyTo(_pending);
            _pendingLength = content.Length;
            _pendingNumber = ++_handedOver;
            _hasPending = true;
            if (!_scheduled)
            {
                _scheduled = true;
                lock (s_busyLock)
                {
                    s_busy.Add(this);
                }

                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            }

            return _pendingNumber;
        }
    }

    /// <summary>Waits until everything handed over so far is written (or superseded and its successor written).</summary>
    public bool WaitUntilWritten(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            var target = _handedOver;
            while (_finished < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left))
                {
                    return _finished >= target;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// Waits for every writer that still has something to write: the call that quitting makes (window closed,
    /// quit from the menu, the end of a run, a tool's end). Returns false, with a log line, if a disk is too slow.
    /// </summary>
    public static bool WaitForAll(TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? QuitWait);
        BackgroundFileWriter[] busy;
        lock (s_busyLock)
        {
            busy = s_busy.ToArray();
        }

        var all = true;
        foreach (var writer in busy)
        {
            var left = deadline - DateTime.UtcNow;
            if (!writer.WaitUntilWritten(left > TimeSpan.Zero ? left : TimeSpan.Zero))
            {
                all = false;
                Log.Warning($"{writer.Name} is still being written; quitting without waiting longer (the file on disk is the previous whole one)");
            }
        }

        return all;
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            int length;
            long number;
            lock (_gate)
            {
                if (!_hasPending)
                {
                    _scheduled = false;
                    lock (s_busyLock)
                    {
                        s_busy.Remove(this);
                    }

                    Monitor.PulseAll(_gate);
                    return;
                }

                (_pending, _current) = (_current, _pending);
                length = _pendingLength;
                number = _pendingNumber;
                _hasPending = false;
            }

            try
            {
                _write(_current.AsSpan(0, length), number);
            }
            catch (Exception e)
            {
                Log.Exception(e, Name + " writer");
            }

            lock (_gate)
            {
                _finished = number;
                Monitor.PulseAll(_gate);
            }
        }
    }
}
