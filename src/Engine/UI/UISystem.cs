namespace Engine;

/// <summary>
/// Drives the UI through the frame. It wires itself into the frame loop when the first canvas is enabled:
/// <list type="number">
/// <item>at the start of the frame (before Update) the event system processes the pointer and keys;</item>
/// <item>after LateUpdate, before the cameras render: the scalers and canvases fit their screens, the watched UI
/// components learn of changed rectangles, parents and children, colour fades advance, then the layout
/// rebuilds, the clips apply and the dirty graphics rebuild (<see cref="CanvasUpdateRegistry"/>), and the draw
/// order of every canvas is worked out;</item>
/// <item>a camera-space canvas is drawn by its camera, after the camera's own content; a world-space canvas by
/// every camera that sees its layer; overlay canvases are drawn last, over the whole window, by sorting
/// order.</item>
/// </list>
/// Drawing happens only while rendering is wired (a window, or headless recording).
/// </summary>
public static class UISystem
{
    private static readonly List<UIBehaviour> s_watched = new();
    private static readonly List<Graphic> s_graphics = new();
    private static readonly List<Graphic> s_fades = new();
    private static bool s_hooked;
    private static bool s_watching;

    /// <summary>The enabled graphics, in the order they were enabled.</summary>
    internal static IReadOnlyList<Graphic> Graphics => s_graphics;

    internal static void EnsureHooked()
    {
        if (s_hooked) return;
        s_hooked = true;
        Runtime.AddFrameHook(FramePhase.PreUpdate, EventSystem.ProcessFrame, order: -1000, keepOnReset: true);
        Runtime.AddFrameHook(FramePhase.Render, Rebuild, order: -100, keepOnReset: true);
        Runtime.AddFrameHook(FramePhase.UI, CanvasDrawer.DrawOverlays, order: 0, keepOnReset: true);
        Camera.onPostRender += CanvasDrawer.DrawForCamera;
        Runtime.Resetting += () =>
        {
            s_watched.Clear();
            s_graphics.Clear();
            s_fades.Clear();
        };
    }

    internal static void Watch(UIBehaviour b)
    {
        EnsureHooked();
        if (!s_watched.Contains(b)) s_watched.Add(b);
        b._watchStarted = false;
        b.CheckWatch(false);
    }

    internal static void Unwatch(UIBehaviour b) => s_watched.Remove(b);

    internal static void TrackGraphic(Graphic g)
    {
        if (!s_graphics.Contains(g)) s_graphics.Add(g);
    }

    internal static void UntrackGraphic(Graphic g)
    {
        s_graphics.Remove(g);
        s_fades.Remove(g);
    }

    internal static void StartFade(Graphic g)
    {
        if (!s_fades.Contains(g)) s_fades.Add(g);
    }

    internal static void StopFade(Graphic g) => s_fades.Remove(g);

    /// <summary>A canvas was enabled or disabled: the graphics below it find their canvas again.</summary>
    internal static void CanvasChanged(Canvas c)
    {
        foreach (Graphic g in c.gameObject.GetComponentsInChildren<Graphic>(includeInactive: false))
        {
            g.RefreshCanvas();
            g.RaiseCanvasHierarchyChanged();
        }
    }

    /// <summary>The end-of-frame rebuild (also run by <see cref="Canvas.ForceUpdateCanvases"/>).</summary>
    public static void Rebuild()
    {
        Canvas.FitAll();
        Canvas.RaiseWillRender();
        RunWatches(dimensionsOnly: false);
        Selectable.RefreshAll();
        List<Graphic> fades = ListPool<Graphic>.Rent(s_fades);
        foreach (Graphic g in fades)
            if (!g.StepFade()) s_fades.Remove(g);
        ListPool<Graphic>.Return(fades);
        UISystemProfilerApi.BeginSample(UISystemProfilerApi.SampleType.Layout);
        try
        {
            CanvasUpdateRegistry.PerformUpdate();
        }
        finally
        {
            UISystemProfilerApi.EndSample(UISystemProfilerApi.SampleType.Layout);
        }
        Font.ApplyAll();
        CanvasDrawer.Order();
    }

    /// <summary>After the layout: graphics whose rectangles the layout changed rebuild their meshes.</summary>
    internal static void AfterLayout() => RunWatches(dimensionsOnly: true);

    private static void RunWatches(bool dimensionsOnly)
    {
        if (s_watching) return;
        s_watching = true;
        List<UIBehaviour> watched = ListPool<UIBehaviour>.Rent(s_watched);
        try
        {
            foreach (UIBehaviour b in watched)
                if (Object.IsAlive(b) && b.isActiveAndEnabled)
                    b.CheckWatch(dimensionsOnly);
        }
        finally
        {
            s_watching = false;
            ListPool<UIBehaviour>.Return(watched);
        }
    }
}
