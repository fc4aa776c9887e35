namespace Engine;

/// <summary>Look-ups of the masks and clips above a UI object, and the notices that tell its graphics a mask changed.</summary>
public static class MaskUtilities
{
    /// <summary>Tells every maskable graphic below <paramref name="mask"/> (the mask's own object included) that its stencil masking changed.</summary>
    public static void NotifyStencilStateChanged(Component mask)
    {
        if (!Object.IsAlive(mask)) return;
        foreach (MaskableGraphic g in mask.gameObject.GetComponentsInChildren<MaskableGraphic>(includeInactive: false))
            g.RecalculateMasking();
    }

    /// <summary>Tells every clippable graphic below <paramref name="mask"/> that its rectangle clipping changed.</summary>
    public static void Notify2DMaskStateChanged(Component mask)
    {
        if (!Object.IsAlive(mask)) return;
        foreach (MaskableGraphic g in mask.gameObject.GetComponentsInChildren<MaskableGraphic>(includeInactive: false))
            g.RecalculateClipping();
    }

    /// <summary>The topmost canvas above <paramref name="start"/> that sorts on its own (or the root canvas); null outside a canvas.</summary>
    public static Transform? FindRootSortOverrideCanvas(Transform start)
    {
        Canvas? found = null;
        for (Transform? t = start; t != null; t = t.parent)
        {
            Canvas? c = t.gameObject.GetComponent<Canvas>();
            if (c == null || !c.isActiveAndEnabled) continue;
            found = c;
            if (c.overrideSorting) break;
        }
        return found != null ? found.transform : null;
    }

    /// <summary>
    /// How many enabled masks lie between <paramref name="transform"/> (itself included) and
    /// <paramref name="stopAfter"/> (included): the stencil level the object's graphics are drawn at.
    /// </summary>
    public static int GetStencilDepth(Transform transform, Transform? stopAfter)
    {
        int depth = 0;
        if (transform == stopAfter) return depth;
        for (Transform? t = transform.parent; t != null; t = t.parent)
        {
            Mask? m = t.gameObject.GetComponent<Mask>();
            if (m != null && m.MaskEnabled()) depth++;
            if (t == stopAfter) break;
        }
        return depth;
    }

    /// <summary>Whether <paramref name="child"/> is <paramref name="father"/> or lies below it.</summary>
    public static bool IsDescendantOrSelf(Transform? father, Transform? child)
    {
        if (father == null || child == null) return false;
        for (Transform? t = child; t != null; t = t.parent)
            if (t == father) return true;
        return false;
    }

    /// <summary>The nearest enabled rectangle clip above the clippable's object (its own included); null when none.</summary>
    public static RectMask2D? GetRectMaskForClippable(IClippable clippable)
    {
        if (clippable == null || clippable is MaskableGraphic { maskable: false }) return null;
        GameObject? go = clippable.gameObject;
        if (!Object.IsAlive(go)) return null;
        for (Transform? t = go!.transform; t != null; t = t.parent)
        {
            RectMask2D? m = t.gameObject.GetComponent<RectMask2D>();
            if (m != null && m.isActiveAndEnabled) return m;
        }
        return null;
    }

    /// <summary>Every enabled rectangle clip above <paramref name="clipper"/>'s object, nearest first, into <paramref name="masks"/>.</summary>
    public static void GetRectMasksForClip(RectMask2D clipper, List<RectMask2D> masks)
    {
        if (masks == null) return;
        masks.Clear();
        if (!Object.IsAlive(clipper)) return;
        for (Transform? t = clipper.transform; t != null; t = t.parent)
        {
            RectMask2D? m = t.gameObject.GetComponent<RectMask2D>();
            if (m != null && m.isActiveAndEnabled) masks.Add(m);
        }
    }
}
