/*
 * Turns pointer input into a 0..1 value and shows that value by setting the handle's anchors
 * within its parent, the track. Presses off the handle and left-button drags both reach
 * UpdateDrag, which converts the screen point to a value and assigns it through the property. Set
 * then clamps and stores it, moves the handle and raises the event. OnBeginDrag must run before
 * OnDrag, as it records in _offset where the handle was grabbed.
 */
namespace Engine;

/// <summary>
/// A handle that moves along a track: <see cref="value"/> 0..1 places it, <see cref="size"/> 0..1 is its share
/// of the track, <see cref="numberOfSteps"/> above 1 snaps the value. Dragging the handle or pressing the
/// track moves it; <see cref="onValueChanged"/> fires with each change.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction
    {
        LeftToRight = 0,
        RightToLeft = 1,
        BottomToTop = 2,
        TopToBottom = 3,
    }

    /// <summary>The event raised with the new value.</summary>
    [Serializable]
    public class ScrollEvent : UIEvent<float>
    {
    }

    private float _value;
    /// <summary>
    /// Share of the track the handle covers; the setter clamps it to 0..1, so 1 - _size, the free
    /// travel, is never negative.
    /// </summary>
    private float _size = 0.2f;
    private int _steps;
    private Direction _direction;
    private RectTransform? _handleRect;
    private ScrollEvent _onValueChanged = new();
    /// <summary>
    /// Grab point relative to the handle's centre, in the handle's local space; zero centres the
    /// handle on the pointer.
    /// </summary>
    private Vector2 _offset;

    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    [SerializeProperty]
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    [SerializeProperty]
    public float value
    {
        get
        {
            float v = _value;
            // Snaps on reading only, so _value keeps the unsnapped number. With 5 steps, 0.3 * 4 =
            // 1.2 rounds to 1 and gives 0.25. The check for more than one step also avoids
            // dividing by zero.
            if (_steps > 1) v = MathF.Round(v * (_steps - 1)) / (_steps - 1);
            return v;
        }
        set => Set(value, true);
    }

    [SerializeProperty]
    public float size { get => _size; set { _size = Mathf.Clamp01(value); UpdateVisuals(); } }

    [SerializeProperty]
    public int numberOfSteps { get => _steps; set { _steps = Math.Max(0, value); Set(_value, true); } }

    public ScrollEvent onValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new ScrollEvent();
    }

    public virtual void SetValueWithoutNotify(float input) => Set(input, false);

    private void Set(float input, bool sendCallback)
    {
        // Read through the property before the store, so the comparison below is between snapped
        // values: a drag within one step updates _value but neither moves the handle nor raises
        // the event.
        float before = value;
        _value = Mathf.Clamp01(input);
        if (before == value) return;
        UpdateVisuals();
        if (sendCallback) _onValueChanged.Invoke(value);
    }

    private int Axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        if (_handleRect is null || !Object.IsAlive(_handleRect)) return;
        Vector2 min = Vector2.zero, max = Vector2.one;
        // The handle's low edge travels only over the part it doesn't cover. Value 0.5 with size
        // 0.2 gives 0.4, so the anchors span 0.4 to 0.6; the other axis stays stretched over 0 to
        // 1.
        float movement = value * (1f - _size);
        if (Reversed)
        {
            // Measured from the far end: value 0.25 with size 0.2 gives movement 0.2 and anchors
            // 0.6 to 0.8.
            min[Axis] = 1f - movement - _size;
            max[Axis] = 1f - movement;
        }
        else
        {
            min[Axis] = movement;
            max[Axis] = movement + _size;
        }
        _handleRect.anchorMin = min;
        _handleRect.anchorMax = max;
    }

    private RectTransform? Track => _handleRect is not null && _handleRect.parent is RectTransform p ? p : null;

    private void UpdateDrag(PointerEventData eventData)
    {
        RectTransform? track = Track;
        if (track == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.position, eventData.pressEventCamera, out Vector2 local)) return;
        Rect r = track.rect;
        // Rect size minus sizeDelta is the span between the anchors; taking off half of it turns
        // the wanted centre into the low corner, measured from the track's own corner.
        Vector2 handleCorner = local - _offset - r.position - (_handleRect!.rect.size - _handleRect.sizeDelta) * 0.5f;
        float remaining = r.size[Axis] * (1f - _size);
        // A handle that fills the track has no travel, and dividing by it would be meaningless.
        if (remaining <= 0f) return;
        // On a track 100 long with size 0.2, a pointer at 50 and no offset give a corner at 40 and
        // a travel of 80, so 0.5. Results beyond 0..1 are clamped in Set.
        float v = handleCorner[Axis] / remaining;
        value = Reversed ? 1f - v : v;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable() || _handleRect is null) return;
        _offset = Vector2.zero;
        // A drag that starts on the handle keeps the grabbed point under the pointer, so the
        // handle doesn't jump.
        if (RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.position, eventData.enterEventCamera) &&
            RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.position, eventData.pressEventCamera, out Vector2 local))
            _offset = local - _handleRect.rect.center;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable() || eventData.button != PointerEventData.InputButton.Left) return;
        UpdateDrag(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsActive() || !IsInteractable() || _handleRect is null) return;
        // Only a press off the handle moves it at once, centred on the pointer; a press on it
        // leaves the value alone until a drag.
        if (!RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.position, eventData.enterEventCamera))
        {
            _offset = Vector2.zero;
            UpdateDrag(eventData);
        }
    }

    /// <summary>
    /// Without the threshold, even a small pointer movement starts the drag.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }
}
