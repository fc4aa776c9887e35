namespace Engine;

/// <summary>
/// A graphic that masks and clips act on. Under a <see cref="RectMask2D"/> it is clipped to the clip's rectangle
/// and culled (neither drawn nor hit) while it lies fully outside; each change of the cull state raises
/// <see cref="onCullStateChanged"/> with the new state. Under a <see cref="Mask"/> it is drawn through the
/// mask's stencil. <see cref="maskable"/> off keeps it out of both.
/// </summary>
public abstract class MaskableGraphic : Graphic, IClippable, IMaskable, IMaterialModifier
{
    /// <summary>The event raised with the new cull state.</summary>
    [Serializable]
    public class CullStateChangedEvent : UIEvent<bool>
    {
    }

    private bool _maskable = true;
    private CullStateChangedEvent _onCullStateChanged = new();

    [SerializeProperty]
    public bool maskable
    {
        get => _maskable;
        set
        {
            if (_maskable == value) return;
            _maskable = value;
            SetMaterialDirty();
        }
    }

    public CullStateChangedEvent onCullStateChanged
    {
        get => _onCullStateChanged;
        set => _onCullStateChanged = value ?? new CullStateChangedEvent();
    }

    /// <summary>Whether the stencil of a mask above is used (set by the drawing each frame).</summary>
    public bool isMaskingGraphic { get; set; }

    public virtual Material GetModifiedMaterial(Material baseMaterial) => baseMaterial;

    /// <summary>
    /// Culls the graphic when <paramref name="validRect"/> is false or its rectangle in canvas space does not
    /// overlap <paramref name="clipRect"/>; raises <see cref="onCullStateChanged"/> when that changes.
    /// </summary>
    public virtual void Cull(Rect clipRect, bool validRect)
    {
        bool cull = !validRect || !clipRect.Overlaps(CanvasRect(), true);
        UpdateCull(cull);
    }

    internal void UpdateCull(bool cull)
    {
        if (canvasRenderer.cull == cull) return;
        canvasRenderer.cull = cull;
        _onCullStateChanged.Invoke(cull);
        if (!cull) SetVerticesDirty();
    }

    public virtual void SetClipRect(Rect clipRect, bool validRect)
    {
        if (validRect) canvasRenderer.EnableRectClipping(clipRect);
        else canvasRenderer.DisableRectClipping();
    }

    public virtual void RecalculateClipping() => ClipperRegistry.ApplyTo(this);

    public virtual void RecalculateMasking() => SetMaterialDirty();

    /// <summary>The rectangle's bounding box in the space of the root canvas.</summary>
    internal Rect CanvasRect()
    {
        Canvas? c = canvas;
        Transform? root = c != null ? c.rootCanvas.transform : null;
        return UISpace.BoundsIn(rectTransform, root);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (canvasRenderer.cull)
        {
            canvasRenderer.cull = false;
        }
    }
}
