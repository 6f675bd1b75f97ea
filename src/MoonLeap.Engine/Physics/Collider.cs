using System.Numerics;

namespace MoonLeap.Engine;

/// <summary>A 2D contact shape on an object. Sizes scale with the object's x/y scale.</summary>
public abstract class Collider : Component
{
    /// <summary>Offset of the shape's centre from the object's position, in unscaled units.</summary>
    public Vector2 offset { get; set; }

    /// <summary>A trigger reports trigger contacts instead of collision contacts.</summary>
    public bool isTrigger { get; set; }

    public bool enabled { get; set; } = true;

    // Filled by the contact pass once per step: the pass mark, the body that owns this shape, the world shape.
    internal int _contactMark;
    internal RigidBody? _body;
    internal float _cx;
    internal float _cy;
    internal float _radius;
    internal float _minX;
    internal float _minY;
    internal float _maxX;
    internal float _maxY;

    /// <summary>The rigid body on this object or the nearest parent, or null.</summary>
    public RigidBody? attachedRigidbody
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                var body = t.gameObject.GetComponent<RigidBody>();
                if (body != null)
                {
                    return body;
                }
            }

            return null;
        }
    }

    /// <summary>World centre of the shape.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var p = transform.position;
            var s = transform.lossyScale;
            return new Vector2(p.X + offset.X * s.X, p.Y + offset.Y * s.Y);
        }
    }

    /// <summary>Works out the world shape into the cached fields, for one contact pass.</summary>
    internal void PrepareForPass()
    {
        var t = transform;
        var p = t.position;
        var s = t.lossyScale;
        _cx = p.X + offset.X * s.X;
        _cy = p.Y + offset.Y * s.Y;
        HalfExtents(s, out var hx, out var hy);
        _radius = hx;
        _minX = _cx - hx;
        _maxX = _cx + hx;
        _minY = _cy - hy;
        _maxY = _cy + hy;
    }

    /// <summary>Half width and half height of the shape at a world scale (a circle's radius twice).</summary>
    internal abstract void HalfExtents(System.Numerics.Vector3 scale, out float halfWidth, out float halfHeight);

    /// <summary>Overlap of the shapes cached by <see cref="PrepareForPass"/>.</summary>
    internal bool OverlapsCached(Collider other)
    {
        var aCircle = this is CircleCollider;
        var bCircle = other is CircleCollider;
        if (aCircle && bCircle)
        {
            var dx = _cx - other._cx;
            var dy = _cy - other._cy;
            var r = _radius + other._radius;
            return dx * dx + dy * dy <= r * r;
        }

        if (aCircle || bCircle)
        {
            var c = aCircle ? this : other;
            var b = aCircle ? other : this;
            var nx = Math.Clamp(c._cx, b._minX, b._maxX) - c._cx;
            var ny = Math.Clamp(c._cy, b._minY, b._maxY) - c._cy;
            return nx * nx + ny * ny <= c._radius * c._radius;
        }

        // Both boxes: the bounds already overlap when the broad phase hands the pair over.
        return _minX <= other._maxX && other._minX <= _maxX && _minY <= other._maxY && other._minY <= _maxY;
    }

    internal override void ResetCopiedState()
    {
        _contactMark = 0;
        _body = null;
    }

    /// <summary>World-space bounds: min x, min y, max x, max y.</summary>
    internal abstract void GetBounds(out float minX, out float minY, out float maxX, out float maxY);

    internal abstract bool Overlaps(Collider other);

    internal static bool CircleCircle(CircleCollider a, CircleCollider b)
    {
        var d = a.WorldCenter - b.WorldCenter;
        var r = a.WorldRadius + b.WorldRadius;
        return d.LengthSquared() <= r * r;
    }

    internal static bool CircleBox(CircleCollider c, BoxCollider b)
    {
        var center = c.WorldCenter;
        b.GetBounds(out var minX, out var minY, out var maxX, out var maxY);
        var cx = Math.Clamp(center.X, minX, maxX);
        var cy = Math.Clamp(center.Y, minY, maxY);
        var dx = center.X - cx;
        var dy = center.Y - cy;
        var r = c.WorldRadius;
        return dx * dx + dy * dy <= r * r;
    }

    internal static bool BoxBox(BoxCollider a, BoxCollider b)
    {
        a.GetBounds(out var aMinX, out var aMinY, out var aMaxX, out var aMaxY);
        b.GetBounds(out var bMinX, out var bMinY, out var bMaxX, out var bMaxY);
        return aMinX <= bMaxX && bMinX <= aMaxX && aMinY <= bMaxY && bMinY <= aMaxY;
    }
}
