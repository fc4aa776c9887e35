using Engine;

namespace Client;

/// <summary>
/// One of the seven items of an <see cref="NBScrollView"/>: its offset along the curve argument, its rank by x,
/// the data index it shows, whether it is leaving, and the fade group through which it fades. At creation it finds
/// or adds a button (its clicks go to the view that bound it) and finds or adds its fade group.
/// </summary>
public class NBItem : UIBehaviour
{
    public enum USE_STATUS
    {
        UNUSE = 0,
        USE = 1,
    }

    internal float m_dCurveCenterOffset;
    internal int m_curRealIndex;
    internal int m_virtualIndex;
    internal USE_STATUS m_useStatus = USE_STATUS.USE;
    internal CanvasGroup? m_CanvasGroup;
    internal bool m_isUpdate;

    /// <summary>The view that bound this item.</summary>
    internal NBScrollView? m_owner;

    public float m_CenterOffSet
    {
        get => m_dCurveCenterOffset;
        set => m_dCurveCenterOffset = value;
    }

    public int m_RealIndex
    {
        get => m_curRealIndex;
        set => m_curRealIndex = value;
    }

    public int m_VirtualIndex
    {
        get => m_virtualIndex;
        set => m_virtualIndex = value;
    }

    public USE_STATUS m_curUseStatus
    {
        get => m_useStatus;
        set => m_useStatus = value;
    }

    protected override void Awake()
    {
        base.Awake();
        Button button = GetComponent<Button>() ?? gameObject.AddComponent<Button>();
        button.onClick.AddListener(OnClickEnhanceItem);
        m_CanvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
    }

    /// <summary>
    /// Places the item: while in use it blocks pointer hits, takes the sibling index depth × 5 (truncated), the
    /// position and the scale; while leaving it stops blocking hits and goes to the first sibling, keeping its
    /// place. Its alpha becomes <paramref name="fade"/> either way.
    /// </summary>
    public void UpdateScrollViewItems(Vector3 pos, float scale, float fade, float depth)
    {
        CanvasGroup group = Group();
        if (m_useStatus == USE_STATUS.USE)
        {
            group.blocksRaycasts = true;
            transform.SetSiblingIndex((int)(depth * 5f));
            transform.localPosition = pos;
            transform.localScale = new Vector3(scale, scale, scale);
        }
        else
        {
            group.blocksRaycasts = false;
            transform.SetSiblingIndex(0);
        }
        group.alpha = fade;
    }

    public void SetItemDepth(float depthCurveValue, float itemCount) => transform.SetSiblingIndex((int)(depthCurveValue * itemCount));

    /// <summary>Asks the owning view to bring this item to the centre.</summary>
    public void OnClickEnhanceItem()
    {
        NBScrollView? view = m_owner is not null && Engine.Object.IsAlive(m_owner) ? m_owner : NBScrollView.GetInstance;
        if (view is not null && Engine.Object.IsAlive(view)) view.SetHorizontalTargetItemIndex(this);
    }

    public void IsCanClick(bool flag) => Group().blocksRaycasts = flag;

    private CanvasGroup Group() => m_CanvasGroup is not null && Engine.Object.IsAlive(m_CanvasGroup)
        ? m_CanvasGroup
        : m_CanvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
}
