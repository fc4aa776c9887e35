/*
 * Gives the math tests float comparisons that allow for rounding. The overloads of Near take
 * scalars, vectors and matrices, and SameRotation compares rotations by the angle between them.
 */
using Engine;

namespace Engine.Tests.Math;

/// <summary>Tolerant comparisons with readable failure messages.</summary>
internal static class MathAssert
{
    /// <summary>
    /// A NaN result fails, since a comparison with NaN is false.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance = 1e-4f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The tolerance limits the length of the difference, not each component: an error of 1e-4 on
    /// all three axes is about 1.7e-4 long and fails.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected.ToString("F5")}, got {actual.ToString("F5")}");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected.ToString("F5")}, got {actual.ToString("F5")}");
    }

    /// <summary>Same rotation (q and -q are the same rotation).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        float angle = Quaternion.Angle(expected, actual);
        Assert.True(angle <= toleranceDegrees, $"expected {expected}, got {actual} ({angle}° apart)");
    }

    /// <summary>
    /// Here the tolerance applies to each element by itself, and the first one outside it ends the
    /// check.
    /// </summary>
    public static void Near(Matrix4x4 expected, Matrix4x4 actual, float tolerance = 1e-4f)
    {
        for (int i = 0; i < 16; i++)
        {
            Assert.True(MathF.Abs(expected[i] - actual[i]) <= tolerance, $"element {i}: expected\n{expected}got\n{actual}");
        }
    }
}
