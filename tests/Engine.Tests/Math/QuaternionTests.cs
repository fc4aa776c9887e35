/*
 * Checks that quaternions follow the left-handed convention, the z, x, y order of Euler angles and
 * the 0 to 360 range when they are read back. Because q and -q are one rotation and several Euler
 * triples can describe it, results are mostly compared by their effect on a vector or by the angle
 * between rotations, not by components. Tables feed the axis and look-direction theories.
 */
using Engine;

namespace Engine.Tests.Math;

public class QuaternionTests
{
    /// <summary>
    /// The last row also needs the axis to be normalised, as (1, 1, 1) has length 1.73. A third of
    /// a turn about that diagonal cycles the axes, taking x to y.
    /// </summary>
    public static TheoryData<float, Vector3, Vector3, Vector3> AxisRotations => new()
    {
        // angle, axis, input, expected: positive angles turn clockwise looking along the axis (left-handed).
        { 90f, Vector3.up, Vector3.forward, Vector3.right },
        { 90f, Vector3.up, Vector3.right, Vector3.back },
        { -90f, Vector3.up, Vector3.forward, Vector3.left },
        { 90f, Vector3.right, Vector3.forward, Vector3.down },
        { 90f, Vector3.right, Vector3.up, Vector3.forward },
        { 90f, Vector3.forward, Vector3.right, Vector3.up },
        { 90f, Vector3.forward, Vector3.up, Vector3.left },
        { 180f, Vector3.up, Vector3.forward, Vector3.back },
        { 45f, Vector3.up, Vector3.forward, new Vector3(0.70710678f, 0f, 0.70710678f) },
        { 120f, new Vector3(1f, 1f, 1f), Vector3.right, Vector3.up },
    };

    [Theory]
    [MemberData(nameof(AxisRotations))]
    public void AngleAxis_rotates_left_handed(float angle, Vector3 axis, Vector3 input, Vector3 expected)
    {
        MathAssert.Near(expected, Quaternion.AngleAxis(angle, axis) * input);
        // the matrix of the same rotation agrees with the quaternion
        MathAssert.Near(expected, Matrix4x4.Rotate(Quaternion.AngleAxis(angle, axis)).MultiplyVector(input));
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        // The right-hand factor acts first, so this product reads z, then x, then y.
        Quaternion expected = Quaternion.AngleAxis(40f, Vector3.up) * Quaternion.AngleAxis(30f, Vector3.right) *
                              Quaternion.AngleAxis(50f, Vector3.forward);
        MathAssert.SameRotation(expected, Quaternion.Euler(30f, 40f, 50f));

        // z first: roll the right vector up, then pitch (no effect on it), then yaw 90° turns up stays up
        MathAssert.Near(Vector3.up, Quaternion.Euler(0f, 90f, 90f) * Vector3.right);
        // x first would give a different answer: pitching forward down, then yawing it, then rolling it
        MathAssert.Near(Vector3.right, Quaternion.Euler(0f, 90f, 0f) * Vector3.forward);
        // The 90° pitch takes forward to down, and the yaw about up leaves down where it is.
        // Yawing first would give right instead.
        MathAssert.Near(Vector3.down, Quaternion.Euler(90f, 90f, 0f) * Vector3.forward);
    }

