using Engine;

namespace Client;

/// <summary>A row of a tree list category; its place is its distance from the category's start.</summary>
public class TreeItem : TreeBase
{
    protected TreeCategory? m_category;
    protected float m_treeSizeEX;
    protected float m_lineOffset;

    /// <summary>Sets index, object, base size, owner and axis and makes the record an active row.</summary>
    public void Init(int index, TreeCategory? category, RectTransform? objectRtf, float itemSize, bool isVertical)
    {
        m_index = index;
        m_objectRtf = objectRtf;
        m_treeSize = itemSize;
        m_category = category;
        m_isVertical = isVertical;
        m_isActive = true;
        m_type = TreeListItemType.Item;
    }

    /// <summary>Binds an object; its button reports (row, owning category, row index, false).</summary>
    public override void SetItemObject(RectTransform? objectRtf, bool isBtn, Action<TreeBase, int, int, bool>? onClick) =>
        Wire(objectRtf, isBtn, () => onClick?.Invoke(this, m_category != null ? m_category.GetIndex() : -1, m_index, false));

    /// <summary>
    /// Expanding gives the row an extra size when it has none yet; collapsing clears it and sets a bound object's
    /// size along the axis back to the base size. Neither moves other rows.
    /// </summary>
    public void SetExpand(bool isExpanded, float expandSize)
    {
        if (isExpanded)
        {
            if (m_treeSizeEX == 0f) m_treeSizeEX = expandSize;
            return;
        }
        m_treeSizeEX = 0f;
        if (m_objectRtf != null) ListEdge.SetAlong(m_objectRtf, m_isVertical, m_treeSize);
    }

    public override float GetTreeSize() => m_treeSize + m_treeSizeEX;

    public override float LocalPos
    {
        get => m_localPos;
        set => m_localPos = value;
    }

    public float GetLineOffset() => m_lineOffset;

    public void SetLineOffset(float lineOffset) => m_lineOffset = lineOffset;

    public TreeCategory? GetCategory() => m_category;
}
