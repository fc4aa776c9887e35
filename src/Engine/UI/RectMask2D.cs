namespace Engine;

/// <summary>
/// A rectangular clip for the graphics below it: they are cut to this element's rectangle (less
/// <see cref="padding"/>: left, bottom, right, top), culled when fully outside, and pointer hits outside the
/// rectangle do not reach them.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class RectMask2D : UIBehaviour, ICanvasRaycastFilter
{
    [SerializeProperty]
    public Vector4 padding { get; set; }

    /// <summary>The clip rectangle in the space of the root canvas.</summary>
    public Rect canvasRect
    {
        get
        {
            Canvas? c = gameObject.GetComponentInParent<Canvas>();
            return UISpace.BoundsIn(rectTransform, c != null ? c.rootCanvas.transform : null);
        }
    }

    public virtual bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera) =>
        !isActiveAndEnabled || RectTransformUtility.RectangleContainsScreenPoint(rectTransform, sp, eventCamera, padding);

    /// <summary>Clips and culls now rather than at the end of the frame.</summary>
    public virtual void PerformClipping()
    {
        foreach (MaskableGraphic g in gameObject.GetComponentsInChildren<MaskableGraphic>()) ClipperRegistry.ApplyTo(g);
    }

    public void AddClippable(IClippable clippable) => clippable?.RecalculateClipping();

    public void RemoveClippable(IClippable clippable) => clippable?.RecalculateClipping();

    protected override void OnEnable()
    {
        base.OnEnable();
        ClipperRegistry.Register(this);
    }

    protected override void OnDisable()
    {
        ClipperRegistry.Unregister(this);
        base.OnDisable();
    }
}
