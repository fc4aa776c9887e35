namespace Engine;

/// <summary>
/// Applies the rectangular clips once per frame, after the layout and before the graphics rebuild: each
/// maskable graphic gets the intersection of the rectangles of every enabled <see cref="RectMask2D"/> above it
/// (in root-canvas space), is clipped to it and culled when it lies fully outside. A graphic with no clip
/// above is neither clipped nor culled.
/// </summary>
public static class ClipperRegistry
{
    private static readonly List<RectMask2D> s_clippers = new();

    static ClipperRegistry() => Runtime.Resetting += () => s_clippers.Clear();

    public static void Register(RectMask2D c)
    {
        if (c is not null && !s_clippers.Contains(c)) s_clippers.Add(c);
    }

    public static void Unregister(RectMask2D c) => s_clippers.Remove(c);

    internal static IReadOnlyList<RectMask2D> Clippers => s_clippers;

    /// <summary>Clips and culls every enabled maskable graphic.</summary>
    public static void Cull()
    {
        foreach (Graphic g in UISystem.Graphics)
            if (g is MaskableGraphic mg) ApplyTo(mg);
    }

    /// <summary>The clip of one graphic: false when no clip is above it.</summary>
    internal static bool ClipFor(Graphic g, out Rect clip)
    {
        clip = default;
        bool any = false;
        if (g is MaskableGraphic { maskable: false }) return false;
        Canvas? canvas = g.canvas;
        Transform? root = canvas != null ? canvas.rootCanvas.transform : null;
        for (Transform? t = g.transform; t != null; t = t.parent)
        {
            RectMask2D? m = t.gameObject.GetComponent<RectMask2D>();
            if (m == null || !m.isActiveAndEnabled || t is not RectTransform rt) continue;
            Rect r = UISpace.BoundsIn(rt, root);
            r = Rect.MinMaxRect(r.xMin + m.padding.x, r.yMin + m.padding.y, r.xMax - m.padding.z, r.yMax - m.padding.w);
            clip = any ? UISpace.Intersect(clip, r) : r;
            any = true;
        }
        return any;
    }

    internal static void ApplyTo(MaskableGraphic g)
    {
        if (!Object.IsAlive(g)) return;
        if (ClipFor(g, out Rect clip))
        {
            g.SetClipRect(clip, true);
            g.Cull(clip, clip.width > 0f && clip.height > 0f);
        }
        else
        {
            g.SetClipRect(default, false);
            g.UpdateCull(false);
        }
    }
}
