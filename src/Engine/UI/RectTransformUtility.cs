namespace Engine;

/// <summary>
/// Conversions between screen points (pixels, origin bottom left) and UI rectangles. A null camera means an
/// overlay canvas, whose world space is the screen itself; with a camera a screen point becomes the camera's
/// ray through it, cut with the rectangle's plane.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>Whether the screen point falls inside the rectangle (less the padding: left, bottom, right, top).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam, Vector4 offset)
    {
        if (!Object.IsAlive(rect)) return false;
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out Vector2 local)) return false;
        Rect r = rect.rect;
        return local.x >= r.xMin + offset.x && local.x <= r.xMax - offset.z && local.y >= r.yMin + offset.y && local.y <= r.yMax - offset.w;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam) =>
        RectangleContainsScreenPoint(rect, screenPoint, cam, Vector4.zero);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        RectangleContainsScreenPoint(rect, screenPoint, null, Vector4.zero);

    /// <summary>The world point on the rectangle's plane under the screen point; false when the ray misses the plane.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        worldPoint = Vector3.zero;
        if (!Object.IsAlive(rect)) return false;
        Ray ray = ScreenPointToRay(cam, screenPoint);
        var plane = new Plane(rect.rotation * Vector3.back, rect.position);
        if (!plane.Raycast(ray, out float distance))
        {
            // A ray starting on the plane (an overlay canvas at z = 0) hits it at once.
            if (MathF.Abs(plane.GetDistanceToPoint(ray.origin)) > 1e-4f) return false;
            distance = 0f;
        }
        worldPoint = ray.GetPoint(distance);
        return true;
    }

    /// <summary>The point in the rectangle's local space under the screen point; false when the ray misses the plane
    /// or the rectangle's transform cannot be inverted.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = Vector2.zero;
        // A transform scaled to nothing has no inverse (it would map every point to the local origin): no point is on it.
        float determinant = Object.IsAlive(rect) ? rect.localToWorldMatrix.determinant : 0f;
        if (determinant == 0f || !float.IsFinite(determinant)) return false;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out Vector3 world)) return false;
        Vector3 local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.x, local.y);
        return true;
    }

    /// <summary>The ray through a screen point: the camera's, or for no camera a ray down +z from z = -100.</summary>
    public static Ray ScreenPointToRay(Camera? cam, Vector2 screenPos)
    {
        if (Object.IsAlive(cam)) return cam!.ScreenPointToRay(new Vector3(screenPos.x, screenPos.y, 0f));
        return new Ray(new Vector3(screenPos.x, screenPos.y, -100f), Vector3.forward);
    }

    /// <summary>The screen point of a world point: through the camera, or the point's x and y for no camera.</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (!Object.IsAlive(cam)) return new Vector2(worldPoint.x, worldPoint.y);
        Vector3 s = cam!.WorldToScreenPoint(worldPoint);
        return new Vector2(s.x, s.y);
    }

    /// <summary>A point snapped to whole screen pixels of the canvas.</summary>
    public static Vector2 PixelAdjustPoint(Vector2 point, Transform elementTransform, Canvas canvas)
    {
        if (!Object.IsAlive(canvas) || canvas.renderMode == RenderMode.WorldSpace) return point;
        Vector3 world = elementTransform.TransformPoint(point);
        Vector2 screen = WorldToScreenPoint(canvas.EventCamera, world);
        screen = new Vector2(MathF.Round(screen.x), MathF.Round(screen.y));
        if (elementTransform is RectTransform rt && ScreenPointToLocalPointInRectangle(rt, screen, canvas.EventCamera, out Vector2 local))
            return local;
        return point;
    }

    /// <summary>The rectangle snapped to whole screen pixels.</summary>
    public static Rect PixelAdjustRect(RectTransform rectTransform, Canvas canvas)
    {
        Rect r = rectTransform.rect;
        Vector2 min = PixelAdjustPoint(r.min, rectTransform, canvas), max = PixelAdjustPoint(r.max, rectTransform, canvas);
        return Rect.MinMaxRect(min.x, min.y, max.x, max.y);
    }

    /// <summary>Turns the layout over along an axis: pivot, anchors and position (and the children with <paramref name="recursive"/>).</summary>
    public static void FlipLayoutOnAxis(RectTransform rect, int axis, bool keepPositioning, bool recursive)
    {
        if (!Object.IsAlive(rect)) return;
        if (recursive)
            for (int i = 0; i < rect.childCount; i++)
                if (rect.GetChild(i) is RectTransform child) FlipLayoutOnAxis(child, axis, false, true);
        Vector2 pivot = rect.pivot;
        pivot[axis] = 1f - pivot[axis];
        rect.pivot = pivot;
        if (keepPositioning) return;
        Vector2 ap = rect.anchoredPosition;
        ap[axis] = -ap[axis];
        rect.anchoredPosition = ap;
        Vector2 min = rect.anchorMin, max = rect.anchorMax;
        float t = min[axis];
        min[axis] = 1f - max[axis];
        max[axis] = 1f - t;
        rect.anchorMin = min;
        rect.anchorMax = max;
    }

    /// <summary>Sets the pivot and moves the anchored position so the rectangle stays where it is on screen.</summary>
    public static void SetPivotKeepingPosition(RectTransform rect, Vector2 pivot)
    {
        if (!Object.IsAlive(rect)) return;
        Vector2 size = rect.rect.size;
        Vector2 delta = pivot - rect.pivot;
        Vector3 shift = new(delta.x * size.x * rect.localScale.x, delta.y * size.y * rect.localScale.y, 0f);
        shift = rect.localRotation * shift;
        rect.pivot = pivot;
        rect.anchoredPosition += new Vector2(shift.x, shift.y);
    }
}
