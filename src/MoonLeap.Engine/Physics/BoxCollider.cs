/*
 * Turns size and the transform's scale into world extents: HalfExtents feeds the cached contact
 * pass, while GetBounds recomputes them on each call for the direct overlap tests.
 */
using System.Numerics;

namespace MoonLeap.Engine;

/// <summary>An axis-aligned box.</summary>
public sealed class BoxCollider : Collider
{
    public Vector2 size { get; set; } = Vector2.One;

    internal override void HalfExtents(Vector3 scale, out float halfWidth, out float halfHeight)
    {
        halfWidth = MathF.Abs(size.X * scale.X) * 0.5f;
        halfHeight = MathF.Abs(size.Y * scale.Y) * 0.5f;
    }

    internal override void GetBounds(out float minX, out float minY, out float maxX, out float maxY)
    {
        var c = WorldCenter;
        var s = transform.lossyScale;
        // Abs keeps min at or below max under a mirrored scale, as Math.Clamp in CircleBox
        // requires: size 2 at scale -3 gives 3.
        var hx = MathF.Abs(size.X * s.X) * 0.5f;
        var hy = MathF.Abs(size.Y * s.Y) * 0.5f;
        minX = c.X - hx;
        minY = c.Y - hy;
        maxX = c.X + hx;
        maxY = c.Y + hy;
    }

    internal override bool Overlaps(Collider other) => other switch
    {
        CircleCollider c => CircleBox(c, this),
        BoxCollider b => BoxBox(this, b),
        _ => false,
    };
}
