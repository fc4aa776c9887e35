namespace Engine;

/// <summary>A UI control that can be used: it is interactable unless switched off here or by a canvas group above it.</summary>
[RequireComponent(typeof(RectTransform))]
public class Selectable : UIBehaviour
{
    private bool _interactable = true;

    [SerializeProperty]
    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>The graphic that shows the control's state.</summary>
    public Graphic? targetGraphic;

    /// <summary>True when the control is interactable and no canvas group above forbids it.</summary>
    public virtual bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(gameObject);
}
