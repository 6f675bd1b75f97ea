using System.Numerics;
using System.Runtime.Intrinsics;

namespace MoonLeap.Engine;

/// <summary>
/// Blends and transforms that round the same way in every build. The library's <c>Lerp</c>, <c>Transform</c>
/// and matrix product use a multiply-add "estimate": one rounding where the processor fuses it, two where
/// it does not, so a build compiled for the baseline processor (or run with its newer instructions off)
/// paints other pixels than <c>dotnet run</c> on the same machine. These always fuse (in hardware, or in the
/// C library's exact fmaf), and give what the library gives on a processor with FMA.
/// </summary>
public static class ExactMath
{
    /// <summary><paramref name="a"/> × (1 − <paramref name="t"/>) + <paramref name="b"/> × <paramref name="t"/>, the product of the second term rounded first.</summary>
    public static float Lerp(float a, float b, float t) => MathF.FusedMultiplyAdd(a, 1f - t, b * t);

    /// <inheritdoc cref="Lerp(float, float, float)"/>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => new(Lerp(a.X, b.X, t), Lerp(a.Y, b.Y, t));

    /// <inheritdoc cref="Lerp(float, float, float)"/>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) =>
        Vector128.FusedMultiplyAdd(a.AsVector128Unsafe(), Vector128.Create(1f - t), b.AsVector128Unsafe() * t).AsVector3();

    /// <inheritdoc cref="Lerp(float, float, float)"/>
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) =>
        Vector128.FusedMultiplyAdd(a.AsVector128(), Vector128.Create(1f - t), b.AsVector128() * t).AsVector4();

    /// <summary><paramref name="v"/> turned by the rotation and scale of <paramref name="m"/> (its translation left out).</summary>
    public static Vector3 TransformNormal(Vector3 v, in Matrix4x4 m)
    {
        var r = Vector128.Create(m.M11, m.M12, m.M13, m.M14) * v.X;
        r = Vector128.FusedMultiplyAdd(Vector128.Create(m.M21, m.M22, m.M23, m.M24), Vector128.Create(v.Y), r);
        r = Vector128.FusedMultiplyAdd(Vector128.Create(m.M31, m.M32, m.M33, m.M34), Vector128.Create(v.Z), r);
        return r.AsVector3();
    }

    /// <summary>The matrix product <paramref name="a"/> × <paramref name="b"/>: <paramref name="a"/> applied first.</summary>
    public static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b)
    {
        var b1 = Vector128.Create(b.M11, b.M12, b.M13, b.M14);
        var b2 = Vector128.Create(b.M21, b.M22, b.M23, b.M24);
        var b3 = Vector128.Create(b.M31, b.M32, b.M33, b.M34);
        var b4 = Vector128.Create(b.M41, b.M42, b.M43, b.M44);
        var r1 = Row(a.M11, a.M12, a.M13, a.M14, b1, b2, b3, b4);
        var r2 = Row(a.M21, a.M22, a.M23, a.M24, b1, b2, b3, b4);
        var r3 = Row(a.M31, a.M32, a.M33, a.M34, b1, b2, b3, b4);
        var r4 = Row(a.M41, a.M42, a.M43, a.M44, b1, b2, b3, b4);
        return new Matrix4x4(
            r1[0], r1[1], r1[2], r1[3],
            r2[0], r2[1], r2[2], r2[3],
            r3[0], r3[1], r3[2], r3[3],
            r4[0], r4[1], r4[2], r4[3]);
    }

    private static Vector128<float> Row(float x, float y, float z, float w, Vector128<float> b1, Vector128<float> b2, Vector128<float> b3, Vector128<float> b4)
    {
        var r = b1 * x;
        r = Vector128.FusedMultiplyAdd(b2, Vector128.Create(y), r);
        r = Vector128.FusedMultiplyAdd(b3, Vector128.Create(z), r);
        return Vector128.FusedMultiplyAdd(b4, Vector128.Create(w), r);
    }
}
