using Engine;

namespace Client;

/// <summary>The record of one dial entry: whether it is shown, its flag and its bound object.</summary>
public class CircleItem
{
    private int m_index;
    private bool m_isActive = true;
    private RectTransform? m_itemObjectRtf;
    private CanvasGroup? m_canvasGroup;
    private Button? m_itemBtn;
    private Graphic? m_checkmark;
    private bool m_isSelected;

    /// <summary>Stores index and object and makes the record active.</summary>
    public void Init(int index, RectTransform? itemObjectRtf)
    {
        m_index = index;
        m_itemObjectRtf = itemObjectRtf;
        m_isActive = true;
    }

    /// <summary>Binds an object and finds its fade group; with a button its "Checkmark" shows the flag and a click calls <paramref name="onClick"/>.</summary>
    public void SetItemObject(RectTransform? itemObjectRtf, bool isBtn, Action<CircleItem, int, bool, bool>? onClick)
    {
        m_itemObjectRtf = itemObjectRtf;
        if (itemObjectRtf == null) return;
        m_canvasGroup = itemObjectRtf.GetComponent<CanvasGroup>();
        if (!isBtn) return;
        m_checkmark = ListEdge.FindCheckmark(itemObjectRtf);
        if (m_checkmark != null) m_checkmark.enabled = m_isSelected;
        m_itemBtn = itemObjectRtf.GetComponent<Button>();
        if (m_itemBtn == null) return;
        m_itemBtn.onClick.RemoveAllListeners();
        RectTransform bound = itemObjectRtf;
        m_itemBtn.onClick.AddListener(() =>
        {
            if (ReferenceEquals(m_itemObjectRtf, bound)) onClick?.Invoke(this, m_index, false, false);
        });
    }

    public void RemoveItemObject()
    {
        m_checkmark = null;
        m_itemObjectRtf = null;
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

    internal bool HasFadeGroup => m_canvasGroup != null;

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

    public bool GetIsActive() => m_isActive;

    /// <summary>Only stores the flag; the next pass acts on it.</summary>
    public void SetIsActive(bool isActive) => m_isActive = isActive;

    public int GetIndex() => m_index;
}
