/*
 * Gives a circle's extents two ways: HalfExtents feeds the shape PrepareForPass caches, while
 * WorldRadius, worked out on each call, serves GetBounds and the direct overlap tests.
 */
namespace MoonLeap.Engine;

public sealed class CircleCollider : Collider
{
    public float radius { get; set; } = 0.5f;

    /// <summary>Radius scaled by the larger of the object's x and y scales.</summary>
    public float WorldRadius
    {
        get
        {
            var s = transform.lossyScale;
            // Radius 0.5 at scale (-2, 1) gives 1.
            return radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    internal override void HalfExtents(System.Numerics.Vector3 scale, out float halfWidth, out float halfHeight)
    {
        // PrepareForPass keeps only the half width as the cached radius, so both outputs must
        // match.
        halfWidth = halfHeight = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
    }

    internal override void GetBounds(out float minX, out float minY, out float maxX, out float maxY)
    {
        var c = WorldCenter;
        var r = WorldRadius;
        minX = c.X - r;
        minY = c.Y - r;
        maxX = c.X + r;
        maxY = c.Y + r;
    }

    internal override bool Overlaps(Collider other) => other switch
    {
        CircleCollider c => CircleCircle(this, c),
        BoxCollider b => CircleBox(this, b),
        _ => false,
    };
}
