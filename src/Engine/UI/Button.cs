namespace Engine;

/// <summary>
/// A push button: <see cref="onClick"/> fires when it is clicked or submitted while active and interactable.
/// The event has two kinds of listeners: those stored with the template (<see cref="ButtonClickedEvent.persistentCalls"/>,
/// called first) and those added at run time; removing all listeners removes only the run-time ones.
/// </summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>The click event of a button.</summary>
    [Serializable]
    public class ButtonClickedEvent : UIEvent
    {
        /// <summary>The listeners stored with the template.</summary>
        public List<PersistentCall> persistentCalls = new();

        public int GetPersistentEventCount() => persistentCalls.Count;

        /// <summary>Calls the stored listeners, then the run-time ones.</summary>
        public new void Invoke()
        {
            foreach (PersistentCall call in persistentCalls.ToArray()) call?.Invoke();
            base.Invoke();
        }
    }

    private ButtonClickedEvent _onClick = new();

    [SerializeProperty]
    public ButtonClickedEvent onClick
    {
        get => _onClick;
        set => _onClick = value ?? new ButtonClickedEvent();
    }

    /// <summary>Presses the button (a click or a submit); nothing happens when it cannot be used.</summary>
    public virtual void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        _onClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        if (!IsActive() || !IsInteractable()) return;
        DoStateTransition(SelectionState.Pressed, false);
    }
}
