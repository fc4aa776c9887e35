namespace Engine;

/// <summary>
/// Rebuilds the layout of one layout root at the end of the frame: the sizes are gathered bottom up
/// (<see cref="ILayoutElement.CalculateLayoutInputHorizontal"/>), then set top down
/// (<see cref="ILayoutController.SetLayoutHorizontal"/>: self-fitters before groups on each object), first along
/// x, then along y. Marking a rectangle finds its root: the top-most ancestor reached through parents that
/// carry an enabled layout group.
/// </summary>
public sealed class LayoutRebuilder : ICanvasElement
{
    private readonly RectTransform _root;

    private LayoutRebuilder(RectTransform root) => _root = root;

    public Transform transform => _root;

    /// <summary>Queues the layout above <paramref name="rect"/> for the end of the frame.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (!Object.IsAlive(rect)) return;
        RectTransform root = rect;
        while (root.parent is RectTransform parent && HasGroup(parent)) root = parent;
        if (ReferenceEquals(root, rect) && !HasController(rect)) return;
        if (CanvasUpdateRegistry.IsRebuildingLayout()) return;
        CanvasUpdateRegistry.TryRegisterCanvasElementForLayoutRebuild(new LayoutRebuilder(root));
    }

    /// <summary>Lays out <paramref name="layoutRoot"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        if (!Object.IsAlive(layoutRoot)) return;
        new LayoutRebuilder(layoutRoot).Rebuild(CanvasUpdate.Layout);
    }

    public void Rebuild(CanvasUpdate executing)
    {
        if (executing != CanvasUpdate.Layout || !Object.IsAlive(_root)) return;
        Calculate(_root, e => e.CalculateLayoutInputHorizontal());
        Control(_root, c => c.SetLayoutHorizontal());
        Calculate(_root, e => e.CalculateLayoutInputVertical());
        Control(_root, c => c.SetLayoutVertical());
    }

    public void LayoutComplete()
    {
    }

    public void GraphicUpdateComplete()
    {
    }

    public bool IsDestroyed() => !Object.IsAlive(_root);

    public override bool Equals(object? obj) => obj is LayoutRebuilder other && ReferenceEquals(other._root, _root);

    public override int GetHashCode() => _root.GetHashCode();

    public override string ToString() => "(Layout Rebuilder for) " + _root.name;

    private static void Calculate(RectTransform rect, Action<ILayoutElement> action)
    {
        if (!rect.gameObject.activeInHierarchy) return;
        List<ILayoutElement> elements = Enabled<ILayoutElement>(rect);
        if (elements.Count == 0 && !HasGroup(rect)) return;
        if (HasGroup(rect))
            for (int i = 0; i < rect.childCount; i++)
                if (rect.GetChild(i) is RectTransform child) Calculate(child, action);
        foreach (ILayoutElement e in elements) Run(() => action(e));
    }

    private static void Control(RectTransform rect, Action<ILayoutController> action)
    {
        if (!rect.gameObject.activeInHierarchy) return;
        List<ILayoutController> controllers = Enabled<ILayoutController>(rect);
        if (controllers.Count == 0) return;
        foreach (ILayoutController c in controllers)
            if (c is ILayoutSelfController) Run(() => action(c));
        foreach (ILayoutController c in controllers)
            if (c is not ILayoutSelfController) Run(() => action(c));
        for (int i = 0; i < rect.childCount; i++)
            if (rect.GetChild(i) is RectTransform child) Control(child, action);
    }

    private static List<T> Enabled<T>(RectTransform rect) where T : class
    {
        var list = new List<T>();
        foreach (Component c in rect.gameObject.GetComponents<Component>())
            if (c is T t && TakesPart(c)) list.Add(t);
        return list;
    }

    private static bool HasGroup(RectTransform rect) => HasEnabled<ILayoutGroup>(rect);

    private static bool HasController(RectTransform rect) => HasEnabled<ILayoutController>(rect);

    // Asked each time a rectangle is marked: answered without gathering a list.
    private static bool HasEnabled<T>(RectTransform rect) where T : class
    {
        foreach (Component c in rect.gameObject._components)
            if (c is T && TakesPart(c)) return true;
        return false;
    }

    // A layout component counts while it lives and, when it is a behaviour, is active and enabled.
    private static bool TakesPart(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);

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
