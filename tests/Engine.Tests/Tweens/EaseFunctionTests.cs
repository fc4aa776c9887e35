/*
 * Checks the easing curves as plain functions, with no engine or frames involved. One test sweeps
 * the whole enum for rules shared by the curves, another pins single points, and the last asks for
 * the dip below 0 of two curves.
 */
namespace Engine.Tests.Tweening;

public sealed class EaseFunctionTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reading the enum itself means that a newly added ease is tested without a change here.
        foreach (Ease e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_stays_finite(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        for (int i = 0; i <= 100; i++)
        {
            float v = EaseFunctions.Evaluate(ease, i / 100f);
            // The limits go past 0 and 1 because the back and elastic curves overshoot.
            Assert.True(float.IsFinite(v) && v > -0.5f && v < 1.5f, $"{ease} at {i / 100f}: {v}");
        }
        // Near the ends the curve meets its end values (no jump at 0 or 1).
        Assert.True(MathF.Abs(EaseFunctions.Evaluate(ease, 0.0001f)) < 0.02f, $"{ease} near 0");
        Assert.True(MathF.Abs(EaseFunctions.Evaluate(ease, 0.9999f) - 1f) < 0.02f, $"{ease} near 1");
    }

    /// <summary>
    /// InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125, and OutBack at 0.5 mirrors InBack: 1 +
    /// 0.0876975. The last three rows give input outside the range: 2 is held to 1, -1 to 0, and
    /// NaN counts as 0.
    /// </summary>
    [Theory]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.5f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86603f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.Linear, 2f, 1f)]
    [InlineData(Ease.Linear, -1f, 0f)]
    [InlineData(Ease.OutQuad, float.NaN, 0f)]
    public void Known_points_of_the_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.InElastic)]
    public void In_curves_that_overshoot_go_below_0_first(Ease ease) =>
        Assert.Contains(Enumerable.Range(1, 99), i => EaseFunctions.Evaluate(ease, i / 100f) < 0f);
}
