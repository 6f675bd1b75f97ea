namespace MoonLeap.Engine;

/// <summary>
/// Finds pairs of colliders that began to touch this step and tells both sides.
/// Broad phase: sweep and prune on x over an array kept nearly sorted between steps (insertion sort), with a
/// y check before the exact shape test. A pair is reported once when it begins to touch and again only after
/// it has separated. Pairs where neither side has a rigid body report nothing, nor do two shapes of one body.
/// New pairs are told in order of the colliders' creation ids (lower pair first), so a replay gives the same
/// order. Colliders that are disabled, inactive or waiting to be destroyed take no part; an object that an
/// earlier callback deactivates or destroys is told nothing more in this pass.
/// </summary>
internal sealed class ContactPass
{
    private const int InitialCapacity = 256;

    private Collider[] _sorted = new Collider[InitialCapacity];
    private int _count;
    private int _passMark;
    private HashSet<long> _touching = new(512);
    private HashSet<long> _touchingNext = new(512);
    private readonly List<Pair> _began = new(64);
    private readonly Collision _collisionA = new();
    private readonly Collision _collisionB = new();
    private static readonly Comparison<Pair> s_byKey = static (x, y) => x.Key.CompareTo(y.Key);

    private readonly record struct Pair(Collider A, Collider B, long Key);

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
        if (_sorted.Length < needed)
        {
            Array.Resize(ref _sorted, Math.Max(needed, _sorted.Length * 2));
        }

        // Keep last step's order for colliders still present so the insertion sort has little to do.
        _passMark++;
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            var c = _sorted[i];
            if (c._contactMark != _passMark && IsLive(c))
            {
                c._contactMark = _passMark;
                _sorted[n++] = c;
            }
        }

        n = AddNew(persistent, n);
        if (active != null)
        {
            n = AddNew(active, n);
        }

        Array.Clear(_sorted, n, _count > n ? _count - n : 0);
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
                _sorted[n++] = c;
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
            var body = t.gameObject.GetComponent<RigidBody>();
            if (body != null)
            {
                return body;
            }
        }

        return null;
    }

    private void SortAndBound()
    {
        var sorted = _sorted;
        for (var i = 0; i < _count; i++)
        {
            var c = sorted[i];
            c.PrepareForPass();
            c._body = FindBody(c);
        }

        for (var i = 1; i < _count; i++)
        {
            var c = sorted[i];
            var key = c._minX;
            var j = i - 1;
            while (j >= 0 && sorted[j]._minX > key)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }

            sorted[j + 1] = c;
        }
    }

    private void FindPairs()
    {
        _touchingNext.Clear();
        _began.Clear();
        var candidates = 0;
        var sorted = _sorted;
        for (var i = 0; i < _count; i++)
        {
            var a = sorted[i];
            var aMaxX = a._maxX;
            for (var j = i + 1; j < _count; j++)
            {
                var b = sorted[j];
                if (b._minX > aMaxX)
                {
                    break;
                }

                if (b._minY > a._maxY || b._maxY < a._minY || a.gameObject == b.gameObject)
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
            var pair = _began[i];
            var a = pair.A;
            var b = pair.B;
            if (!IsLive(a) || !IsLive(b))
            {
                continue;
            }

            var trigger = a.isTrigger || b.isTrigger;
            Tell(a, b, trigger, _collisionA);
            if (!IsLive(a) || !IsLive(b))
            {
                continue;
            }

            Tell(b, a, trigger, _collisionB);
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

            if (!IsLive(self) || !IsLive(other))
            {
                return;
            }
        }
    }

    public void Clear()
    {
        _touching.Clear();
        _touchingNext.Clear();
        Array.Clear(_sorted, 0, _count);
        _count = 0;
    }
}
