using Engine;

namespace Client;

/// <summary>
/// A header of the tree list with its rows. Its extent along the axis is the header plus its shown rows while it is
/// open, the header alone while closed.
/// </summary>
public class TreeCategory : TreeBase
{
    protected float m_itemSize;
    protected float m_totalSize;
    protected readonly List<TreeItem> m_children = new();

    /// <summary>Sets index, object, header and row sizes and axis, makes it an active header and gives it <paramref name="num"/> rows.</summary>
    public void Init(int index, int num, RectTransform? objectRtf, float categorySize, float itemSize, bool isVertical)
    {
        m_index = index;
        m_objectRtf = objectRtf;
        m_treeSize = categorySize;
        m_itemSize = itemSize;
        m_isVertical = isVertical;
        m_isActive = true;
        m_type = TreeListItemType.Category;
        SetChildCount(num);
    }

    /// <summary>Binds an object; its button reports (header, category index, -1, false).</summary>
    public override void SetItemObject(RectTransform? objectRtf, bool isBtn, Action<TreeBase, int, int, bool>? onClick) =>
        Wire(objectRtf, isBtn, () => onClick?.Invoke(this, m_index, -1, false));

    public float GetTotalItemSize() => m_isSelected ? m_totalSize : m_treeSize;

    public void AddTreeItem(TreeItem? item)
    {
        if (item != null) m_children.Add(item);
    }

    public void InsertTreeItem(int index, TreeItem? item)
    {
        if (item != null && index >= 0 && index <= m_children.Count) m_children.Insert(index, item);
    }

    public void RemoveTreeItemAt(int index)
    {
        if (index >= 0 && index < m_children.Count) m_children.RemoveAt(index);
    }

    public void RemoveTreeItem(TreeItem? item)
    {
        if (item != null) m_children.Remove(item);
    }

    public TreeItem? GetChildAt(int index) => index >= 0 && index < m_children.Count ? m_children[index] : null;

    public int GetChildCount() => m_children.Count;

    /// <summary>
    /// Keeps the first <paramref name="count"/> rows and adds the missing ones after the last row. The total is the
    /// header plus the shown rows.
    /// </summary>
    public void SetChildCount(int count)
    {
        count = System.Math.Max(0, count);
        while (m_children.Count > count) m_children.RemoveAt(m_children.Count - 1);
        m_totalSize = m_treeSize;
        foreach (TreeItem row in m_children)
            if (row.IsActive) m_totalSize += row.GetTreeSize();
        float p = m_treeSize;
        for (int i = m_children.Count - 1; i >= 0; i--)
        {
            if (!m_children[i].IsActive) continue;
            p = m_children[i].LocalPos + m_children[i].GetTreeSize();
            break;
        }
        while (m_children.Count < count)
        {
            var row = new TreeItem();
            row.Init(m_children.Count, this, null, m_itemSize, m_isVertical);
            row.LocalPos = p;
            p += m_itemSize;
            m_totalSize += m_itemSize;
            m_children.Add(row);
        }
    }

    /// <summary>Hides or shows a row and moves the rows after it; false when nothing changed.</summary>
    public bool SetChildActive(int itemIndex, bool isActive)
    {
        if (itemIndex < 0 || itemIndex >= m_children.Count) return false;
        TreeItem row = m_children[itemIndex];
        if (row.IsActive == isActive) return false;
        row.IsActive = isActive;
        float p;
        int from;
        if (isActive)
        {
            p = m_treeSize;
            for (int i = itemIndex - 1; i >= 0; i--)
            {
                if (!m_children[i].IsActive) continue;
                p = m_children[i].LocalPos + m_children[i].GetTreeSize();
                break;
            }
            m_totalSize += row.GetTreeSize();
            from = itemIndex;
        }
        else
        {
            p = row.LocalPos;
            m_totalSize -= row.GetTreeSize();
            from = itemIndex + 1;
        }
        for (int i = from; i < m_children.Count; i++)
        {
            TreeItem r = m_children[i];
            if (!r.IsActive) continue;
            r.LocalPos = p;
            p += r.GetTreeSize();
        }
        return true;
    }
}
