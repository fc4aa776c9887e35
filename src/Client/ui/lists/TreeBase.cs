using Engine;

namespace Client;

/// <summary>The base record of the tree list's headers and rows: kind, size, place, flag and the bound object.</summary>
public class TreeBase
{
    protected int m_index;
    protected bool m_isVertical;
    protected TreeListItemType m_type = TreeListItemType.Base;
    protected bool m_isActive = true;
    protected RectTransform? m_objectRtf;
    protected Button? m_itemBtn;
    protected Graphic? m_checkmark;
    protected float m_treeSize;
    protected float m_localPos;
    protected bool m_isSelected;

    /// <summary>Binds an object; the base record binds nothing.</summary>
    public virtual void SetItemObject(RectTransform? objectRtf, bool isBtn, Action<TreeBase, int, int, bool>? onClick)
    {
    }

    /// <summary>Forgets the object and its graphic and takes the listeners off its button.</summary>
    public virtual void RemoveItemObject()
    {
        m_objectRtf = null;
        m_checkmark = null;
        if (m_itemBtn == null) return;
        m_itemBtn.onClick.RemoveAllListeners();
        m_itemBtn = null;
    }

    public virtual float GetTreeSize() => m_treeSize;

    public virtual GameObject? ItemObject => m_objectRtf != null ? m_objectRtf.gameObject : null;

    public virtual RectTransform? ObjectRtf => m_objectRtf;

    public virtual float LocalPos
    {
        get => m_localPos;
        set => m_localPos = value;
    }

    /// <summary>A header's open state or a row's selected flag; shown on the "Checkmark" graphic when one is known.</summary>
    public virtual bool IsSelected
    {
        get => m_isSelected;
        set
        {
            m_isSelected = value;
            if (m_checkmark != null) m_checkmark.enabled = value;
        }
    }

    public virtual int GetIndex() => m_index;

    public virtual TreeListItemType GetTreeListItemType() => m_type;

    public virtual bool IsActive
    {
        get => m_isActive;
        set => m_isActive = value;
    }

    /// <summary>
    /// Stores the object and, with <paramref name="isBtn"/>, shows the flag on its "Checkmark" child and makes its
    /// button call <paramref name="click"/>, only while that object is still bound to this record.
    /// </summary>
    protected void Wire(RectTransform? objectRtf, bool isBtn, Action click)
    {
        m_objectRtf = objectRtf;
        if (!isBtn || objectRtf == null) return;
        m_checkmark = ListEdge.FindCheckmark(objectRtf);
        if (m_checkmark != null) m_checkmark.enabled = m_isSelected;
        m_itemBtn = objectRtf.GetComponent<Button>();
        if (m_itemBtn == null) return;
        m_itemBtn.onClick.RemoveAllListeners();
        RectTransform bound = objectRtf;
        m_itemBtn.onClick.AddListener(() =>
        {
            if (ReferenceEquals(m_objectRtf, bound)) click();
        });
    }
}
