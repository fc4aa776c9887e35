/*
 * Collects elements that need rebuilding in two duplicate-free lists and works them off in one
 * pass, PerformUpdate. For each list the pass copies the live elements into a pooled snapshot,
 * empties the list, takes the snapshot through its stages and ends with a completion call per
 * element. Two flags mark the running phase. A registration for the queue being rebuilt is refused
 * with an error, not deferred, while a graphic registration made during layout joins the same
 * pass.
 */
namespace Engine;

/// <summary>
/// The elements to rebuild at the end of the frame: first the layout queue (stages Prelayout, Layout and
/// PostLayout; parents before children), then the clipping of the rectangular masks, then the graphic queue
/// (PreRender, LatePreRender). Elements queued while the queue runs wait for the next rebuild. It runs after
/// the late per-frame callbacks (see <see cref="UISystem"/>), or at once through
/// <see cref="Canvas.ForceUpdateCanvases"/>.
/// </summary>
public static class CanvasUpdateRegistry
{
    private static readonly List<ICanvasElement> s_layout = new();
    private static readonly List<ICanvasElement> s_graphic = new();
    private static bool s_rebuildingLayout;
    private static bool s_rebuildingGraphics;

    /// <summary>
    /// Static state outlives a runtime reset, so the handler empties both queues and lowers both
    /// flags.
    /// </summary>
    static CanvasUpdateRegistry() => Runtime.Resetting += () =>
    {
        s_layout.Clear();
        s_graphic.Clear();
        s_rebuildingLayout = false;
        s_rebuildingGraphics = false;
    };

    public static bool IsRebuildingLayout() => s_rebuildingLayout;

    public static bool IsRebuildingGraphics() => s_rebuildingGraphics;

    public static void RegisterCanvasElementForLayoutRebuild(ICanvasElement element) => TryRegisterCanvasElementForLayoutRebuild(element);

    /// <summary>
    /// Returns true only when the element was added: null or an already queued element gives false
    /// silently, a new element during the layout phase gives false with a logged error.
    /// </summary>
    public static bool TryRegisterCanvasElementForLayoutRebuild(ICanvasElement element)
    {
        if (element == null || s_layout.Contains(element)) return false;
        if (s_rebuildingLayout)
        {
            Debug.LogError($"Trying to add {element} for layout rebuild while we are already inside a layout rebuild loop. This is not supported.");
            return false;
        }
        s_layout.Add(element);
        return true;
    }

    public static void RegisterCanvasElementForGraphicRebuild(ICanvasElement element) => TryRegisterCanvasElementForGraphicRebuild(element);

    /// <summary>
    /// Tests only the graphic flag, so layout code may queue graphics and have them rebuilt later
    /// in the same pass.
    /// </summary>
    public static bool TryRegisterCanvasElementForGraphicRebuild(ICanvasElement element)
    {
        if (element == null || s_graphic.Contains(element)) return false;
        if (s_rebuildingGraphics)
        {
            Debug.LogError($"Trying to add {element} for graphic rebuild while we are already inside a graphic rebuild loop. This is not supported.");
            return false;
        }
        s_graphic.Add(element);
        return true;
    }

    public static void UnRegisterCanvasElementForRebuild(ICanvasElement element)
    {
        // Does nothing in either phase, because the pass iterates its own snapshot; a queued
        // element that gets destroyed is dropped by Alive when the next snapshot is taken.
        if (s_rebuildingLayout || s_rebuildingGraphics) return;
        s_layout.Remove(element);
        s_graphic.Remove(element);
    }

    /// <summary>
    /// Turns false once the pass has emptied the queue, even though its elements are still being
    /// rebuilt.
    /// </summary>
    internal static bool HasPendingLayout => s_layout.Count > 0;

    /// <summary>Runs the layout queue, the clipping and the graphic queue.</summary>
    internal static void PerformUpdate()
    {
        s_rebuildingLayout = true;
        List<(int Depth, int Index, ICanvasElement Element)> layout = ListPool<(int, int, ICanvasElement)>.Rent();
        try
        {
            // Parents before children; elements of the same depth in the order they were queued.
            for (int i = 0; i < s_layout.Count; i++)
                if (Alive(s_layout[i])) layout.Add((Depth(s_layout[i].transform), i, s_layout[i]));
            layout.Sort(s_byDepth);
            s_layout.Clear();
            // The stage is the outer loop, so the whole snapshot finishes Prelayout before any
            // element gets Layout.
            for (int stage = (int)CanvasUpdate.Prelayout; stage <= (int)CanvasUpdate.PostLayout; stage++)
                foreach (var entry in layout)
                    Rebuild(entry.Element, (CanvasUpdate)stage);
            foreach (var entry in layout) Complete(entry.Element, layout: true);
        }
        finally
        {
            // Lowered in finally, since a flag left up would keep refusing layout registrations
            // after the pass.
            s_rebuildingLayout = false;
            ListPool<(int, int, ICanvasElement)>.Return(layout);
        }

        // Both flags are down here: graphics queued by these two calls still enter the snapshot
        // below, while layout requests stay queued for the next pass.
        UISystem.AfterLayout();
        ClipperRegistry.Cull();

        s_rebuildingGraphics = true;
        List<ICanvasElement> graphics = ListPool<ICanvasElement>.Rent();
        try
        {
            foreach (ICanvasElement e in s_graphic)
                if (Alive(e)) graphics.Add(e);
            s_graphic.Clear();
            // Stops before MaxUpdateValue, which is a bound and not a stage, so only 3 and 4 run.
            for (int stage = (int)CanvasUpdate.PreRender; stage < (int)CanvasUpdate.MaxUpdateValue; stage++)
                foreach (ICanvasElement e in graphics)
                    Rebuild(e, (CanvasUpdate)stage);
            foreach (ICanvasElement e in graphics) Complete(e, layout: false);
        }
        finally
        {
            s_rebuildingGraphics = false;
            ListPool<ICanvasElement>.Return(graphics);
        }
    }

    /// <summary>
    /// List.Sort is not stable, so the queue index breaks ties: depth and index pairs (1, 0), (0,
    /// 1), (1, 2) become (0, 1), (1, 0), (1, 2).
    /// </summary>
    private static readonly Comparison<(int Depth, int Index, ICanvasElement Element)> s_byDepth =
        (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Index.CompareTo(b.Index);

    private static bool Alive(ICanvasElement e) => e != null && !e.IsDestroyed() && e.transform is not null;

    /// <summary>
    /// Counts the ancestors: a root gives 0, its grandchild 2.
    /// </summary>
    private static int Depth(Transform t)
    {
        int d = 0;
        for (Transform? p = t.parent; p != null; p = p.parent) d++;
        return d;
    }

    /// <summary>
    /// Exceptions are logged per element and stage, so a failing element neither stops the others
    /// nor skips its own later stages.
    /// </summary>
    private static void Rebuild(ICanvasElement e, CanvasUpdate stage)
    {
        try
        {
            e.Rebuild(stage);
        }
        catch (Exception ex)
        {
            Debug.LogException(ex);
        }
    }

    private static void Complete(ICanvasElement e, bool layout)
    {
        try
        {
            if (layout) e.LayoutComplete();
            else e.GraphicUpdateComplete();
        }
        catch (Exception ex)
        {
            Debug.LogException(ex);
        }
    }
}
