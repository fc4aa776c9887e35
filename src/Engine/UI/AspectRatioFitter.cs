/*
 * Resizes a rectangle to a set ratio as soon as something changes, not during a layout pass: the
 * two layout methods are empty. Both property setters, enabling, a change of dimensions and a
 * change of parent all lead to UpdateRect, which picks the sides by mode and writes them to the
 * RectTransform. A flag shared by these paths stops nested fits.
 */
namespace Engine;

/// <summary>
/// Keeps its rectangle at an aspect ratio (width over height): one side follows the other, or the rectangle fits
/// inside its parent's or covers it, centred.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class AspectRatioFitter : UIBehaviour, ILayoutSelfController
{
    public enum AspectMode
    {
        None = 0,
        WidthControlsHeight = 1,
        HeightControlsWidth = 2,
        FitInParent = 3,
        EnvelopeParent = 4,
    }

    private AspectMode _mode;
    private float _ratio = 1f;
    private bool _fitting;

    [SerializeProperty]
    public AspectMode aspectMode { get => _mode; set { _mode = value; SetDirty(); } }

    /// <summary>Width over height (kept above 0.001).</summary>
    [SerializeProperty]
    public float aspectRatio
    {
        get => _ratio;
        set
        {
            // NaN and infinities keep the previous ratio; zero and negatives become 0.001, so
            // UpdateRect can divide by it.
            _ratio = float.IsFinite(value) ? Math.Max(0.001f, value) : _ratio;
            SetDirty();
        }
    }

    public virtual void SetLayoutHorizontal()
    {
    }

    public virtual void SetLayoutVertical()
    {
    }

    /// <summary>Fits the rectangle now.</summary>
    protected void UpdateRect()
    {
        // Writing the rectangle below can raise OnRectTransformDimensionsChange, which calls back
        // here; the flag ends that recursion.
        if (!IsActive() || _fitting) return;
        _fitting = true;
        try
        {
            RectTransform rt = rectTransform;
            switch (_mode)
            {
                case AspectMode.WidthControlsHeight:
                    rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, rt.rect.width / _ratio);
                    break;
                case AspectMode.HeightControlsWidth:
                    rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, rt.rect.height * _ratio);
                    break;
                case AspectMode.FitInParent:
                case AspectMode.EnvelopeParent:
                {
                    Vector2 parent = ParentSize();
                    float w = parent.x, h = parent.y;
                    bool widthLimits = parent.y * _ratio > parent.x;
                    // Parent 400 by 200 with ratio 1: 200 > 400 is false, so fitting takes w =
                    // 200, h = 200, and enveloping takes w = 400, h = 400.
                    if (widthLimits == (_mode == AspectMode.FitInParent)) h = w / _ratio;
                    else w = h * _ratio;
                    rt.anchorMin = Vector2.zero;
                    rt.anchorMax = Vector2.one;
                    rt.anchoredPosition = Vector2.zero;
                    // With anchors on the parent's corners, sizeDelta is the difference from the
                    // parent's size: (-200, 0) for that fit.
                    rt.sizeDelta = new Vector2(w - parent.x, h - parent.y);
                    break;
                }
            }
        }
        finally
        {
            _fitting = false;
        }
    }

    /// <summary>
    /// Without a RectTransform parent the size is zero, which collapses both parent modes to zero.
    /// </summary>
    private Vector2 ParentSize() => transform.parent is RectTransform p ? p.rect.size : Vector2.zero;

    protected void SetDirty() => UpdateRect();

    protected override void OnEnable()
    {
        base.OnEnable();
        SetDirty();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        UpdateRect();
    }

    protected override void OnTransformParentChanged()
    {
        base.OnTransformParentChanged();
        UpdateRect();
    }
}
