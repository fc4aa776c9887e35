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
        if (s_rebuildingLayout || s_rebuildingGraphics) return;
        s_layout.Remove(element);
        s_graphic.Remove(element);
    }

    internal static bool HasPendingLayout => s_layout.Count > 0;

    /// <summary>Runs the layout queue, the clipping and the graphic queue.</summary>
    internal static void PerformUpdate()
    {
        s_rebuildingLayout = true;
        try
        {
            ICanvasElement[] layout = s_layout.Where(Alive).OrderBy(e => Depth(e.transform)).ToArray();
            s_layout.Clear();
            for (int stage = (int)CanvasUpdate.Prelayout; stage <= (int)CanvasUpdate.PostLayout; stage++)
                foreach (ICanvasElement e in layout)
                    Run(() => e.Rebuild((CanvasUpdate)stage));
            foreach (ICanvasElement e in layout) Run(e.LayoutComplete);
        }
        finally
        {
            s_rebuildingLayout = false;
        }

        UISystem.AfterLayout();
        ClipperRegistry.Cull();

        s_rebuildingGraphics = true;
        try
        {
            ICanvasElement[] graphics = s_graphic.Where(Alive).ToArray();
            s_graphic.Clear();
            for (int stage = (int)CanvasUpdate.PreRender; stage < (int)CanvasUpdate.MaxUpdateValue; stage++)
                foreach (ICanvasElement e in graphics)
                    Run(() => e.Rebuild((CanvasUpdate)stage));
            foreach (ICanvasElement e in graphics) Run(e.GraphicUpdateComplete);
        }
        finally
        {
            s_rebuildingGraphics = false;
        }
    }

    private static bool Alive(ICanvasElement e) => e != null && !e.IsDestroyed() && e.transform is not null;

    private static int Depth(Transform t)
    {
        int d = 0;
        for (Transform? p = t.parent; p != null; p = p.parent) d++;
        return d;
    }

    private static void Run(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
