namespace Engine;

/// <summary>
/// A UI control that can be used: it is interactable unless switched off here or by a fade group above it. It
/// shows its state (normal, highlighted while the pointer is over it, pressed, selected, disabled) by tinting its
/// <see cref="targetGraphic"/> with the colours of <see cref="colors"/> (through the graphic's renderer colour,
/// fading over the block's fade duration). A press selects it. The pointer and lifecycle handlers are virtual;
/// overrides call the base first.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    public enum Transition
    {
        None = 0,
        ColorTint = 1,
        SpriteSwap = 2,
        Animation = 3,
    }

    protected enum SelectionState
    {
        Normal = 0,
        Highlighted = 1,
        Pressed = 2,
        Selected = 3,
        Disabled = 4,
    }

    private static readonly List<Selectable> s_selectables = new();

    private bool _interactable = true;
    private bool _lastInteractable = true;
    private SelectionState _shownState;
    private ColorBlock _colors = ColorBlock.defaultColorBlock;

    static Selectable() => Runtime.Resetting += () => s_selectables.Clear();

    /// <summary>Every enabled selectable.</summary>
    public static Selectable[] allSelectablesArray => s_selectables.ToArray();

    public static int allSelectableCount => s_selectables.Count;

    [SerializeProperty]
    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value && EventSystem.current is { } es && ReferenceEquals(es.currentSelectedGameObject, gameObject))
                es.SetSelectedGameObject(null);
            Refresh(false);
        }
    }

    /// <summary>The graphic that shows the control's state.</summary>
    public Graphic? targetGraphic;

    [SerializeProperty]
    public Transition transition { get; set; } = Transition.ColorTint;

    [SerializeProperty]
    public ColorBlock colors
    {
        get => _colors;
        set
        {
            _colors = value;
            Refresh(true);
        }
    }

    /// <summary>The target graphic as an image, or null.</summary>
    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    protected bool isPointerInside { get; set; }

    protected bool isPointerDown { get; set; }

    protected bool hasSelection { get; set; }

    /// <summary>True when the control is interactable and no canvas group above forbids it.</summary>
    public virtual bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(gameObject);

    protected SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!s_selectables.Contains(this)) s_selectables.Add(this);
        isPointerDown = false;
        _lastInteractable = IsInteractable();
        Refresh(true);
    }

    protected override void OnDisable()
    {
        s_selectables.Remove(this);
        isPointerInside = false;
        isPointerDown = false;
        hasSelection = false;
        DoStateTransition(SelectionState.Normal, true);
        base.OnDisable();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable()) EventSystem.current.SetSelectedGameObject(gameObject, eventData);
        isPointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = false;
        Refresh(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        Refresh(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        Refresh(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        Refresh(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        Refresh(false);
    }

    /// <summary>Makes this the selected object.</summary>
    public virtual void Select()
    {
        EventSystem es = EventSystem.current;
        if (es.alreadySelecting) return;
        es.SetSelectedGameObject(gameObject);
    }

    public bool IsHighlighted() => IsActive() && IsInteractable() && isPointerInside && !isPointerDown && !hasSelection;

    public bool IsPressed() => IsActive() && IsInteractable() && isPointerDown;

    /// <summary>Shows a state: the tint of the state on the target graphic.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        _shownState = state;
        if (transition != Transition.ColorTint || targetGraphic is null || !Object.IsAlive(targetGraphic)) return;
        Color tint = state switch
        {
            SelectionState.Highlighted => _colors.highlightedColor,
            SelectionState.Pressed => _colors.pressedColor,
            SelectionState.Selected => _colors.selectedColor,
            SelectionState.Disabled => _colors.disabledColor,
            _ => _colors.normalColor,
        };
        targetGraphic.CrossFadeColor(tint * _colors.colorMultiplier, instant ? 0f : _colors.fadeDuration, true, true);
    }

    private void Refresh(bool instant)
    {
        if (!IsActive() && !instant) return;
        DoStateTransition(currentSelectionState, instant);
    }

    /// <summary>Shows the disabled state when a fade group above changed whether the control can be used.</summary>
    internal static void RefreshAll()
    {
        List<Selectable> selectables = ListPool<Selectable>.Rent(s_selectables);
        foreach (Selectable s in selectables)
        {
            if (!Object.IsAlive(s)) continue;
            bool now = s.IsInteractable();
            if (now == s._lastInteractable) continue;
            s._lastInteractable = now;
            s.Refresh(false);
        }
        ListPool<Selectable>.Return(selectables);
    }
}
