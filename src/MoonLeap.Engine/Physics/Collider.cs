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

    internal int _contactMark;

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
