namespace Engine;

/// <summary>
/// The enabled cameras, renderers and projectors, kept as they are enabled and disabled, so a render does not
/// search the scenes. Lists keep the order of enabling.
/// </summary>
internal static class RenderRegistry
{
    private static readonly List<Camera> s_cameras = new();
    private static readonly List<Renderer> s_renderers = new();
    private static readonly List<Projector> s_projectors = new();
    private static long s_order;

    public static IReadOnlyList<Renderer> Renderers => s_renderers;
    public static IReadOnlyList<Projector> Projectors => s_projectors;

    public static void AddCamera(Camera c)
    {
        if (s_cameras.Contains(c)) return;
        c.EnableOrder = ++s_order;
        s_cameras.Add(c);
    }

    public static void RemoveCamera(Camera c) => s_cameras.Remove(c);

    public static void AddRenderer(Renderer r)
    {
        if (!s_renderers.Contains(r)) s_renderers.Add(r);
    }

    public static void RemoveRenderer(Renderer r) => s_renderers.Remove(r);

    public static void AddProjector(Projector p)
    {
        if (!s_projectors.Contains(p)) s_projectors.Add(p);
    }

    public static void RemoveProjector(Projector p) => s_projectors.Remove(p);

    /// <summary>Enabled cameras on active objects, in enabling order.</summary>
    public static IEnumerable<Camera> EnabledCameras() =>
        s_cameras.Where(Enabled);

    /// <summary>The cameras the frame renders: enabled ones by depth, then by enabling order.</summary>
    public static List<Camera> CamerasInRenderOrder()
    {
        s_ordered.Clear();
        foreach (Camera c in s_cameras)
            if (Object.IsAlive(c) && c.isActiveAndEnabled)
                s_ordered.Add(c);
        // A stable insertion sort: by depth, then by enabling order (the cameras are few).
        for (int i = 1; i < s_ordered.Count; i++)
        {
            Camera c = s_ordered[i];
            int j = i - 1;
            while (j >= 0 && Later(s_ordered[j], c))
            {
                s_ordered[j + 1] = s_ordered[j];
                j--;
            }
            s_ordered[j + 1] = c;
        }
        return s_ordered;
    }

    private static bool Later(Camera a, Camera b) => a.depth > b.depth || (a.depth == b.depth && a.EnableOrder > b.EnableOrder);

    // The list CamerasInRenderOrder fills: the render phase walks it before the next frame asks again.
    private static readonly List<Camera> s_ordered = new();

    public static Camera? MainCamera()
    {
        foreach (Camera c in s_cameras)
            if (Enabled(c) && c.gameObject.tag == "MainCamera")
                return c;
        return null;
    }

    /// <summary>How many cameras are alive and enabled (without walking an iterator).</summary>
    public static int EnabledCameraCount()
    {
        int n = 0;
        foreach (Camera c in s_cameras)
            if (Enabled(c)) n++;
        return n;
    }

    private static bool Enabled(Camera c) => Object.IsAlive(c) && c.isActiveAndEnabled;

    public static void Clear()
    {
        s_cameras.Clear();
        s_renderers.Clear();
        s_projectors.Clear();
    }
}
