namespace Engine;

/// <summary>A push button: <see cref="onClick"/> fires when it is pressed while active and interactable.</summary>
public class Button : Selectable
{
    /// <summary>The click event of a button.</summary>
    [Serializable]
    public class ButtonClickedEvent : UIEvent
    {
    }

    private ButtonClickedEvent _onClick = new();

    public ButtonClickedEvent onClick
    {
        get => _onClick;
        set => _onClick = value ?? new ButtonClickedEvent();
    }

    /// <summary>Presses the button (the event system calls this on a click); nothing happens when it cannot be used.</summary>
    public virtual void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        _onClick.Invoke();
    }
}
