namespace MoonLeap.Engine;

/// <summary>
/// Finds pairs of colliders that began to touch this frame and tells both sides.
/// Broad phase: sweep and prune on x over an array kept nearly sorted between frames (insertion sort).
/// A pair is reported once when it begins to touch; it is reported again only after it has separated.
/// Pairs where neither side has a rigid body report nothing. New pairs are told in order of the
/// colliders' creation ids, lower id first, so a replay gives the same order.
/// </summary>
internal sealed class ContactPass
{
    private Collider[] _sorted = new Collider[256];
    private float[] _minX = new float[256];
    private float[] _maxX = new float[256];
    private float[] _minY = new float[256];
    private float[] _maxY = new float[256];
    private int _count;
    private HashSet<long> _touching = new(512);
    private HashSet<long> _touchingNext = new(512);
    private readonly List<(Collider A, Collider B, long Key)> _began = new(64);
    private readonly Collision _collisionA = new();
    private readonly Collision _collisionB = new();
    private readonly Comparison<(Collider A, Collider B, long Key)> _byKey = static (x, y) => x.Key.CompareTo(y.Key);

    public int LastCandidateCount { get; private set; }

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
            var size = Math.Max(needed, _sorted.Length * 2);
            var old = _sorted;
            _sorted = new Collider[size];
            Array.Copy(old, _sorted, _count);
            _minX = new float[size];
            _maxX = new float[size];
            _minY = new float[size];
            _maxY = new float[size];
        }

        // Keep last frame's order for colliders still present so the insertion sort has little to do.
        _frameMark++;
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            var c = _sorted[i];
            if (c._contactMark != _frameMark && IsLive(c))
            {
                c._contactMark = _frameMark;
                _sorted[n++] = c;
            }
        }

        n = AddNew(persistent, n);
        if (active != null)
        {
            n = AddNew(active, n);
        }

        for (var i = n; i < _count; i++)
        {
            _sorted[i] = null!;
        }

        _count = n;
    }

    private int _frameMark;

    private int AddNew(Scene scene, int n)
    {
        var list = scene.Colliders;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c._contactMark != _frameMark && IsLive(c))
            {
                c._contactMark = _frameMark;
                _sorted[n++] = c;
            }
        }

        return n;
    }

    private static bool IsLive(Collider c) => c.enabled && !c.gameObject.IsDestroyed && c.gameObject.activeInHierarchy && c.gameObject.scene != null;

    private void SortAndBound()
    {
        for (var i = 0; i < _count; i++)
        {
            _sorted[i].GetBounds(out _minX[i], out _minY[i], out _maxX[i], out _maxY[i]);
        }

        for (var i = 1; i < _count; i++)
        {
            var c = _sorted[i];
            float a = _minX[i], b = _maxX[i], cMinY = _minY[i], cMaxY = _maxY[i];
            var j = i - 1;
            while (j >= 0 && _minX[j] > a)
            {
                _sorted[j + 1] = _sorted[j];
                _minX[j + 1] = _minX[j];
                _maxX[j + 1] = _maxX[j];
                _minY[j + 1] = _minY[j];
                _maxY[j + 1] = _maxY[j];
                j--;
            }

            _sorted[j + 1] = c;
            _minX[j + 1] = a;
            _maxX[j + 1] = b;
            _minY[j + 1] = cMinY;
            _maxY[j + 1] = cMaxY;
        }
    }

    private void FindPairs()
    {
        _touchingNext.Clear();
        _began.Clear();
        var candidates = 0;
        for (var i = 0; i < _count; i++)
        {
            var a = _sorted[i];
            var aMaxX = _maxX[i];
            for (var j = i + 1; j < _count && _minX[j] <= aMaxX; j++)
            {
                if (_minY[j] > _maxY[i] || _maxY[j] < _minY[i])
                {
                    continue;
                }

                var b = _sorted[j];
                if (a.gameObject == b.gameObject)
                {
                    continue;
                }

                candidates++;
                if (a.attachedRigidbody == null && b.attachedRigidbody == null)
                {
                    continue;
                }

                if (!a.Overlaps(b))
                {
                    continue;
                }

                var (lo, hi) = a.InstanceId < b.InstanceId ? (a, b) : (b, a);
                var key = ((long)lo.InstanceId << 32) | (uint)hi.InstanceId;
                _touchingNext.Add(key);
                if (!_touching.Contains(key))
                {
                    _began.Add((lo, hi, key));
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

        _began.Sort(_byKey);
        for (var i = 0; i < _began.Count; i++)
        {
            var (a, b, _) = _began[i];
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
    }

    private static void Tell(Collider self, Collider other, bool trigger, Collision collision)
    {
        var obj = self.gameObject;
        collision.collider = other;
        for (var c = 0; c < obj._components.Count; c++)
        {
            if (obj._components[c] is not Behaviour b || !b.isActiveAndEnabled)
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

            if (!obj.activeInHierarchy || !other.gameObject.activeInHierarchy)
            {
                return;
            }
        }
    }

    public void Forget(GameObject obj)
    {
        // Pairs of a destroyed object drop out at the next pass, since it is no longer live.
    }

    public void Clear()
    {
        _touching.Clear();
        _touchingNext.Clear();
        for (var i = 0; i < _count; i++)
        {
            _sorted[i] = null!;
        }

        _count = 0;
    }
}
