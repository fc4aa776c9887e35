namespace Engine;

/// <summary>The alpha tween of a canvas group; the tween's target is the group.</summary>
public static class CanvasGroupTweens
{
    public static TweenerCore<float> TweenFade(this CanvasGroup group, float endAlpha, float duration) =>
        Tweens.Bind(Tweens.To(() => group.alpha, a => group.alpha = a, endAlpha, duration), group, nameof(TweenFade));
}
