/*
 * Changes to a fit mode, enabling, disabling and outside size changes mark the rectangle for a
 * layout rebuild. SetLayoutHorizontal and SetLayoutVertical then measure one axis each through
 * LayoutUtility and write the size.
 */
namespace Engine;

/// <summary>Sizes its own rectangle to the minimum or preferred size of its layout elements, per axis.</summary>
[RequireComponent(typeof(RectTransform))]
public class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    public enum FitMode
    {
        Unconstrained = 0,
        MinSize = 1,
        PreferredSize = 2,
    }

    private FitMode _horizontal;
    private FitMode _vertical;

    [SerializeProperty]
    public FitMode horizontalFit { get => _horizontal; set { _horizontal = value; SetDirty(); } }

    [SerializeProperty]
    public FitMode verticalFit { get => _vertical; set { _vertical = value; SetDirty(); } }

    public virtual void SetLayoutHorizontal() => Fit(0);

    public virtual void SetLayoutVertical() => Fit(1);

    private void Fit(int axis)
    {
        FitMode fit = axis == 0 ? _horizontal : _vertical;
        // An unconstrained axis keeps the size it has.
        if (fit == FitMode.Unconstrained) return;
        RectTransform rt = rectTransform;
        float size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    protected void SetDirty()
    {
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
        // Marks directly instead of through SetDirty, so the request does not depend on IsActive
        // while the component is going down.
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
        base.OnDisable();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        // A resize during the layout phase must not request another rebuild, because the registry
        // refuses layout registrations then.
        if (!CanvasUpdateRegistry.IsRebuildingLayout()) SetDirty();
    }
}
