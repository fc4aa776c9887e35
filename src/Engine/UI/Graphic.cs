namespace Engine;

/// <summary>
/// A visible UI element: a colour and whether it takes pointer hits. The drawing comes with the UI toolkit; here
/// a change only marks the graphic dirty.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class Graphic : UIBehaviour
{
    private Color _color = Color.white;
    private bool _raycastTarget = true;

    [SerializeProperty]
    public virtual Color color
    {
        get => _color;
        set
        {
            if (_color.Equals(value)) return;
            _color = value;
            SetVerticesDirty();
        }
    }

    [SerializeProperty]
    public virtual bool raycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>True after a change that needs a rebuild; whoever rebuilds clears it.</summary>
    public bool IsDirty { get; set; } = true;

    /// <summary>The nearest canvas above (or on) this element, or null.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>(includeInactive: true);

    public virtual void SetVerticesDirty() => IsDirty = true;

    public virtual void SetLayoutDirty() => IsDirty = true;

    public virtual void SetAllDirty() => IsDirty = true;

    protected override void OnEnable()
    {
        base.OnEnable();
        SetAllDirty();
    }
}
