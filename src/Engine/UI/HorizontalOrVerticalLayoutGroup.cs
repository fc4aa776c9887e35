/*
 * Measures and places children along one axis at a time, for a row or a column as the isVertical
 * argument says. CalcAlongAxis combines the children's sizes into the group's minimum, preferred
 * and flexible totals, and SetChildrenAlongAxis reads such totals back to divide the real size.
 * The totals must therefore be up to date for an axis before its children are placed. Both take
 * child sizes from GetChildSizes with the same control and expand flags, which keeps the measured
 * and the placed sizes in step.
 */
namespace Engine;

/// <summary>
/// Lays the children out in a row or a column with <see cref="spacing"/> between them. Along the main axis each
/// child gets its minimum size, grown toward its preferred size as space allows and then by its share of the
/// flexible sizes (a forced expansion counts as a flexible size of at least 1); across it a child fills the
/// inner size up to its preferred size (or the whole when flexible). Without child size control a child keeps
/// its own size and only moves.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _forceExpandWidth = true;
    private bool _forceExpandHeight = true;
    private bool _controlWidth = true;
    private bool _controlHeight = true;

    [SerializeProperty]
    public float spacing { get => _spacing; set { _spacing = value; SetDirty(); } }

    [SerializeProperty]
    public bool childForceExpandWidth { get => _forceExpandWidth; set { _forceExpandWidth = value; SetDirty(); } }

    [SerializeProperty]
    public bool childForceExpandHeight { get => _forceExpandHeight; set { _forceExpandHeight = value; SetDirty(); } }

    [SerializeProperty]
    public bool childControlWidth { get => _controlWidth; set { _controlWidth = value; SetDirty(); } }

    [SerializeProperty]
    public bool childControlHeight { get => _controlHeight; set { _controlHeight = value; SetDirty(); } }

    [SerializeProperty]
    public bool childScaleWidth { get; set; }

    [SerializeProperty]
    public bool childScaleHeight { get; set; }

    [SerializeProperty]
    public bool reverseArrangement { get; set; }

    /// <summary>
    /// Sums the children along the main axis and takes the largest across it. Child scale
    /// multiplies the minimum and preferred sizes but not the flexible share.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float padding = axis == 0 ? base.padding.horizontal : base.padding.vertical;
        bool control = axis == 0 ? _controlWidth : _controlHeight;
        bool useScale = axis == 0 ? childScaleWidth : childScaleHeight;
        bool expand = axis == 0 ? _forceExpandWidth : _forceExpandHeight;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0f;
        // True when the axis runs across the arrangement: the height of a row or the width of a
        // column.
        bool alongOther = isVertical ^ (axis == 1);
        List<RectTransform> children = rectChildren;
        foreach (RectTransform child in children)
        {
            GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            float scale = useScale ? child.localScale[axis] : 1f;
            if (alongOther)
            {
                // Padding is added to each candidate, and the totals start from it, so an empty
                // group still reports its padding.
                totalMin = MathF.Max(min * scale + padding, totalMin);
                totalPreferred = MathF.Max(preferred * scale + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min * scale + _spacing;
                totalPreferred += preferred * scale + _spacing;
                totalFlexible += flexible;
            }
        }
        // Each child added a gap, so the one after the last is removed. Children of 20 and 30 with
        // spacing 5 and padding 10 give 10 + 25 + 35 - 5 = 65. An empty group added none.
        if (!alongOther && children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        // Keeps the preferred total from falling below the minimum, which the interpolation during
        // placement relies on.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = rectTransform.rect.size[axis];
        bool control = axis == 0 ? _controlWidth : _controlHeight;
        bool useScale = axis == 0 ? childScaleWidth : childScaleHeight;
        bool expand = axis == 0 ? _forceExpandWidth : _forceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOther = isVertical ^ (axis == 1);
        List<RectTransform> children = rectChildren;
        // The end index is exclusive in both directions. Reversed and empty, start and end are
        // both -1 and the loops do nothing.
        int start = reverseArrangement ? children.Count - 1 : 0;
        int end = reverseArrangement ? -1 : children.Count;
        int step = reverseArrangement ? -1 : 1;
        float padding = axis == 0 ? base.padding.horizontal : base.padding.vertical;
        if (alongOther)
        {
            float inner = size - padding;
            for (int i = start; i != end; i += step)
            {
                RectTransform child = children[i];
                GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
                float scale = useScale ? child.localScale[axis] : 1f;
                // With an inner size of 200, a child of minimum 50 and preferred 120 gets 120, or
                // 200 if flexible. With an inner size of 30 it still gets 50 and overflows.
                float required = Mathf.Clamp(inner, min, flexible > 0f ? size : preferred);
                float offset = GetStartOffset(axis, required * scale);
                if (control)
                {
                    SetChildAlongAxisWithScale(child, axis, offset, required, scale);
                }
                else
                {
                    // The child keeps its size and is shifted within its slot: a slot of 200, a
                    // child of 80 and an alignment of 0.5 give 60.
                    float inCell = (required - child.sizeDelta[axis]) * alignment;
                    SetChildAlongAxisWithScale(child, axis, offset + inCell, scale);
                }
            }
            return;
        }

        float pos = axis == 0 ? base.padding.left : base.padding.top;
        float flexibleMultiplier = 0f;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            // Room beyond the preferred total either moves the whole block by the alignment, when
            // nothing is flexible, or is split by flexible size: a surplus of 60 over a total of 3
            // gives 20 per unit. Padding is subtracted because the total includes it.
            if (GetTotalFlexibleSize(axis) == 0f) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - padding);
            else if (GetTotalFlexibleSize(axis) > 0f) flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        // Places the size between the minimum and preferred totals: 150 between 100 and 200 gives
        // 0.5, so a child of 20 to 60 gets 40. Below the minimum it clamps to 0 and the children
        // overflow. Equal totals skip the division by zero.
        float minMaxLerp = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Mathf.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        for (int i = start; i != end; i += step)
        {
            RectTransform child = children[i];
            GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            float scale = useScale ? child.localScale[axis] : 1f;
            // The flexible term is non-zero only when there is a surplus, and by then the
            // interpolation has reached the preferred size.
            float childSize = Mathf.Lerp(min, preferred, minMaxLerp) + flexible * flexibleMultiplier;
            if (control)
            {
                SetChildAlongAxisWithScale(child, axis, pos, childSize, scale);
            }
            else
            {
                float inCell = (childSize - child.sizeDelta[axis]) * alignment;
                SetChildAlongAxisWithScale(child, axis, pos + inCell, scale);
            }
            // Advances by the slot rather than by the child's own size, so a child whose size
            // isn't controlled still takes up its full share.
            pos += childSize * scale + _spacing;
        }
    }

    /// <summary>
    /// Without control, the current size serves as both minimum and preferred, so the group can't
    /// squeeze the child.
    /// </summary>
    private static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = child.sizeDelta[axis];
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies without size control too, where it widens the child's slot but not the child. A
        // flexible size of 0 becomes 1, while 3 stays 3.
        if (expand) flexible = MathF.Max(flexible, 1f);
    }
}
