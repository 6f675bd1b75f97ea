namespace MoonLeap.Engine;

/// <summary>
/// Finds pairs of colliders that began to touch this step and tells both sides.
/// Broad phase: sweep and prune along the axis the shapes spread over most, on an array kept nearly sorted
/// between steps (insertion sort), with a check on the other axis before the exact shape test. A pair is reported once when it begins to touch and again only after
/// it has separated. Pairs where neither side has a rigid body report nothing, nor do two shapes of one body.
/// New pairs are told in order of the colliders' creation ids (lower pair first), so a replay gives the same
/// order. Colliders that are disabled, inactive or waiting to be destroyed take no part; an object that an
/// earlier callback deactivates or destroys is told nothing more in this pass, and its later pairs are dropped.
/// </summary>
internal sealed class ContactPass
{
    private const int InitialCapacity = 256;

    // The other axis must be this much wider before the sweep turns to it.
    private const float AxisSwitchRatio = 1.5f;

    // The sweep works on these packed copies of the shapes' extents, so its inner loop stays in one array.
    private Entry[] _entries = new Entry[InitialCapacity];
    private bool _sweepY;
    private int _count;
    private int _passMark;
    private HashSet<long> _touching = new(512);
    private HashSet<long> _touchingNext = new(512);
    private readonly List<Pair> _began = new(64);
    private readonly Collision _collisionA = new();
    private readonly Collision _collisionB = new();
    private static readonly Comparison<Pair> s_byKey = static (x, y) => x.Key.CompareTo(y.Key);

    private readonly record struct Pair(Collider A, Collider B, long Key);

    /// <summary>A shape in the sweep: its extent along the sweep axis (start, end) and across it (low, high).</summary>
    private struct Entry
    {
        public float Start;
        public float End;
        public float Low;
        public float High;
        public Collider Collider;
    }

    private sealed class ByStart : IComparer<Entry>
    {
        public static readonly ByStart Instance = new();

        public int Compare(Entry x, Entry y) => x.Start.CompareTo(y.Start);
    }

    /// <summary>Pairs whose bounds overlapped in the last pass (for tests and the bench).</summary>
    public int LastCandidateCount { get; private set; }

    /// <summary>Pairs touching after the last pass.</summary>
    public int TouchingCount => _touching.Count;

    public void Run(Scene? active, Scene persistent)
    {
        Gather(active, persistent);
        SortAndBound();
        FindPairs();
        Report();
    }

    private void Gather(Scene? active, Scene persistent)
    {
        var needed = persistent.Colliders.Count + (active?.Colliders.Count ?? 0);
        if (_entries.Length < needed)
        {
            Array.Resize(ref _entries, Math.Max(needed, _entries.Length * 2));
        }

        // Keep last step's order for colliders still present so the insertion sort has little to do.
        _passMark++;
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            var c = _entries[i].Collider;
            if (c._contactMark != _passMark && IsLive(c))
            {
                c._contactMark = _passMark;
                _entries[n++].Collider = c;
            }
        }

        n = AddNew(persistent, n);
        if (active != null)
        {
            n = AddNew(active, n);
        }

