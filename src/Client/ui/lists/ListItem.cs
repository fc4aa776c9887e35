using Engine;

namespace Client;

/// <summary>
/// The layout record of one data index of a <see cref="ScrollListEX"/>: the entry's size and place, its selected
/// flag, and the item object bound to it while it lies in the visible window.
/// </summary>
public class ListItem
{
    private int m_index;
    private bool m_isVertical;
    private bool m_isActive = true;
    private RectTransform? m_itemObjectRtf;
    private Button? m_itemBtn;
    private Graphic? m_checkmark;
    private float m_itemSize;
    private float m_itemSizeEX;
    private float m_localPos;
    private float m_lineOffset;
    private bool m_isSelected;

    /// <summary>Sets index, object, base size and axis and makes the record active; the rest keeps its values.</summary>
    public void Init(int index, RectTransform? itemObjectRtf, float itemSize, bool isVertical)
    {
        m_index = index;
        m_itemObjectRtf = itemObjectRtf;
        m_itemSize = itemSize;
        m_isVertical = isVertical;
        m_isActive = true;
    }

    /// <summary>
    /// Expanding gives the entry an extra size when it has none yet; collapsing clears it and sets a bound object's
    /// size along the axis back to the base size. Other records do not move.
    /// </summary>
    public void SetExpand(bool isExpanded, float expandSize)
    {
        if (isExpanded)
        {
            if (m_itemSizeEX == 0f) m_itemSizeEX = expandSize;
            return;
        }
        m_itemSizeEX = 0f;
        if (m_itemObjectRtf != null) ListEdge.SetAlong(m_itemObjectRtf, m_isVertical, m_itemSize);
    }

    /// <summary>Binds an object; with a button, its "Checkmark" child shows the flag and a click calls <paramref name="target"/>.</summary>
    public void SetItemObject(RectTransform? itemObjectRtf, bool isBtn, Action<ListItem, int, bool>? target)
    {
        m_itemObjectRtf = itemObjectRtf;
        if (!isBtn || itemObjectRtf == null) return;
        m_checkmark = ListEdge.FindCheckmark(itemObjectRtf);
        if (m_checkmark != null) m_checkmark.enabled = m_isSelected;
        m_itemBtn = itemObjectRtf.GetComponent<Button>();
        if (m_itemBtn == null) return;
        m_itemBtn.onClick.RemoveAllListeners();
        RectTransform bound = itemObjectRtf;
        m_itemBtn.onClick.AddListener(() =>
        {
            // A click that reaches an object no longer bound to this record does nothing.
            if (ReferenceEquals(m_itemObjectRtf, bound)) target?.Invoke(this, m_index, false);
        });
    }

    public void RemoveItemObject()
    {
        m_checkmark = null;
        m_itemObjectRtf = null;
        if (m_itemBtn == null) return;
        m_itemBtn.onClick.RemoveAllListeners();
        m_itemBtn = null;
    }

    public float GetItemSize() => m_itemSize + m_itemSizeEX;

    public GameObject? GetItemObject() => m_itemObjectRtf != null ? m_itemObjectRtf.gameObject : null;

    public RectTransform? GetItemObjectRtf() => m_itemObjectRtf;

    /// <summary>The bound object's anchored position (zero when unbound).</summary>
    public Vector2 GetLocalPostion() => m_itemObjectRtf != null ? m_itemObjectRtf.anchoredPosition : Vector2.zero;

    public float GetLocalPos() => m_localPos;

    public void SetLocalPos(float localPos) => m_localPos = localPos;

    public float GetLineOffset() => m_lineOffset;

    public void SetLineOffset(float lineOffset) => m_lineOffset = lineOffset;

    public bool GetIsSelected() => m_isSelected;

    /// <summary>Stores the flag and shows it on the "Checkmark" graphic when one is known.</summary>
    public void SetIsSelected(bool isSelected)
    {
        m_isSelected = isSelected;
        if (m_checkmark != null) m_checkmark.enabled = isSelected;
    }

    public int GetIndex() => m_index;

    public bool GetIsActive() => m_isActive;

    public void SetIsActive(bool isActive) => m_isActive = isActive;
}
