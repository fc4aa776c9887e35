using Engine.Tests.Core;

namespace Engine.Tests.Tweening;

/// <summary>A reset engine, one tweened number and fixed steps of 1/30 s unless a test says otherwise.</summary>
public abstract class TweenTestBase : EngineTestBase
{
    protected const float Fps = 30f;

    protected float Value;

    /// <summary>A linear tween of <see cref="Value"/> from its present value to <paramref name="end"/>.</summary>
    protected TweenerCore<float> TweenValue(float end, float duration = 1f)
    {
        TweenerCore<float> t = Tweens.To(() => Value, v => Value = v, end, duration);
        t.SetEase(Ease.Linear);
        return t;
    }

    protected static void Run(int steps, float stepsPerSecond = Fps) => Steps(steps, 1f / stepsPerSecond);
}
