/*
 * Compares ExactMath with the platform's vector and matrix functions bit for bit, and checks that
 * its blends hit their ends exactly. Same does the comparing, four lanes at a time, so shorter
 * results are padded or repeated to fill a Vector4. No host is needed, so the class stays outside
 * the OneAtATime collection.
 */
using System.Numerics;
using System.Runtime.Intrinsics.Arm;
using System.Runtime.Intrinsics.X86;

namespace MoonLeap.Engine.Tests;

public sealed class ExactMathTests
{
    /// <summary>
    /// Raw bits are stricter than ==: 0 and -0 differ here, and a NaN matches itself.
    /// </summary>
    private static uint Bits(float f) => BitConverter.SingleToUInt32Bits(f);

    private static void Same(Vector4 expected, Vector4 actual, string what)
    {
        for (var i = 0; i < 4; i++)
        {
            Assert.True(Bits(expected[i]) == Bits(actual[i]), $"{what}, lane {i}: {expected[i]:R} expected, {actual[i]:R} given");
        }
    }

    /// <summary>
    /// Where the processor fuses multiply-adds, the library's blends and products round as ours do: the
    /// pictures painted under dotnet run on such a machine stay what they were before the switch.
    /// </summary>
    [Fact]
    public void On_a_processor_with_fma_the_library_gives_the_same_bits()
    {
        // Without fused multiply-add the library may round differently, so there is nothing to
        // compare.
        if (!Fma.IsSupported && !AdvSimd.IsSupported)
        {
            return;
        }

        // A fixed seed repeats the same inputs on each run, so a failure can be reproduced.
        var rng = new Random(3);
        float F() => (float)(rng.NextDouble() * 200 - 100);
        for (var i = 0; i < 2000; i++)
        {
            var a = new Vector4(F(), F(), F(), F());
            var b = new Vector4(F(), F(), F(), F());
            var t = (float)rng.NextDouble();
            Same(Vector4.Lerp(a, b, t), ExactMath.Lerp(a, b, t), "Vector4.Lerp");
            Same(new Vector4(Vector3.Lerp(a.AsVector3(), b.AsVector3(), t), 0f), new Vector4(ExactMath.Lerp(a.AsVector3(), b.AsVector3(), t), 0f), "Vector3.Lerp");
            Same(new Vector4(float.Lerp(a.X, b.X, t)), new Vector4(ExactMath.Lerp(a.X, b.X, t)), "float.Lerp");

            var m = Matrix4x4.CreateRotationZ(F()) * Matrix4x4.CreateRotationY(F());
            // The changed entries keep the matrices from being plain rotations and scales, whose
            // many zeros would hide rounding differences.
            m.M11 += F();
            m.M23 = F();
            var n = Matrix4x4.CreateScale(F(), F(), F()) * Matrix4x4.CreateRotationX(F());
            n.M41 = F();
            n.M14 = F();
            Same(new Vector4(Vector3.TransformNormal(a.AsVector3(), m), 0f), new Vector4(ExactMath.TransformNormal(a.AsVector3(), m), 0f), "TransformNormal");
            var product = m * n;
            var ours = ExactMath.Multiply(m, n);
            for (var row = 0; row < 4; row++)
            {
                Same(new Vector4(product[row, 0], product[row, 1], product[row, 2], product[row, 3]),
                    new Vector4(ours[row, 0], ours[row, 1], ours[row, 2], ours[row, 3]), $"matrix product, row {row}");
            }
        }
    }

    [Theory]
    [InlineData(-3.25f, 17.5f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(1e-30f, -1e30f)]
    public void A_blend_starts_and_ends_exactly_at_its_ends(float a, float b)
    {
        Assert.Equal(a, ExactMath.Lerp(a, b, 0f));
        Assert.Equal(b, ExactMath.Lerp(a, b, 1f));
        Assert.Equal(new Vector3(a, b, a), ExactMath.Lerp(new Vector3(a, b, a), new Vector3(b, a, b), 0f));
        // This covers both directions. In the last row one lane runs from -1e30 to 1e-30, where a
        // + (b - a) * t would give 0 at t = 1 because the small end is lost in the subtraction.
        Assert.Equal(new Vector4(b, a, b, a), ExactMath.Lerp(new Vector4(a, b, a, b), new Vector4(b, a, b, a), 1f));
    }
}
