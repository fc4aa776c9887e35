namespace Engine;

/// <summary>
/// An on/off switch. A click or a submit raises <see cref="onClick"/> and flips <see cref="isOn"/>;
/// <see cref="onValueChanged"/> fires with the new state only when the state changes. In a
/// <see cref="ToggleGroup"/>, turning on turns the group's other toggles off, and turning the last one off is
/// refused unless the group allows it. The checkmark <see cref="graphic"/> shows while on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public enum ToggleTransition
    {
        None = 0,
        Fade = 1,
    }

    /// <summary>The event raised with the new state.</summary>
    [Serializable]
    public class ToggleEvent : UIEvent<bool>
    {
    }

    /// <summary>The event raised on every click.</summary>
    [Serializable]
    public class ToggleClickEvent : UIEvent
    {
    }

    private bool _isOn;
    private ToggleGroup? _group;
    private ToggleEvent _onValueChanged = new();
    private ToggleClickEvent _onClick = new();

    /// <summary>The checkmark shown while on.</summary>
    public Graphic? graphic;

    [SerializeProperty]
    public ToggleTransition toggleTransition { get; set; } = ToggleTransition.Fade;

    public ToggleEvent onValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new ToggleEvent();
    }

    public ToggleClickEvent onClick
    {
        get => _onClick;
        set => _onClick = value ?? new ToggleClickEvent();
    }

    [SerializeProperty]
    public ToggleGroup? group
    {
        get => _group;
        set
        {
            SetToggleGroup(value, true);
            PlayEffect(true);
        }
    }

    [SerializeProperty]
    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    private void InternalToggle()
    {
        if (!IsActive() || !IsInteractable()) return;
        _onClick.Invoke();
        isOn = !isOn;
    }

    private void Set(bool value, bool sendCallback)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (_group != null && _group.isActiveAndEnabled && IsActive())
        {
            if (_isOn || (!_group.AnyTogglesOn() && !_group.allowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, sendCallback);
            }
        }
        PlayEffect(toggleTransition == ToggleTransition.None);
        if (sendCallback && _isOn == value) _onValueChanged.Invoke(_isOn);
    }

    private void SetToggleGroup(ToggleGroup? newGroup, bool setMemberValue)
    {
        if (_group != null) _group.UnregisterToggle(this);
        if (setMemberValue) _group = newGroup;
        if (newGroup != null && IsActive()) newGroup.RegisterToggle(this);
        if (newGroup != null && _isOn && IsActive()) newGroup.NotifyToggleOn(this);
    }

    private void PlayEffect(bool instant)
    {
        if (graphic is null || !Object.IsAlive(graphic)) return;
        graphic.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetToggleGroup(_group, false);
        PlayEffect(true);
    }

    protected override void OnDisable()
    {
        SetToggleGroup(null, false);
        base.OnDisable();
    }
}
