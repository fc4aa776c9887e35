/*
 * Tests when a tween moves, ends and reads its start value, and where in the frame it advances.
 * Steps are 1/30 s unless a rate is passed, so 15 steps are half of a one-second tween. The tests
 * stop on or just before a border step, so an end that comes one step early or late fails.
 */
namespace Engine.Tests.Tweening;

public sealed class TweenTimingTests : TweenTestBase
{
    [Theory]
    [InlineData(30f, 1f, 30)]
    [InlineData(60f, 1f, 60)]
    [InlineData(10f, 1f, 10)]
    [InlineData(30f, 0.5f, 15)]
    [InlineData(30f, 2f, 60)]
    public void A_tween_ends_on_the_step_that_reaches_its_duration(float stepsPerSecond, float duration, int lastStep)
    {
        int completions = 0;
        TweenValue(10f, duration).OnComplete(() => completions++);

        // Stopping one step short catches a tween that rounding of the summed steps would end too
        // soon.
        Run(lastStep - 1, stepsPerSecond);
        Assert.Equal(0, completions);
        Assert.True(Value < 10f);

        Run(1, stepsPerSecond);
        Assert.Equal(1, completions);
        Assert.Equal(10f, Value);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// At half time OutQuad gives 1 - 0.5 * 0.5 = 0.75 and InQuad 0.5 * 0.5 = 0.25 of the way.
    /// Unset gives the same value as OutQuad, the result a tween with no ease set also shows.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 5f)]
    [InlineData(Ease.OutQuad, 7.5f)]
    [InlineData(Ease.InQuad, 2.5f)]
    [InlineData(Ease.InOutSine, 5f)]
    [InlineData(Ease.Unset, 7.5f)]
    public void The_value_at_half_time_follows_the_ease(Ease ease, float expected)
    {
        TweenValue(10f).SetEase(ease);
        Run(15);
        Assert.Equal(expected, Value, 3);
    }

    [Fact]
    public void A_new_tween_uses_the_default_ease()
    {
        Tweens.To(() => Value, v => Value = v, 10f, 1f);
        Run(15);
        Assert.Equal(7.5f, Value, 3);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_the_start_value_is_taken_when_it_ends()
    {
        int completions = 0;
        TweenValue(10f).SetDelay(0.5f).OnComplete(() => completions++);
        Run(10);
        Assert.Equal(0f, Value);
        // The value changes while the delay still runs. The tween must start from this 4 and not
        // from the 0 at its creation, so half way it is 4 + 6 * 0.5 = 7.
        Value = 4f;
        Run(5);
        Assert.Equal(4f, Value);

        Run(15);
        Assert.Equal(7f, Value, 3);
        Run(14);
        Assert.Equal(0, completions);
        Run(1);
        Assert.Equal((10f, 1), (Value, completions));
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_tweens_but_not_unscaled_ones()
    {
        float unscaled = 0f;
        TweenValue(10f);
        Tweens.To(() => unscaled, v => unscaled = v, 10f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 0f;
        Run(15);
        Assert.Equal(0f, Value);
        Assert.Equal(5f, unscaled, 3);

        Time.timeScale = 2f;
        // Three steps are 0.1 s of real time: the scaled tween moves 0.2 s to 2, the unscaled one
        // 0.1 s from 5 to 6.
        Run(3);
        Assert.Equal(2f, Value, 3);
        Assert.Equal(6f, unscaled, 3);
    }

    [Fact]
    public void Tweens_advance_after_update_and_before_late_update()
    {
        var go = new GameObject("Watcher");
        Watcher w = go.AddComponent<Watcher>();
        Tweens.To(() => w.Value, v => w.Value = v, 10f, 1f).SetEase(Ease.Linear);
        Runtime.Step(0.1f);
        // The watcher's field starts at -1, so a 0 proves that Update ran and saw the value before
        // the tween moved it.
        Assert.Equal(0f, w.SeenInUpdate);
        Assert.Equal(1f, w.SeenInLateUpdate, 4);
    }

    [Fact]
    public void A_reset_drops_every_tween_without_callbacks()
    {
        int calls = 0;
        TweenValue(10f).OnKill(() => calls++).OnComplete(() => calls++);
        Runtime.Reset();
        Assert.Equal(0, Tweens.ActiveCount);
        Run(40);
        Assert.Equal((0, 0f), (calls, Value));
    }
}
