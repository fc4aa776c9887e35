/*
 * Holds layout sizes as plain stored values that LayoutUtility reads back through ILayoutElement,
 * and a flag that makes a parent LayoutGroup leave the object out of its children. Each setter
 * stores its value and then asks LayoutRebuilder for a new pass through SetDirty.
 */
namespace Engine;

/// <summary>Overrides the layout sizes of its object (values below 0 leave a size to the other elements), or takes it out of layout.</summary>
[RequireComponent(typeof(RectTransform))]
public class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    private bool _ignoreLayout;
    /// <summary>
    /// Negative means unset and is skipped by LayoutUtility; 0 is a real value and can win.
    /// </summary>
    private float _minWidth = -1f, _minHeight = -1f, _preferredWidth = -1f, _preferredHeight = -1f;
    private float _flexibleWidth = -1f, _flexibleHeight = -1f;
    /// <summary>
    /// Outranks LayoutGroup's 0: a minWidth of 50 here beats a group's 80 on the same object.
    /// </summary>
    private int _layoutPriority = 1;

    [SerializeProperty]
    public virtual bool ignoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; SetDirty(); } }

    [SerializeProperty]
    public virtual float minWidth { get => _minWidth; set { _minWidth = value; SetDirty(); } }

    [SerializeProperty]
    public virtual float minHeight { get => _minHeight; set { _minHeight = value; SetDirty(); } }

    [SerializeProperty]
    public virtual float preferredWidth { get => _preferredWidth; set { _preferredWidth = value; SetDirty(); } }

    [SerializeProperty]
    public virtual float preferredHeight { get => _preferredHeight; set { _preferredHeight = value; SetDirty(); } }

    [SerializeProperty]
    public virtual float flexibleWidth { get => _flexibleWidth; set { _flexibleWidth = value; SetDirty(); } }

    [SerializeProperty]
    public virtual float flexibleHeight { get => _flexibleHeight; set { _flexibleHeight = value; SetDirty(); } }

    [SerializeProperty]
    public virtual int layoutPriority { get => _layoutPriority; set { _layoutPriority = value; SetDirty(); } }

    /// <summary>
    /// Empty because the sizes are assigned, not worked out from children.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    protected void SetDirty()
    {
        // Changes made while inactive need no mark, since OnEnable marks again.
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
        // Marks directly because SetDirty does nothing once IsActive is false.
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
        base.OnDisable();
    }
}
