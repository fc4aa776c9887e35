/*
 * Pins down the scalar helpers of Mathf at the places where implementations tend to differ:
 * wrap-around, range ends, clamping, halves and empty ranges. Values that are exact in float use
 * Assert.Equal, the others a tolerance.
 */
using Engine;

namespace Engine.Tests.Math;

public class MathfTests
{
    /// <summary>
    /// The difference is wrapped to half a turn either way: 350 to 10 is -340, which becomes 20.
    /// Exactly half a turn stays +180.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(720f, 10f, 10f)]
    public void DeltaAngle_is_the_short_way(float current, float target, float expected)
    {
        MathAssert.Near(expected, Mathf.DeltaAngle(current, target));
    }

    /// <summary>
    /// Negative input wraps upwards, so -0.5 gives 1.5 where the % operator would give -0.5. The
    /// length itself is excluded: 4 wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    [InlineData(4f, 2f, 0f)]
    public void Repeat_wraps_into_range(float t, float length, float expected)
    {
        MathAssert.Near(expected, Mathf.Repeat(t, length));
    }

    [Fact]
    public void Clamps_interpolations_and_roundings()
    {
        Assert.Equal(1f, Mathf.Clamp01(3f));
        Assert.Equal(-2, Mathf.Clamp(-5, -2, 2));
        Assert.Equal(7.5f, Mathf.Lerp(5f, 10f, 0.5f));
        Assert.Equal(10f, Mathf.Lerp(5f, 10f, 2f));
        Assert.Equal(15f, Mathf.LerpUnclamped(5f, 10f, 2f));
        Assert.Equal(0.25f, Mathf.InverseLerp(0f, 4f, 1f));
        // An empty range gives 0 rather than a division by zero.
        Assert.Equal(0f, Mathf.InverseLerp(3f, 3f, 5f));
        // The value runs up to 2 and comes back by the remaining 0.5.
        Assert.Equal(1.5f, Mathf.PingPong(2.5f, 2f));
        Assert.Equal(355f, Mathf.LerpAngle(350f, 360f, 0.5f) , 3);
        Assert.Equal(4f, Mathf.MoveTowards(3f, 10f, 1f));
        Assert.Equal(10f, Mathf.MoveTowards(9.5f, 10f, 1f));
        Assert.Equal(2, Mathf.RoundToInt(2.5f)); // halves go to the even neighbour
        Assert.Equal(-3, Mathf.FloorToInt(-2.5f));
        Assert.Equal(-2, Mathf.CeilToInt(-2.5f));
        Assert.Equal(1f, Mathf.Sign(0f));
        Assert.Equal(-1f, Mathf.Sign(-3f));
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
        Assert.False(Mathf.Approximately(1f, 1.001f));
        Assert.Equal(8, Mathf.NextPowerOfTwo(5));
    }

    [Fact]
    public void SmoothDamp_approaches_without_overshoot()
    {
        float v = 0f, x = 0f;
        for (int i = 0; i < 200; i++)
        {
            // v carries the velocity from one call to the next. The 200 steps cover about 6.7 s,
            // over twenty smoothing times, which is ample to settle.
            x = Mathf.SmoothDamp(x, 10f, ref v, 0.3f, Mathf.Infinity, 1f / 30f);
            Assert.True(x <= 10f);
        }
        MathAssert.Near(10f, x, 1e-3f);
        // the speed limit bounds every step
        v = 0f;
        // A maximum speed of 2 over 0.1 s allows a move of 0.2 at most.
        float y = Mathf.SmoothDamp(0f, 100f, ref v, 1f, 2f, 0.1f);
        Assert.True(y <= 0.2f + 1e-4f);
    }
}