    /// <summary>
    /// Negative angles come back with 360 added, and full turns vanish. A pitch past 90° cannot be
    /// read back as such: (100, 0, 0) returns as the equal rotation (80, 180, 180).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(-30f, 0f, 0f, 330f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, 0f, -45f, 0f, 0f, 315f)]
    [InlineData(370f, 720f, -360f, 10f, 0f, 0f)]
    [InlineData(100f, 0f, 0f, 80f, 180f, 180f)]
    [InlineData(10f, 200f, 300f, 10f, 200f, 300f)]
    [InlineData(0f, 180f, 0f, 0f, 180f, 0f)]
    [InlineData(-10f, -20f, -30f, 350f, 340f, 330f)]
    [InlineData(89.5f, 10f, 0f, 89.5f, 10f, 0f)]
    public void EulerAngles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        Vector3 e = Quaternion.Euler(x, y, z).eulerAngles;
        // The upper bound catches a tiny negative angle that wraps to 360 itself instead of 0.
        Assert.InRange(e.x, 0f, 359.9999f);
        Assert.InRange(e.y, 0f, 359.9999f);
        Assert.InRange(e.z, 0f, 359.9999f);
        MathAssert.Near(new Vector3(ex, ey, ez), e, 0.01f);
        MathAssert.SameRotation(Quaternion.Euler(x, y, z), Quaternion.Euler(e));
    }

    /// <summary>
    /// At a pitch of ±90° yaw and roll turn about the same line, so just their combination can be
    /// recovered. The reading puts it all in y and leaves z at 0: (90, 0, 40) is the same rotation
    /// as (90, 320, 0).
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(-90f, 30f, 0f)]
    [InlineData(90f, 0f, 40f)]
    public void EulerAngles_at_gimbal_lock_still_give_the_same_rotation(float x, float y, float z)
    {
        Quaternion q = Quaternion.Euler(x, y, z);
        Vector3 e = q.eulerAngles;
        // The tolerance is wider than the default because near the pole a small rounding error in
        // the quaternion becomes a much larger one in the pitch.
        MathAssert.SameRotation(q, Quaternion.Euler(e), 0.05f);
        Assert.Equal(0f, e.z);
    }

    /// <summary>
    /// Includes directions parallel to up, where up cannot settle the roll, and some that are not
    /// of unit length.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookDirections => new()
    {
        { Vector3.forward, Vector3.up },
        { Vector3.right, Vector3.up },
        { Vector3.left, Vector3.up },
        { Vector3.back, Vector3.up },
        { new Vector3(1f, 2f, 3f), Vector3.up },
        { new Vector3(0f, -1f, 1f), Vector3.up },
        { Vector3.up, Vector3.up },
        { Vector3.down, Vector3.up },
        { Vector3.forward, Vector3.right },
    };

    [Theory]
    [MemberData(nameof(LookDirections))]
    public void LookRotation_turns_forward_onto_the_direction_with_up_in_its_plane(Vector3 direction, Vector3 up)
    {
        Quaternion q = Quaternion.LookRotation(direction, up);
        MathAssert.Near(direction.normalized, q * Vector3.forward);
        Vector3 right = q * Vector3.right;
        // Right must be perpendicular to up, which keeps the view from rolling. The second
        // condition excuses directions parallel to up, whose cross product with it is zero.
        Assert.True(MathF.Abs(Vector3.Dot(right, up)) < 1e-4f || Vector3.Cross(direction, up).sqrMagnitude < 1e-8f);
        // The squared components must sum to 1, or the result would not be a pure rotation.
        MathAssert.Near(1f, new Vector3(q.x, q.y, q.z).sqrMagnitude + q.w * q.w);
    }

    [Fact]
    public void LookRotation_right_equals_yaw_of_90()
    {
        MathAssert.SameRotation(Quaternion.Euler(0f, 90f, 0f), Quaternion.LookRotation(Vector3.right));
        // A zero direction gives no heading, and the answer is identity rather than NaN.
        MathAssert.SameRotation(Quaternion.identity, Quaternion.LookRotation(Vector3.zero));
    }

    [Fact]
    public void Inverse_undoes_the_rotation()
    {
        Quaternion q = Quaternion.Euler(12f, 34f, 56f);
        Vector3 v = new(1f, -2f, 3f);
        MathAssert.Near(v, Quaternion.Inverse(q) * (q * v));
        MathAssert.SameRotation(Quaternion.identity, q * Quaternion.Inverse(q));
        // Checks the other order of the product, and does so through the type's own == operator.
        Assert.True(Quaternion.Inverse(q) * q == Quaternion.identity);
    }

    [Fact]
    public void Slerp_halfway_and_shorter_arc()
    {
        Quaternion a = Quaternion.identity, b = Quaternion.Euler(0f, 90f, 0f);
        MathAssert.SameRotation(Quaternion.Euler(0f, 45f, 0f), Quaternion.Slerp(a, b, 0.5f));
        MathAssert.SameRotation(b, Quaternion.Slerp(a, b, 2f)); // clamped
        // -b is the same rotation: the interpolation takes the short way, not the 315° way round
        Quaternion negB = new(-b.x, -b.y, -b.z, -b.w);
        MathAssert.SameRotation(Quaternion.Euler(0f, 45f, 0f), Quaternion.Slerp(a, negB, 0.5f));
        // Lerp matches Slerp here because halfway is the symmetric point; at other fractions the
        // two differ slightly.
        MathAssert.SameRotation(Quaternion.Euler(0f, 45f, 0f), Quaternion.Lerp(a, negB, 0.5f));
    }

    [Fact]
    public void FromToRotation_angle_and_angle_axis_round_trip()
    {
        Quaternion q = Quaternion.FromToRotation(Vector3.up, Vector3.right);
        MathAssert.Near(Vector3.right, q * Vector3.up);
        MathAssert.Near(90f, Quaternion.Angle(Quaternion.identity, q), 0.01f);
        // Opposite vectors have a zero cross product, so the axis has to be picked some other way.
        // Many axes are valid, so the test looks only at where up lands.
        MathAssert.Near(Vector3.down, Quaternion.FromToRotation(Vector3.up, Vector3.down) * Vector3.up);

        // The axis goes in with length 2 and must come out with length 1, the angle unaffected.
        Quaternion.AngleAxis(70f, new Vector3(0f, 0f, 2f)).ToAngleAxis(out float angle, out Vector3 axis);
        MathAssert.Near(70f, angle, 0.01f);
        MathAssert.Near(Vector3.forward, axis);
    }

    [Fact]
    public void Equality_is_tolerant()
    {
        Quaternion q = Quaternion.Euler(10f, 20f, 30f);
        Quaternion almost = Quaternion.Euler(10f, 20f, 30.0001f);
        Assert.True(q == almost);
        // One degree shifts the dot product of two unit quaternions by only about 4e-5, so a loose
        // tolerance on it would call these equal.
        Assert.True(q != Quaternion.Euler(10f, 20f, 31f));
    }
}
