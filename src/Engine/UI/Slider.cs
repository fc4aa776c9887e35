/*
 * Maps a pointer position to a number in a range and shows that number through the anchors of an
 * optional fill and handle. A left press or drag goes through UpdateDrag to normalizedValue, which
 * scales the 0..1 position to the range and assigns value. Set clamps, stores, redraws and
 * notifies, in that order, so listeners see the new state. Unlike a control that remembers the
 * grab point, this one puts the value straight under the pointer. Enabling it clamps the stored
 * value again without raising the event.
 */
namespace Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (whole numbers when asked), shown by a fill
/// rectangle stretched from the start to the value and a handle at the value, along <see cref="direction"/>.
/// Pressing or dragging in the slider's area (the parent of the handle, or else of the fill) sets the value
/// under the pointer. <see cref="onValueChanged"/> fires with each change.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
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
    public class SliderEvent : UIEvent<float>
    {
    }

    private float _min;
    private float _max = 1f;
    private bool _wholeNumbers;
    private float _value;
    private Direction _direction;
    private SliderEvent _onValueChanged = new();
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }

    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    [SerializeProperty]
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    /// <summary>
    /// Changing a bound puts the stored value through Set again: lowering the maximum to 5 while
    /// the value is 8 stores 5 and raises the event.
    /// </summary>
    [SerializeProperty]
    public float minValue { get => _min; set { _min = value; Set(_value, true); } }

    [SerializeProperty]
    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }

    [SerializeProperty]
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }

    [SerializeProperty]
    public virtual float value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        // A range of almost no length has no meaningful position, so it reads as 0 rather than
        // dividing by a near-zero length.
        get => Mathf.Approximately(_min, _max) ? 0f : Mathf.InverseLerp(_min, _max, value);
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    public SliderEvent onValueChanged
    {
        get => _onValueChanged;
        // Null becomes an empty event, so Set can invoke it without a check.
        set => _onValueChanged = value ?? new SliderEvent();
    }

    public virtual void SetValueWithoutNotify(float input) => Set(input, false);

    protected virtual void Set(float input, bool sendCallback)
    {
        float v = Clamp(input);
        // Compares after clamping and rounding, so input that ends at the stored value, such as
        // dragging on past an end, does nothing.
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        if (sendCallback) _onValueChanged.Invoke(v);
    }

    private float Clamp(float input)
    {
        // Ordering the bounds lets a minimum above the maximum still give a valid clamp interval.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = Mathf.Clamp(input, lo, hi);
        // MathF.Round takes halves to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private int Axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>Places the fill and the handle for the value.</summary>
    protected void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Axis;
        if (_fillRect is not null && Object.IsAlive(_fillRect))
        {
            Vector2 min = Vector2.zero, max = Vector2.one;
            // The fill stays fixed at the starting end and only its other edge moves: 0.25 spans 0
            // to 0.25, or 0.75 to 1 when reversed.
            if (Reversed) min[axis] = 1f - n;
            else max[axis] = n;
            _fillRect.anchorMin = min;
            _fillRect.anchorMax = max;
        }
        if (_handleRect is not null && Object.IsAlive(_handleRect))
        {
            Vector2 min = Vector2.zero, max = Vector2.one;
            // Both anchors meet at one point on the sliding axis, so the handle's length there
            // comes from its own sizeDelta, not from the parent; across the axis it stretches with
            // the parent.
            min[axis] = max[axis] = Reversed ? 1f - n : n;
            _handleRect.anchorMin = min;
            _handleRect.anchorMax = max;
        }
    }

    /// <summary>
    /// The handle's parent takes precedence; with neither parent a RectTransform this is null and
    /// pointer input leaves the value unchanged.
    /// </summary>
    private RectTransform? ClickRect =>
        _handleRect is not null && _handleRect.parent is RectTransform hp ? hp :
        _fillRect is not null && _fillRect.parent is RectTransform fp ? fp : null;

    private void UpdateDrag(PointerEventData eventData, Camera? cam)
    {
        RectTransform? area = ClickRect;
        if (area == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, cam, out Vector2 local)) return;
        Rect r = area.rect;
        float size = r.size[Axis];
        if (size <= 0f) return;
        // Subtracting the rectangle's minimum makes the result independent of the pivot. In an
        // area 200 wide starting at -100, local 50 gives 150 / 200 = 0.75, or 0.25 once reversed;
        // over a range of 0 to 10, 0.75 becomes 7.5, stored as 8 with whole numbers.
        float n = Mathf.Clamp01((local[Axis] - r.min[Axis]) / size);
        normalizedValue = Reversed ? 1f - n : n;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base call comes first, so the control is already selected and shown as pressed when
        // listeners hear of the new value.
        base.OnPointerDown(eventData);
        if (!IsActive() || !IsInteractable() || eventData.button != PointerEventData.InputButton.Left) return;
        UpdateDrag(eventData, eventData.pressEventCamera);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable() || eventData.button != PointerEventData.InputButton.Left) return;
        UpdateDrag(eventData, eventData.pressEventCamera);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Brings the stored value within the present bounds silently. Set returns early when
        // nothing changes, so the redraw after it is needed to place the fill and handle.
        Set(_value, false);
        UpdateVisuals();
    }
}
