using System.Numerics;
using System.Runtime.CompilerServices;

namespace MoonLeap.Game;

/// <summary>Distance functions of the shapes the art is made of, and ways to combine them (pixels, y down).</summary>
internal static class Shapes
{
    public static Sdf Circle(float cx, float cy, float r) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => Len(x - cx, y - cy) - r;

    public static Sdf Ring(float cx, float cy, float r, float thickness) =>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Abs(Len(x - cx, y - cy) - r) - thickness * 0.5f;

    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        // Scaled-circle distance: exact enough for the gently squashed ellipses we draw.
        var dx = (x - cx) / rx;
        var dy = (y - cy) / ry;
        var k = Len(dx, dy);
        return (k - 1f) * MathF.Min(rx, ry);
    };

    /// <summary>A box of half sizes hw, hh centred at cx, cy with corners rounded by r.</summary>
    public static Sdf RoundRect(float cx, float cy, float hw, float hh, float r) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        var qx = MathF.Abs(x - cx) - hw + r;
        var qy = MathF.Abs(y - cy) - hh + r;
        return Len(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    };

    public static Sdf Rect(float x0, float y0, float x1, float y1) =>
        RoundRect((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, (x1 - x0) * 0.5f, (y1 - y0) * 0.5f, 0f);

    /// <summary>A line from a to b with round caps, <paramref name="width"/> across.</summary>
    public static Sdf Line(float ax, float ay, float bx, float by, float width) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        var pax = x - ax;
        var pay = y - ay;
        var bax = bx - ax;
        var bay = by - ay;
        var h = Math.Clamp((pax * bax + pay * bay) / (bax * bax + bay * bay), 0f, 1f);
        return Len(pax - bax * h, pay - bay * h) - width * 0.5f;
    };

    /// <summary>Round-capped lines through the points in turn.</summary>
    public static Sdf Polyline(float width, params float[] xy)
    {
        var parts = new Sdf[xy.Length / 2 - 1];
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i] = Line(xy[i * 2], xy[i * 2 + 1], xy[i * 2 + 2], xy[i * 2 + 3], width);
        }

        return Union(parts);
    }

    /// <summary>A closed polygon given as x, y pairs (any winding).</summary>
    public static Sdf Polygon(params float[] xy)
    {
        var n = xy.Length / 2;
        var pts = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            pts[i] = new Vector2(xy[i * 2], xy[i * 2 + 1]);
        }

        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var p = new Vector2(x, y);
            var d = Vector2.DistanceSquared(p, pts[0]);
            var s = 1f;
            for (int i = 0, j = n - 1; i < n; j = i, i++)
            {
                var e = pts[j] - pts[i];
                var w = p - pts[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
                d = MathF.Min(d, Vector2.Dot(b, b));
                var c1 = p.Y >= pts[i].Y;
                var c2 = p.Y < pts[j].Y;
                var c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                {
                    s = -s;
                }
            }

            return s * MathF.Sqrt(d);
        };
    }

    /// <summary>A star with <paramref name="points"/> tips between the inner and outer radius, first tip up.</summary>
    public static Sdf Star(float cx, float cy, float outer, float inner, int points, float turn = 0f)
    {
        var xy = new float[points * 4];
        for (var i = 0; i < points * 2; i++)
        {
            var a = -MathF.PI / 2f + turn + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            xy[i * 2] = cx + MathF.Cos(a) * r;
            xy[i * 2 + 1] = cy + MathF.Sin(a) * r;
        }

        return Polygon(xy);
    }

    /// <summary>An arc of a ring from angle a0 to a1 (radians, 0 = right, clockwise on screen), round caps.</summary>
    public static Sdf Arc(float cx, float cy, float r, float width, float a0, float a1) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        var a = MathF.Atan2(y - cy, x - cx);
        var mid = (a0 + a1) * 0.5f;
        var half = (a1 - a0) * 0.5f;
        var rel = Wrap(a - mid);
        if (MathF.Abs(rel) <= half)
        {
            return MathF.Abs(Len(x - cx, y - cy) - r) - width * 0.5f;
        }

        var e0 = new Vector2(cx + MathF.Cos(a0) * r, cy + MathF.Sin(a0) * r);
        var e1 = new Vector2(cx + MathF.Cos(a1) * r, cy + MathF.Sin(a1) * r);
        var p = new Vector2(x, y);
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - width * 0.5f;
    };

    public static Sdf Union(params Sdf[] parts) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        var d = float.MaxValue;
        foreach (var s in parts)
        {
            d = MathF.Min(d, s(x, y));
        }

        return d;
    };

    public static Sdf Subtract(Sdf a, params Sdf[] cut) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        var d = a(x, y);
        foreach (var s in cut)
        {
            d = MathF.Max(d, -s(x, y));
        }

        return d;
    };

    public static Sdf Intersect(Sdf a, Sdf b) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Max(a(x, y), b(x, y));

    /// <summary>The shape's outline only, <paramref name="width"/> across.</summary>
    public static Sdf Outline(Sdf a, float width) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Abs(a(x, y)) - width * 0.5f;

    /// <summary>The shape turned by <paramref name="angle"/> radians about (cx, cy).</summary>
    public static Sdf Rotate(Sdf a, float cx, float cy, float angle)
    {
        var c = MathF.Cos(-angle);
        var s = MathF.Sin(-angle);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var dx = x - cx;
            var dy = y - cy;
            return a(cx + dx * c - dy * s, cy + dx * s + dy * c);
        };
    }

    private static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);

    private static float Wrap(float a)
    {
        while (a > MathF.PI)
        {
            a -= MathF.Tau;
        }

        while (a < -MathF.PI)
        {
            a += MathF.Tau;
        }

        return a;
    }
}
