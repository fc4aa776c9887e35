namespace Engine;

/// <summary>Colour and alpha tweens of a UI graphic. Each tween's target is the graphic.</summary>
public static class GraphicTweens
{
    public static TweenerCore<Color> TweenColor(this Graphic graphic, Color endValue, float duration) =>
        Tweens.Bind(Tweens.To(() => graphic.color, c => graphic.color = c, endValue, duration), graphic, nameof(TweenColor));

    /// <summary>Tweens only the alpha of the colour; the other channels stay free to change meanwhile.</summary>
    public static TweenerCore<float> TweenFade(this Graphic graphic, float endAlpha, float duration) =>
        Tweens.Bind(Tweens.To(() => graphic.color.a, a => SetAlpha(graphic, a), endAlpha, duration), graphic, nameof(TweenFade));

    private static void SetAlpha(Graphic graphic, float alpha)
    {
        Color c = graphic.color;
        c.a = alpha;
        graphic.color = c;
    }
}
