namespace Engine;

/// <summary>Rectangles of UI elements carried into the space of another transform.</summary>
internal static class UISpace
{
    /// <summary>The bounding box of <paramref name="rt"/>'s rectangle in the local space of <paramref name="space"/> (world space for null).</summary>
    public static Rect BoundsIn(RectTransform rt, Transform? space)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        Matrix4x4 m = space != null ? space.worldToLocalMatrix : Matrix4x4.identity;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (Vector3 w in corners)
        {
            Vector3 p = m.MultiplyPoint3x4(w);
            xMin = MathF.Min(xMin, p.x);
            yMin = MathF.Min(yMin, p.y);
            xMax = MathF.Max(xMax, p.x);
            yMax = MathF.Max(yMax, p.y);
        }
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float xMin = MathF.Max(a.xMin, b.xMin), yMin = MathF.Max(a.yMin, b.yMin);
        float xMax = MathF.Min(a.xMax, b.xMax), yMax = MathF.Min(a.yMax, b.yMax);
        if (xMax < xMin) xMax = xMin;
        if (yMax < yMin) yMax = yMin;
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }
}
