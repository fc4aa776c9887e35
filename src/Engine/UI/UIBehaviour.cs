namespace Engine;

/// <summary>
/// Base of the UI components. It declares the lifecycle callbacks as protected virtual methods, so UI
/// subclasses override them (<c>protected override void OnEnable()</c>) and call the base.
/// <para>
/// While enabled, a UI component is watched once per frame before the canvases rebuild (see
/// <see cref="UISystem"/>): when its rectangle's size or pivot changed it gets
/// <see cref="OnRectTransformDimensionsChange"/>, when its parent changed <see cref="OnTransformParentChanged"/>,
/// and, when it asks for it (<see cref="WatchesChildren"/>), <see cref="OnTransformChildrenChanged"/> after a
/// child was added, removed, reordered, activated or deactivated.
/// </para>
/// </summary>
public abstract class UIBehaviour : ScriptBehaviour
{
    internal Rect _watchedRect;
    internal Transform? _watchedParent;
    internal int _watchedChildren;
    internal bool _watchStarted;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>The size or pivot of the rectangle changed.</summary>
    protected virtual void OnRectTransformDimensionsChange()
    {
    }

    /// <summary>The object was moved under another parent.</summary>
    protected virtual void OnTransformParentChanged()
    {
    }

    /// <summary>The children changed (only called when <see cref="WatchesChildren"/> is true).</summary>
    protected virtual void OnTransformChildrenChanged()
    {
    }

    /// <summary>A fade group above changed (its alpha or switches).</summary>
    protected virtual void OnCanvasGroupChanged()
    {
    }

    /// <summary>The canvas above changed.</summary>
    protected virtual void OnCanvasHierarchyChanged()
    {
    }

    /// <summary>Whether the per-frame watch looks at the children.</summary>
    protected virtual bool WatchesChildren => false;

    /// <summary>True when the component is enabled on an active object.</summary>
    public virtual bool IsActive() => isActiveAndEnabled;

    /// <summary>The rect transform of the element (added when missing).</summary>
    public RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    internal override void OnLifecycleEnable()
    {
        UISystem.Watch(this);
        base.OnLifecycleEnable();
    }

    internal override void OnLifecycleDisable()
    {
        UISystem.Unwatch(this);
        base.OnLifecycleDisable();
    }

    internal override void OnLifecycleDestroy()
    {
        UISystem.Unwatch(this);
        base.OnLifecycleDestroy();
    }

    /// <summary>Compares the rectangle, parent and children with what was seen last and calls the hooks.</summary>
    internal void CheckWatch(bool dimensionsOnly)
    {
        if (!Object.IsAlive(this) || transform is not RectTransform rt) return;
        Rect r = rt.rect;
        Transform? parent = rt.parent;
        if (!_watchStarted)
        {
            _watchStarted = true;
            _watchedRect = r;
            _watchedParent = parent;
            _watchedChildren = WatchesChildren ? ChildrenSignature(rt) : 0;
            return;
        }
        if (!dimensionsOnly && !ReferenceEquals(parent, _watchedParent))
        {
            _watchedParent = parent;
            Lifecycle.Call(OnTransformParentChanged);
        }
        if (!Same(r, _watchedRect))
        {
            _watchedRect = r;
            Lifecycle.Call(OnRectTransformDimensionsChange);
        }
        if (!dimensionsOnly && WatchesChildren)
        {
            int sig = ChildrenSignature(rt);
            if (sig != _watchedChildren)
            {
                _watchedChildren = sig;
                Lifecycle.Call(OnTransformChildrenChanged);
            }
        }
    }

    internal void RaiseCanvasGroupChanged() => Lifecycle.Call(OnCanvasGroupChanged);

    internal void RaiseCanvasHierarchyChanged() => Lifecycle.Call(OnCanvasHierarchyChanged);

    private static bool Same(Rect a, Rect b) =>
        MathF.Abs(a.x - b.x) < 1e-4f && MathF.Abs(a.y - b.y) < 1e-4f && MathF.Abs(a.width - b.width) < 1e-4f && MathF.Abs(a.height - b.height) < 1e-4f;

    private static int ChildrenSignature(Transform t)
    {
        var h = new HashCode();
        h.Add(t.childCount);
        for (int i = 0; i < t.childCount; i++)
        {
            Transform c = t.GetChild(i);
            h.Add(c.GetInstanceID());
            h.Add(c.gameObject.activeSelf);
        }
        return h.ToHashCode();
    }
}