        Array.Clear(_entries, n, _count > n ? _count - n : 0);
        _count = n;
    }

    private int AddNew(Scene scene, int n)
    {
        var list = scene.Colliders;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c._contactMark != _passMark && c._listedIn == scene && IsLive(c))
            {
                c._contactMark = _passMark;
                _entries[n++].Collider = c;
            }
        }

        return n;
    }

    private static bool IsLive(Collider c)
    {
        var obj = c.gameObject;
        return c.enabled && obj.activeInHierarchy && obj.scene != null && !obj.IsLeaving;
    }

    private static RigidBody? FindBody(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var components = t.gameObject._components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody body)
                {
                    return body;
                }
            }
        }

        return null;
    }

    private void SortAndBound()
    {
        var entries = _entries;
        float loX = float.MaxValue, hiX = float.MinValue, loY = float.MaxValue, hiY = float.MinValue;
        for (var i = 0; i < _count; i++)
        {
            var c = entries[i].Collider;
            c.PrepareForPass();
            c._body = FindBody(c);
            loX = MathF.Min(loX, c._cx);
            hiX = MathF.Max(hiX, c._cx);
            loY = MathF.Min(loY, c._cy);
            hiY = MathF.Max(hiY, c._cy);
        }

        // Sweep along the axis the shapes are spread over most (a climbing course is tall and narrow);
        // switch only on a clear difference, since a switch costs a full sort.
        var spreadX = hiX - loX;
        var spreadY = hiY - loY;
        var switched = false;
        if (_sweepY ? spreadX > spreadY * AxisSwitchRatio : spreadY > spreadX * AxisSwitchRatio)
        {
            _sweepY = !_sweepY;
            switched = true;
        }

        for (var i = 0; i < _count; i++)
        {
            ref var e = ref entries[i];
            var c = e.Collider;
            if (_sweepY)
            {
                e.Start = c._minY;
                e.End = c._maxY;
                e.Low = c._minX;
                e.High = c._maxX;
            }
            else
            {
                e.Start = c._minX;
                e.End = c._maxX;
                e.Low = c._minY;
                e.High = c._maxY;
            }
        }

        if (switched)
        {
            Array.Sort(entries, 0, _count, ByStart.Instance);
            return;
        }

        // Last step's order is nearly right: insertion sort does little work.
        for (var i = 1; i < _count; i++)
        {
            var e = entries[i];
            var j = i - 1;
            while (j >= 0 && entries[j].Start > e.Start)
            {
                entries[j + 1] = entries[j];
                j--;
            }

            entries[j + 1] = e;
        }
    }

    private void FindPairs()
    {
        _touchingNext.Clear();
        _began.Clear();
        var candidates = 0;
        var entries = _entries;
        var count = _count;
        for (var i = 0; i < count; i++)
        {
            ref var ea = ref entries[i];
            for (var j = i + 1; j < count; j++)
            {
                ref var eb = ref entries[j];
                if (eb.Start > ea.End)
                {
                    break;
                }

                if (eb.Low > ea.High || eb.High < ea.Low)
                {
                    continue;
                }

                var a = ea.Collider;
                var b = eb.Collider;
                if (a.gameObject == b.gameObject)
                {
                    continue;
                }

                candidates++;
                if ((a._body == null && b._body == null) || a._body == b._body || !a.OverlapsCached(b))
                {
                    continue;
                }

                var (lo, hi) = a.InstanceId < b.InstanceId ? (a, b) : (b, a);
                var key = ((long)lo.InstanceId << 32) | (uint)hi.InstanceId;
                _touchingNext.Add(key);
                if (!_touching.Contains(key))
                {
                    _began.Add(new Pair(lo, hi, key));
                }
            }
        }

        LastCandidateCount = candidates;
        (_touching, _touchingNext) = (_touchingNext, _touching);
    }

    private void Report()
    {
        if (_began.Count == 0)
        {
            return;
        }

        _began.Sort(s_byKey);
        for (var i = 0; i < _began.Count; i++)
        {
            // A pair whose side left the world in an earlier callback is gone. Once a pair is being told, each side
            // hears it while that side itself is still there: a coin that switches itself off when picked up
            // still lets the ball hear of it, but an enemy that the ball's callback switched off hears nothing.
            var pair = _began[i];
            var a = pair.A;
            var b = pair.B;
            if (!IsLive(a) || !IsLive(b))
            {
                continue;
            }

            var trigger = a.isTrigger || b.isTrigger;
            Tell(a, b, trigger, _collisionA);
            if (IsLive(b))
            {
                Tell(b, a, trigger, _collisionB);
            }
        }

        _began.Clear();
    }

    private static void Tell(Collider self, Collider other, bool trigger, Collision collision)
    {
        var obj = self.gameObject;
        collision.collider = other;
        var components = obj._components;
        for (var c = 0; c < components.Count; c++)
        {
            if (components[c] is not Behaviour b || !b.isActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (trigger)
                {
                    b.OnTriggerEnter(other);
                }
                else
                {
                    b.OnCollisionEnter(collision);
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{b.GetType().Name}.{(trigger ? "OnTriggerEnter" : "OnCollisionEnter")} on {obj.name}");
            }

            if (!IsLive(self))
            {
                return;
            }
        }
    }

    public void Clear()
    {
        _touching.Clear();
        _touchingNext.Clear();
        Array.Clear(_entries, 0, _count);
        _count = 0;
    }
}
