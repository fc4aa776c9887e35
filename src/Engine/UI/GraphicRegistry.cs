namespace Engine;

/// <summary>
/// The graphics of each canvas: a graphic registers with its nearest canvas when it is enabled and leaves when
/// it is disabled or moves to another canvas. The raycast tests these (a registered graphic that draws nothing
/// is still hit).
/// </summary>
public static class GraphicRegistry
{
    private static readonly Dictionary<Canvas, List<Graphic>> s_graphics = new(ReferenceEqualityComparer.Instance);
    private static readonly List<Graphic> s_empty = new();

    static GraphicRegistry() => Runtime.Resetting += () => s_graphics.Clear();

    public static void RegisterGraphicForCanvas(Canvas c, Graphic graphic)
    {
        if (c is null || graphic is null) return;
        if (!s_graphics.TryGetValue(c, out List<Graphic>? list)) s_graphics[c] = list = new List<Graphic>();
        if (!list.Contains(graphic)) list.Add(graphic);
    }

    public static void UnregisterGraphicForCanvas(Canvas c, Graphic graphic)
    {
        if (c is null || graphic is null) return;
        if (!s_graphics.TryGetValue(c, out List<Graphic>? list)) return;
        list.Remove(graphic);
        if (list.Count == 0) s_graphics.Remove(c);
    }

    /// <summary>The graphics registered with <paramref name="canvas"/> (do not change the list).</summary>
    public static IList<Graphic> GetGraphicsForCanvas(Canvas canvas) =>
        canvas is not null && s_graphics.TryGetValue(canvas, out List<Graphic>? list) ? list : s_empty;

    internal static void ForgetCanvas(Canvas c) => s_graphics.Remove(c);
}
