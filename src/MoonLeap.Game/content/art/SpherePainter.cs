using System.Numerics;
using System.Runtime.CompilerServices;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>What a planet's surface shows at one point: colour, glow, shine and a tilt of the normal.</summary>
internal struct SurfacePoint
{
    public Vector3 Albedo;
    public Vector3 Emission;
    public float Gloss;
    public Vector3 Bump;
}

/// <summary>The surface at a point of the unit sphere (planet space, y along the axis).</summary>
internal delegate SurfacePoint Surface(Vector3 p);

/// <summary>A ring around a planet, in planet radii, seen a little from above.</summary>
internal sealed class RingLook
{
    public float Inner = 1.15f;
    public float Outer = 1.32f;

    /// <summary>How flat the ring looks: height over width of its ellipse.</summary>
    public float Squash = 0.3f;

    /// <summary>Turn of the ring in the picture, radians (positive turns clockwise on screen).</summary>
    public float Angle = -0.3f;

    /// <summary>Straight RGBA across the ring, t from 0 (inner edge) to 1 (outer edge).</summary>
    public Func<float, Vector4> Color = _ => new Vector4(1f, 1f, 1f, 0.6f);
}

internal sealed class SphereLook
{
    public required Surface Surface;
    public Vector3 Atmosphere = new(0.6f, 0.8f, 1f);

    /// <summary>How much the atmosphere tints the rim (0 to 1).</summary>
    public float Rim = 0.4f;

    /// <summary>Width of the soft glow outside the disc, in radii, and its strength.</summary>
    public float Halo = 0.07f;
    public float HaloStrength = 0.45f;

    /// <summary>Number of light rays in the halo (0 for a plain glow).</summary>
    public int Rays;

    public float Ambient = 0.32f;

    /// <summary>Light wrapping round the terminator: higher is softer.</summary>
    public float Wrap = 0.3f;

    /// <summary>Axis tilt in the picture and turn about the axis, radians.</summary>
    public float Tilt = 0.35f;
    public float Spin;
    public RingLook? Ring;

    /// <summary>Direction the light comes from (towards the viewer is +z); upper left by default.</summary>
    public Vector3 Light = Vector3.Normalize(new Vector3(-0.55f, 0.6f, 0.62f));
}

