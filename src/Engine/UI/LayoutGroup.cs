namespace Engine;

/// <summary>
/// Base of the layout groups: places the active children of its object that do not ignore layout
/// (<see cref="rectChildren"/>) inside its rectangle less <see cref="padding"/>, aligned by
/// <see cref="childAlignment"/>. It is a layout element too: its sizes are worked out from its children in
/// <see cref="CalculateLayoutInputHorizontal"/> and <see cref="CalculateLayoutInputVertical"/>. It marks its
/// layout for a rebuild when enabled, when its rectangle changes and when its children change.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private readonly List<RectTransform> _rectChildren = new();
    private readonly float[] _totalMin = new float[2], _totalPreferred = new float[2], _totalFlexible = new float[2];

    [SerializeProperty]
    public RectOffset padding
    {
        get => _padding;
        set
        {
            _padding = value ?? new RectOffset();
            SetDirty();
        }
    }

    [SerializeProperty]
    public TextAnchor childAlignment
    {
        get => _childAlignment;
        set
        {
            if (_childAlignment == value) return;
            _childAlignment = value;
            SetDirty();
        }
    }

    /// <summary>The children placed by the last layout pass.</summary>
    protected List<RectTransform> rectChildren => _rectChildren;

    /// <summary>The children placed, for outside readers.</summary>
    public IReadOnlyList<RectTransform> RectChildren => _rectChildren;

    public virtual float minWidth => _totalMin[0];
    public virtual float preferredWidth => _totalPreferred[0];
    public virtual float flexibleWidth => _totalFlexible[0];
    public virtual float minHeight => _totalMin[1];
    public virtual float preferredHeight => _totalPreferred[1];
    public virtual float flexibleHeight => _totalFlexible[1];
    public virtual int layoutPriority => 0;

    protected override bool WatchesChildren => true;

    /// <summary>Collects the children to place; subclasses add their own sizes after calling this.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        for (int i = 0; i < rectTransform.childCount; i++)
        {
            if (rectTransform.GetChild(i) is not RectTransform child || !child.gameObject.activeInHierarchy) continue;
            bool ignored = false;
            foreach (Component c in child.gameObject.GetComponents<Component>())
                if (c is ILayoutIgnorer ig && (c is not Behaviour b || b.isActiveAndEnabled) && ig.ignoreLayout) ignored = true;
            if (!ignored) _rectChildren.Add(child);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>Sets a side of the padding by index: 0 left, 1 right, 2 top, 3 bottom.</summary>
    public void SetPadding(int left, int right, int top, int bottom) => padding = new RectOffset(left, right, top, bottom);

    protected float GetTotalMinSize(int axis) => _totalMin[axis];

    protected float GetTotalPreferredSize(int axis) => _totalPreferred[axis];

    protected float GetTotalFlexibleSize(int axis) => _totalFlexible[axis];

    /// <summary>Where content of <paramref name="requiredSpaceWithoutPadding"/> starts along an axis, from the left or top.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        float available = rectTransform.rect.size[axis];
        float surplus = available - required;
        return (axis == 0 ? _padding.left : _padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>0, 0.5 or 1: the alignment's fraction along x (left to right) or y (top to bottom).</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? ((int)_childAlignment % 3) * 0.5f : ((int)_childAlignment / 3) * 0.5f;

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totalMin[axis] = totalMin;
        _totalPreferred[axis] = totalPreferred;
        _totalFlexible[axis] = totalFlexible;
    }

    /// <summary>Places a child at <paramref name="pos"/> from the left or top edge, keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos) => SetChildAlongAxisWithScale(rect, axis, pos, 1f);

    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float scaleFactor)
    {
        if (rect is null) return;
        float size = rect.sizeDelta[axis];
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size * scaleFactor);
        Vector2 sd = rect.sizeDelta;
        sd[axis] = size;
        rect.sizeDelta = sd;
    }

    /// <summary>Places a child at <paramref name="pos"/> from the left or top edge with <paramref name="size"/>.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        if (rect is null) return;
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);
    }

    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float size, float scaleFactor)
    {
        if (rect is null) return;
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size * scaleFactor);
        Vector2 sd = rect.sizeDelta;
        sd[axis] = size;
        rect.sizeDelta = sd;
    }

    /// <summary>Marks the layout for a rebuild at the end of the frame.</summary>
    protected void SetDirty()
    {
        if (!IsActive()) return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetDirty();
    }

    protected override void OnDisable()
    {
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
        base.OnDisable();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        if (!CanvasUpdateRegistry.IsRebuildingLayout()) SetDirty();
    }

    protected override void OnTransformChildrenChanged()
    {
        base.OnTransformChildrenChanged();
        SetDirty();
    }

    protected virtual void OnDidApplyAnimationProperties() => SetDirty();
}
