using Engine;

namespace Client;

/// <summary>
/// One slot of an <see cref="EnhanceScrollView"/>: its place in the slot ring, its rank by x after the latest
/// sort, its fixed offset along the curve argument, and the data index it shows. The virtual operations are
/// empty here; <see cref="MyTrellisEnhanceItem"/> fills them in. A slot remembers the view that bound it, and its
/// clicks go to that view (the view created last only when no view has bound it yet).
/// </summary>
public class EnhanceItem : UIBehaviour
{
    internal int curveOffSetIndex;
    internal int curRealIndex;
    internal float dCurveCenterOffset;
    internal Transform? mTrs;
    internal int m_virtualIndex;
    internal int m_fixedIndex;

    /// <summary>The view that bound this slot.</summary>
    internal EnhanceScrollView? m_owner;

    /// <summary>The slot root this slot sits under (renamed with the data index it shows).</summary>
    internal GameObject? m_root;

    public int CurveOffSetIndex
    {
        get => curveOffSetIndex;
        set => curveOffSetIndex = value;
    }

    public int RealIndex
    {
        get => curRealIndex;
        set => curRealIndex = value;
    }

    public float CenterOffSet
    {
        get => dCurveCenterOffset;
        set => dCurveCenterOffset = value;
    }

    public int virtualIndex
    {
        get => m_virtualIndex;
        set => m_virtualIndex = value;
    }

    public int fixedIndex
    {
        get => m_fixedIndex;
        set => m_fixedIndex = value;
    }

    /// <summary>The slot's local x, as placed by the curves.</summary>
    internal float LocalX => (mTrs ?? transform).localPosition.x;

    protected override void Awake()
    {
        base.Awake();
        mTrs = transform;
        OnAwake();
    }

    protected override void Start()
    {
        base.Start();
        OnStart();
    }

    /// <summary>Asks the owning carousel to bring this slot to the centre.</summary>
    public virtual void OnClickEnhanceItem()
    {
        EnhanceScrollView? view = m_owner is not null && Engine.Object.IsAlive(m_owner) ? m_owner : EnhanceScrollView.GetInstance;
        if (view is not null && Engine.Object.IsAlive(view)) view.SetHorizontalTargetItemIndex(this);
    }

    public virtual void OnStart()
    {
    }

    public virtual void OnAwake()
    {
    }

    public virtual void SetItemDepth(float depthCurveValue, int depthFactor, float itemCount)
    {
    }

    public virtual void SetSelectState(bool isCenter)
    {
    }
}
