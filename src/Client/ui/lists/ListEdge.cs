using Engine;

namespace Client;

/// <summary>
/// The geometry the extended lists share: the start edge a direction forces on pivots and anchors (only the scroll
/// axis's component changes), the parking place of unbound item objects, and reading or setting a rectangle's
/// size along one axis.
/// </summary>
internal static class ListEdge
{
    /// <summary>Where unbound item objects wait, far outside every viewport.</summary>
    public static readonly Vector2 Parking = new(-2000f, -2000f);

    /// <summary>The start edge's normalised value on the axis: 1 (top or right) for a negative sign, else 0.</summary>
    public static float EdgeValue(int sign) => sign < 0 ? 1f : 0f;

    public static void AdjustPivot(RectTransform? rt, bool isVertical, int sign)
    {
        if (rt == null) return;
        Vector2 p = rt.pivot;
        p[isVertical ? 1 : 0] = EdgeValue(sign);
        rt.pivot = p;
    }

    public static void AdjustAnchor(RectTransform? rt, bool isVertical, int sign)
    {
        if (rt == null) return;
        int axis = isVertical ? 1 : 0;
        Vector2 min = rt.anchorMin, max = rt.anchorMax;
        min[axis] = EdgeValue(sign);
        max[axis] = EdgeValue(sign);
        rt.anchorMin = min;
        rt.anchorMax = max;
    }

    /// <summary>The measured size along the axis (height when vertical, width otherwise).</summary>
    public static float Along(RectTransform rt, bool isVertical) => isVertical ? rt.rect.height : rt.rect.width;

    /// <summary>The measured size across the axis.</summary>
    public static float Across(RectTransform rt, bool isVertical) => isVertical ? rt.rect.width : rt.rect.height;

    /// <summary>Sets the size along the axis with the current anchors, keeping the size across.</summary>
    public static void SetAlong(RectTransform? rt, bool isVertical, float size)
    {
        if (rt == null) return;
        rt.SetSizeWithCurrentAnchors(isVertical ? RectTransform.Axis.Vertical : RectTransform.Axis.Horizontal, size);
    }

    /// <summary>The anchored position with <paramref name="along"/> on the axis and <paramref name="across"/> across it.</summary>
    public static Vector2 Place(bool isVertical, float along, float across) =>
        isVertical ? new Vector2(across, along) : new Vector2(along, across);

    /// <summary>The component of a position along the axis.</summary>
    public static float AxisOf(Vector2 v, bool isVertical) => isVertical ? v.y : v.x;

    /// <summary>The graphic of the direct child named "Checkmark", or null.</summary>
    public static Graphic? FindCheckmark(RectTransform rt)
    {
        for (int i = 0; i < rt.childCount; i++)
        {
            Transform child = rt.GetChild(i);
            if (child.name == "Checkmark") return child.GetComponent<Graphic>();
        }
        return null;
    }
}
