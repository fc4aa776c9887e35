namespace Engine;

/// <summary>What an event carries: the event system that sent it, and whether a handler used it up.</summary>
public class BaseEventData
{
    private readonly EventSystem? _eventSystem;

    public BaseEventData(EventSystem? eventSystem) => _eventSystem = eventSystem;

    public EventSystem? currentEventSystem => _eventSystem;

    public bool used { get; private set; }

    public GameObject? selectedObject
    {
        get => _eventSystem != null ? _eventSystem.currentSelectedGameObject : null;
        set
        {
            if (_eventSystem != null) _eventSystem.SetSelectedGameObject(value, this);
        }
    }

    public void Use() => used = true;

    public void Reset() => used = false;
}
