/*
 * Wraps a property of the rectangle in a getter and a setter, so the start value is read when the
 * tween first starts, not when the method is called, and binds the tween to the rectangle under
 * the method's own name.
 */
namespace Engine;

/// <summary>Tweens of a rectangle transform's anchored position and size. Each tween's target is the rectangle transform.</summary>
public static class RectTransformTweens
{
    public static TweenerCore<Vector2> TweenAnchorPos(this RectTransform rect, Vector2 endValue, float duration, bool snapping = false) =>
        Tweens.Bind(Tweens.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, endValue, duration), rect, nameof(TweenAnchorPos))
            .SetSnapping(snapping);

    public static TweenerCore<Vector3> TweenAnchorPos3D(this RectTransform rect, Vector3 endValue, float duration, bool snapping = false) =>
        Tweens.Bind(Tweens.To(() => rect.anchoredPosition3D, v => rect.anchoredPosition3D = v, endValue, duration), rect, nameof(TweenAnchorPos3D))
            .SetSnapping(snapping);

    /// <summary>
    /// Snapping rounds the last value too: an end width of 10.4 is written as 10.
    /// </summary>
    public static TweenerCore<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 endValue, float duration, bool snapping = false) =>
        Tweens.Bind(Tweens.To(() => rect.sizeDelta, v => rect.sizeDelta = v, endValue, duration), rect, nameof(TweenSizeDelta))
            .SetSnapping(snapping);
}