/// <summary>Draws lit spheres: planets and moons with bands, craters, rings and atmospheres.</summary>
internal static class SpherePainter
{
    public static void Paint(ArtCanvas c, float cx, float cy, float radius, SphereLook look)
    {
        if (look.Halo > 0f && look.HaloStrength > 0f)
        {
            PaintHalo(c, cx, cy, radius, look);
        }

        if (look.Ring != null)
        {
            PaintRing(c, cx, cy, radius, look.Ring, front: false);
        }

        PaintBody(c, cx, cy, radius, look);
        if (look.Ring != null)
        {
            PaintRing(c, cx, cy, radius, look.Ring, front: true);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PaintHalo(ArtCanvas c, float cx, float cy, float radius, SphereLook look)
    {
        var outer = radius * (1f + look.Halo);
        var x0 = (int)MathF.Floor(cx - outer);
        var x1 = (int)MathF.Ceiling(cx + outer);
        var y0 = (int)MathF.Floor(cy - outer);
        var y1 = (int)MathF.Ceiling(cy + outer);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var dx = x + 0.5f - cx;
                var dy = y + 0.5f - cy;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var t = (d - radius * 0.98f) / (outer - radius * 0.98f);
                if (t <= 0f || t >= 1f)
                {
                    continue;
                }

                var a = (1f - t) * (1f - t) * look.HaloStrength;
                if (look.Rays > 0)
                {
                    var ang = MathF.Atan2(dy, dx);
                    var ray = MathF.Pow(0.5f + 0.5f * MathF.Cos(ang * look.Rays), 6f);
                    a = (1f - t) * (1f - t) * (1f - t) * look.HaloStrength * (0.35f + 0.65f * ray) * 1.2f;
                }

                c.Over(x, y, look.Atmosphere, a);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PaintBody(ArtCanvas c, float cx, float cy, float radius, SphereLook look)
    {
        var m = ExactMath.Multiply(Matrix4x4.CreateRotationZ(look.Tilt), Matrix4x4.CreateRotationY(look.Spin));
        var lp = ExactMath.TransformNormal(Vector3.Normalize(look.Light), m);
        var vp = ExactMath.TransformNormal(Vector3.UnitZ, m);
        var half = Vector3.Normalize(lp + vp);
        var x0 = (int)MathF.Floor(cx - radius - 1);
        var x1 = (int)MathF.Ceiling(cx + radius + 1);
        var y0 = (int)MathF.Floor(cy - radius - 1);
        var y1 = (int)MathF.Ceiling(cy + radius + 1);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var u = (x + 0.5f - cx) / radius;
                var v = -(y + 0.5f - cy) / radius;
                var r = MathF.Sqrt(u * u + v * v);
                var cov = Math.Clamp(0.5f - (r - 1f) * radius, 0f, 1f);
                if (cov <= 0f)
                {
                    continue;
                }

                if (r > 0.999f)
                {
                    u *= 0.999f / r;
                    v *= 0.999f / r;
                }

                var z = MathF.Sqrt(MathF.Max(0f, 1f - u * u - v * v));
                var p = ExactMath.TransformNormal(new Vector3(u, v, z), m);
                var s = look.Surface(p);
                var n = s.Bump == Vector3.Zero ? p : Vector3.Normalize(p + s.Bump);

                var geo = Vector3.Dot(p, lp);
                var diff = Vector3.Dot(n, lp);
                var lit = Math.Clamp((diff + look.Wrap) / (1f + look.Wrap), 0f, 1f);
                lit *= Smooth(-0.45f, 0.25f, geo) * 0.85f + 0.15f;
                var col = s.Albedo * (look.Ambient + (1f - look.Ambient) * lit * 1.08f);
                if (s.Gloss > 0f)
                {
                    var spec = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, half)), 36f) * s.Gloss;
                    col += new Vector3(spec);
                }

                col += s.Emission;
                var fres = MathF.Pow(1f - z, 2.2f);
                col = ExactMath.Lerp(col, look.Atmosphere, Math.Clamp(fres * look.Rim * (0.3f + 0.7f * Math.Clamp(geo + 0.4f, 0f, 1f)), 0f, 1f));
                c.Over(x, y, Vector3.Clamp(col, Vector3.Zero, Vector3.One), cov);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PaintRing(ArtCanvas c, float cx, float cy, float radius, RingLook ring, bool front)
    {
        var cos = MathF.Cos(-ring.Angle);
        var sin = MathF.Sin(-ring.Angle);
        var ext = radius * ring.Outer + 2;
        var x0 = (int)MathF.Floor(cx - ext);
        var x1 = (int)MathF.Ceiling(cx + ext);
        var y0 = (int)MathF.Floor(cy - ext);
        var y1 = (int)MathF.Ceiling(cy + ext);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var dx = x + 0.5f - cx;
                var dy = y + 0.5f - cy;
                var rx = dx * cos - dy * sin;
                var ry = dx * sin + dy * cos;
                if ((ry > 0f) != front)
                {
                    continue;
                }

                var rho = MathF.Sqrt(rx * rx + ry / ring.Squash * (ry / ring.Squash)) / radius;
                if (rho < ring.Inner - 0.05f || rho > ring.Outer + 0.05f)
                {
                    continue;
                }

                // The ring's edges are thinnest in pixels where it is squashed most.
                var edgePx = radius * (0.35f + 0.65f * MathF.Abs(rx) / MathF.Max(1f, MathF.Sqrt(rx * rx + ry * ry)));
                var cov = Math.Clamp(MathF.Min(rho - ring.Inner, ring.Outer - rho) * edgePx + 0.5f, 0f, 1f);
                if (cov <= 0f)
                {
                    continue;
                }

                var t = (rho - ring.Inner) / (ring.Outer - ring.Inner);
                var col = ring.Color(Math.Clamp(t, 0f, 1f));

                // The far half is dimmed a touch: it is lit from behind the planet's shadow side.
                var shade = front ? 1f : 0.8f;
                c.Over(x, y, new Vector3(col.X, col.Y, col.Z) * shade, col.W * cov);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Smooth(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}

/// <summary>Bowl-shaped craters scattered over a sphere, with raised rims, for rocky worlds.</summary>
internal sealed class CraterField
{
    private readonly Vector3[] _centres;
    private readonly float[] _radii;
    private readonly float _depth;

    public CraterField(uint seed, int count, float minRadius, float maxRadius, float depth = 1f)
    {
        var rng = new ArtRandom(seed);
        _centres = new Vector3[count];
        _radii = new float[count];
        _depth = depth;
        for (var i = 0; i < count; i++)
        {
            _centres[i] = rng.OnSphere();

            // Many small craters, few large ones.
            var t = rng.Next();
            _radii[i] = minRadius + (maxRadius - minRadius) * t * t;
        }
    }

    /// <summary>Darkens crater floors, lightens rims and tilts the normal into the bowls.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Apply(Vector3 p, ref SurfacePoint s)
    {
        for (var i = 0; i < _centres.Length; i++)
        {
            var o = p - _centres[i];
            var r = _radii[i];
            var d2 = o.LengthSquared();
            if (d2 >= r * r * 1.69f)
            {
                continue;
            }

            var d = MathF.Sqrt(d2) / r;
            var tangent = o - Vector3.Dot(o, p) * p;
            var tl = tangent.Length();
            if (tl > 1e-5f)
            {
                tangent /= tl;
            }

            float slope;
            if (d < 1f)
            {
                slope = 2f * d * 0.35f;
                s.Albedo *= 0.78f + 0.12f * d;
            }
            else
            {
                var k = 1f - (d - 1f) / 0.3f;
                slope = -0.5f * k;
                s.Albedo *= 1f + 0.12f * k;
            }

            s.Bump -= tangent * slope * _depth;
        }
    }
}
