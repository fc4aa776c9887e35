namespace Engine;

/// <summary>The value tween of a UI slider; the tween's target is the slider.</summary>
public static class SliderTweens
{
    public static TweenerCore<float> TweenValue(this Slider slider, float endValue, float duration, bool snapping = false) =>
        Tweens.Bind(Tweens.To(() => slider.value, v => slider.value = v, endValue, duration), slider, nameof(TweenValue))
            .SetSnapping(snapping);
}
