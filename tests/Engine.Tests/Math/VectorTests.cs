/*
 * Covers the vector types along with Color, Color32, Rect and Bounds. Exact asserts are used where
 * the arithmetic has an exact float result or the value must match to the bit, and MathAssert
 * where rounding enters. Several cases sit right on a limit, such as a shared edge, an
 * interpolation past its end or a vector too short to normalise, since that is where a change
 * would show first.
 */
using Engine;

namespace Engine.Tests.Math;

public class VectorTests
{
    [Fact]
    public void Cross_of_right_and_up_is_forward()
    {
        // Swapping the operands flips the sign, as the next assert shows.
        Assert.Equal(Vector3.forward, Vector3.Cross(Vector3.right, Vector3.up));
        Assert.Equal(Vector3.back, Vector3.Cross(Vector3.up, Vector3.right));
        Assert.Equal(Vector3.right, Vector3.Cross(Vector3.up, Vector3.forward));
    }

    [Fact]
    public void Equality_is_approximate_but_hash_and_Equals_are_exact()
    {
        Vector3 a = new(1f, 2f, 3f);
        // The z values differ by about 1e-6, a few float steps: near enough for == but not for
        // Equals. Two vectors can therefore be == and still be different dictionary keys. A gap of
        // 1e-4 is too much for == as well.
        Vector3 b = new(1f, 2f, 3.000001f);
        Assert.True(a == b);
        Assert.False(a.Equals(b));
        Assert.True(a != new Vector3(1f, 2f, 3.0001f));
        Assert.True(new Vector2(1f, 1f) == new Vector2(1f, 1.000001f));
        Assert.True(Color.red == new Color(1f, 0f, 0.000001f, 1f));
    }

    [Fact]
    public void Lengths_normalisation_and_angles()
    {
        Vector3 v = new(3f, 0f, 4f);
        Assert.Equal(5f, v.magnitude);
        Assert.Equal(25f, v.sqrMagnitude);
        MathAssert.Near(new Vector3(0.6f, 0f, 0.8f), v.normalized);
        // A vector this short normalises to zero instead of being blown up to unit length.
        Assert.Equal(Vector3.zero, new Vector3(1e-7f, 0f, 0f).normalized);
        MathAssert.Near(90f, Vector3.Angle(Vector3.right, Vector3.forward));
        // The sign follows the cross product against the axis: right cross back points up, against
        // the given down, hence -90.
        MathAssert.Near(-90f, Vector3.SignedAngle(Vector3.right, Vector3.back, Vector3.down));
        MathAssert.Near(90f, Vector3.SignedAngle(Vector3.forward, Vector3.right, Vector3.up));
        MathAssert.Near(5f, Vector3.Distance(Vector3.zero, v));
        // Project keeps the part along x and ProjectOnPlane, below, the rest; the two add up to v.
        MathAssert.Near(new Vector3(3f, 0f, 0f), Vector3.Project(v, Vector3.right));
        MathAssert.Near(new Vector3(1f, 1f, 0f), Vector3.Reflect(new Vector3(1f, -1f, 0f), Vector3.up));
        MathAssert.Near(new Vector3(0f, 0f, 4f), Vector3.ProjectOnPlane(v, Vector3.right));
    }

    [Fact]
    public void Interpolation_and_stepping()
    {
        MathAssert.Near(new Vector3(5f, 0f, 0f), Vector3.Lerp(Vector3.zero, new Vector3(10f, 0f, 0f), 0.5f));
        // Lerp holds the fraction to 0..1, so 3 ends at the target, while LerpUnclamped goes on to
        // 30.
        MathAssert.Near(new Vector3(10f, 0f, 0f), Vector3.Lerp(Vector3.zero, new Vector3(10f, 0f, 0f), 3f));
        MathAssert.Near(new Vector3(30f, 0f, 0f), Vector3.LerpUnclamped(Vector3.zero, new Vector3(10f, 0f, 0f), 3f));
        MathAssert.Near(new Vector3(2f, 0f, 0f), Vector3.MoveTowards(Vector3.zero, new Vector3(10f, 0f, 0f), 2f));
        // A step of 20 over a distance of 10 stops at the target.
        MathAssert.Near(new Vector3(10f, 0f, 0f), Vector3.MoveTowards(Vector3.zero, new Vector3(10f, 0f, 0f), 20f));
        // Slerp turns the direction and keeps the length at 1; a straight Lerp would give (0.5, 0,
        // 0.5), which is shorter.
        MathAssert.Near(new Vector3(0.70710678f, 0f, 0.70710678f), Vector3.Slerp(Vector3.right, Vector3.forward, 0.5f));
        MathAssert.Near(new Vector3(6f, 8f, 18f), Vector3.Scale(new Vector3(3f, 4f, 6f), new Vector3(2f, 2f, 3f)));
        MathAssert.Near(new Vector2(1f, 2f), (Vector2)new Vector3(1f, 2f, 3f));
    }

