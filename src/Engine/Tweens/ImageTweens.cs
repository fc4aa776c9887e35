namespace Engine;

/// <summary>The fill-amount tween of a UI image; the tween's target is the image.</summary>
public static class ImageTweens
{
    public static TweenerCore<float> TweenFillAmount(this Image image, float endValue, float duration) =>
        Tweens.Bind(Tweens.To(() => image.fillAmount, v => image.fillAmount = v, endValue, duration), image, nameof(TweenFillAmount));
}
