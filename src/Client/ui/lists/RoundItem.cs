using Engine;

namespace Client;

/// <summary>The record of one wheel entry: its centre's distance from the content's start, its flag and its bound object.</summary>
public class RoundItem
{
    private int m_index;
    private float m_localPos;
    private RectTransform? m_itemObjectRtf;
    private Button? m_itemBtn;
    private Graphic? m_checkmark;
    private CanvasGroup? m_canvasGroup;
    private bool m_isSelected;

    /// <summary>Stores index and object; the axis is not used by the record.</summary>
    public void Init(int index, RectTransform? itemObjectRtf, bool isVertical)
    {
        m_index = index;
        m_itemObjectRtf = itemObjectRtf;
    }

    /// <summary>Binds an object: with a button its "Checkmark" shows the flag and a click calls <paramref name="onClick"/>; with a fade group, alpha applies to it.</summary>
    public void SetItemObject(RectTransform? itemObjectRtf, bool isBtn, bool isAlpha, Action<RoundItem, int, bool>? onClick)
    {
        m_itemObjectRtf = itemObjectRtf;
        if (itemObjectRtf == null) return;
        if (isBtn)
        {
            m_checkmark = ListEdge.FindCheckmark(itemObjectRtf);
            if (m_checkmark != null) m_checkmark.enabled = m_isSelected;
            m_itemBtn = itemObjectRtf.GetComponent<Button>();
            if (m_itemBtn != null)
            {
                m_itemBtn.onClick.RemoveAllListeners();
                RectTransform bound = itemObjectRtf;
                m_itemBtn.onClick.AddListener(() =>
                {
                    if (ReferenceEquals(m_itemObjectRtf, bound)) onClick?.Invoke(this, m_index, false);
                });
            }
        }
        if (isAlpha) m_canvasGroup = itemObjectRtf.GetComponent<CanvasGroup>();
    }

    public void RemoveItemObject()
    {
        m_itemObjectRtf = null;
        m_checkmark = null;
        m_canvasGroup = null;
        if (m_itemBtn == null) return;
        m_itemBtn.onClick.RemoveAllListeners();
        m_itemBtn = null;
    }

    /// <summary>The fade group's alpha, when one is known.</summary>
    public void SetAlpha(float alpha)
    {
        if (m_canvasGroup != null) m_canvasGroup.alpha = alpha;
    }

    internal float GetAlpha() => m_canvasGroup != null ? m_canvasGroup.alpha : 1f;

    public GameObject? GetItemObject() => m_itemObjectRtf != null ? m_itemObjectRtf.gameObject : null;

    public RectTransform? GetItemObjectRtf() => m_itemObjectRtf;

    public bool GetIsSelected() => m_isSelected;

    /// <summary>Stores the flag and shows it on the "Checkmark" graphic when one is known.</summary>
    public void SetIsSelected(bool isSelected)
    {
        m_isSelected = isSelected;
        if (m_checkmark != null) m_checkmark.enabled = isSelected;
    }

    public float GetLocalPos() => m_localPos;

    public void SetLocalPos(float localPos) => m_localPos = localPos;

    public int GetIndex() => m_index;
}