    [Fact]
    public void ToString_uses_two_decimals_and_invariant_culture()
    {
        // The decimal point must not depend on the culture of the machine running the test.
        Assert.Equal("(1.00, 2.50, -3.00)", new Vector3(1f, 2.5f, -3f).ToString());
        Assert.Equal("(0.50, 1.00)", new Vector2(0.5f, 1f).ToString());
        Assert.Equal("RGBA(1.000, 0.000, 0.000, 1.000)", Color.red.ToString());
    }

    [Fact]
    public void Colors_convert_between_float_and_byte_channels()
    {
        // Channels are limited to 1 before scaling, so alpha 2 becomes 255, and 0.5 * 255 = 127.5
        // rounds to 128.
        Color32 c = new Color(1f, 0.5f, 0f, 2f);
        Assert.Equal(new Color32(255, 128, 0, 255), c);
        // The way back divides by 255: 51 / 255 = 0.2.
        Color back = new Color32(255, 0, 51, 255);
        Assert.True(back == new Color(1f, 0f, 0.2f, 1f));
        // Saturation and value are above zero on purpose of the round trip: a grey or black colour
        // has no hue to recover.
        Color.RGBToHSV(Color.HSVToRGB(0.3f, 0.5f, 0.8f), out float h, out float s, out float v);
        MathAssert.Near(0.3f, h);
        MathAssert.Near(0.5f, s);
        MathAssert.Near(0.8f, v);
    }

    [Fact]
    public void Rect_and_bounds()
    {
        Rect r = new(10f, 20f, 100f, 50f);
        Assert.Equal(110f, r.xMax);
        Assert.Equal(new Vector2(60f, 45f), r.center);
        // The minimum edges belong to the rectangle and the maximum edges do not, so x = 10 is
        // inside and x = 110 is outside.
        Assert.True(r.Contains(new Vector2(10f, 20f)));
        Assert.False(r.Contains(new Vector2(110f, 20f)));
        Assert.True(r.Overlaps(new Rect(100f, 60f, 20f, 20f)));
        // Touching along the edge x = 110 is not an overlap; the rectangle before it shares a real
        // area of 10 by 10.
        Assert.False(r.Overlaps(new Rect(110f, 20f, 5f, 5f)));
        // Setting xMin moves the left edge and keeps xMax at 110, so the width grows from 100 to
        // 110.
        r.xMin = 0f;
        Assert.Equal(110f, r.width);
        Assert.Equal(Rect.MinMaxRect(0f, 20f, 110f, 70f), r);

        // The second argument is the full size, so the box starts at ±1. Encapsulating x = 3 moves
        // that one face and leaves the rest.
        Bounds b = new(Vector3.zero, new Vector3(2f, 2f, 2f));
        b.Encapsulate(new Vector3(3f, 0f, 0f));
        MathAssert.Near(new Vector3(-1f, -1f, -1f), b.min);
        MathAssert.Near(new Vector3(3f, 1f, 1f), b.max);
        Assert.True(b.Contains(new Vector3(2.5f, 0f, 0f)));
        Assert.True(b.IntersectRay(new Vector3(-10f, 0f, 0f), Vector3.right, out float d));
        // The ray starts at x = -10 and enters through the face at x = -1, a distance of 9.
        MathAssert.Near(9f, d);
    }
}
