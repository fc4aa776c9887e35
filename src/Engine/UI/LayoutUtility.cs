namespace Engine;

/// <summary>
/// Reads the layout sizes of a rectangle from the layout elements on its object: for each property the value of
/// the enabled element with the highest <see cref="ILayoutElement.layoutPriority"/> among those with a value
/// (≥ 0); among equal priorities the largest value. The preferred size is at least the minimum size.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.minWidth, 0f);

    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, e => e.minWidth, 0f), GetLayoutProperty(rect, e => e.preferredWidth, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.flexibleWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.minHeight, 0f);

    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, e => e.minHeight, 0f), GetLayoutProperty(rect, e => e.preferredHeight, 0f));

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.flexibleHeight, 0f);

    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue) =>
        GetLayoutProperty(rect, property, defaultValue, out _);

    /// <summary>The winning value of <paramref name="property"/> and the element it came from (null for the default).</summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue, out ILayoutElement? source)
    {
        source = null;
        if (rect is null || property == null) return 0f;
        float value = defaultValue;
        int best = int.MinValue;
        foreach (Component c in rect.gameObject.GetComponents<Component>())
        {
            if (c is not ILayoutElement e) continue;
            if (c is Behaviour b && !b.isActiveAndEnabled) continue;
            int priority = e.layoutPriority;
            if (priority < best) continue;
            float v;
            try
            {
                v = property(e);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
                continue;
            }
            if (v < 0f) continue;
            if (priority > best)
            {
                value = v;
                best = priority;
                source = e;
            }
            else if (v > value)
            {
                value = v;
                source = e;
            }
        }
        return value;
    }
}
