namespace Engine;

/// <summary>
/// The state of one pointer (the mouse, or a finger): where it is and how it moved, what it is over, where it
/// was pressed and on what, what it drags, and the cameras of the press and of the object it is over.
/// </summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton
    {
        Left = 0,
        Right = 1,
        Middle = 2,
    }

    public enum FramePressState
    {
        Pressed = 0,
        Released = 1,
        PressedAndReleased = 2,
        NotChanged = 3,
    }

    private GameObject? _pointerPress;

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem)
    {
        eligibleForClick = false;
        pointerId = -1;
        position = Vector2.zero;
        delta = Vector2.zero;
        pressPosition = Vector2.zero;
        clickTime = 0f;
        clickCount = 0;
        scrollDelta = Vector2.zero;
        useDragThreshold = true;
        dragging = false;
        button = InputButton.Left;
    }

    /// <summary>The object the pointer entered last.</summary>
    public GameObject? pointerEnter { get; set; }

    /// <summary>The object that takes the press (it handled pointer-down, or else it handles clicks).</summary>
    public GameObject? pointerPress
    {
        get => _pointerPress;
        set
        {
            if (ReferenceEquals(_pointerPress, value)) return;
            lastPress = _pointerPress;
            _pointerPress = value;
        }
    }

    public GameObject? lastPress { get; private set; }

    /// <summary>The object under the pointer when it was pressed, handler or not.</summary>
    public GameObject? rawPointerPress { get; set; }

    /// <summary>The object that takes the drag.</summary>
    public GameObject? pointerDrag { get; set; }

    public GameObject? pointerClick { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }

    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>Every object the pointer is over (the entered object and its ancestors).</summary>
    public List<GameObject> hovered { get; } = new();

    public bool eligibleForClick { get; set; }

    public int pointerId { get; set; }

    public Vector2 position { get; set; }

    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }

    public Vector3 worldPosition { get; set; }

    public Vector3 worldNormal { get; set; }

    public float clickTime { get; set; }

    public int clickCount { get; set; }

    public Vector2 scrollDelta { get; set; }

    public bool useDragThreshold { get; set; }

    public bool dragging { get; set; }

    public InputButton button { get; set; }

    /// <summary>The camera of the object the pointer is over.</summary>
    public Camera? enterEventCamera => pointerCurrentRaycast.eventCamera;

    /// <summary>The camera of the object the pointer was pressed on.</summary>
    public Camera? pressEventCamera => pointerPressRaycast.eventCamera;

    public bool IsPointerMoving() => delta.sqrMagnitude > 0f;

    public bool IsScrolling() => scrollDelta.sqrMagnitude > 0f;

    public override string ToString() =>
        $"pointer {pointerId} at {position} delta {delta} press {(pointerPress != null ? pointerPress.name : "-")} " +
        $"drag {(pointerDrag != null ? pointerDrag.name : "-")} dragging {dragging} over {pointerCurrentRaycast}";
}
