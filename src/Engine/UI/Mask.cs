namespace Engine;

/// <summary>
/// A mask shaped like the graphic on its object: the graphics below it show only where the mask graphic drew
/// (through the stencil). <see cref="showMaskGraphic"/> off hides the mask graphic itself. Pointer hits outside
/// the mask's rectangle do not reach the graphics below.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class Mask : UIBehaviour, ICanvasRaycastFilter, IMaterialModifier
{
    private bool _showMaskGraphic = true;

    [SerializeProperty]
    public bool showMaskGraphic
    {
        get => _showMaskGraphic;
        set
        {
            if (_showMaskGraphic == value) return;
            _showMaskGraphic = value;
            if (graphic != null) graphic.SetMaterialDirty();
        }
    }

    public Graphic? graphic => gameObject.GetComponent<Graphic>();

    /// <summary>True when enabled on an active object with a graphic.</summary>
    public virtual bool MaskEnabled() => IsActive() && graphic != null;

    public virtual bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera) =>
        !isActiveAndEnabled || RectTransformUtility.RectangleContainsScreenPoint(rectTransform, sp, eventCamera);

    public virtual Material GetModifiedMaterial(Material baseMaterial) => baseMaterial;

    protected override void OnEnable()
    {
        base.OnEnable();
        Graphic? g = graphic;
        if (g != null) g.SetMaterialDirty();
    }
}
