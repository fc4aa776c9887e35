namespace Engine;

/// <summary>
/// A scroll view: the <see cref="content"/> rectangle moves (through its anchored position) inside the
/// <see cref="viewport"/> (the scroll view's own rectangle when none is set), along the enabled axes.
/// <list type="bullet">
/// <item>Dragging moves the content at once, following the pointer; beyond the edges an elastic view gives way
/// less and less, a clamped one not at all.</item>
/// <item>Late in each frame (after Update) the bounds are measured again from the content and viewport
/// rectangles, and while not dragged an elastic view springs back past its edges (a smooth damp over
/// <see cref="elasticity"/> seconds) and inertia carries the content on, the velocity shrinking by
/// <see cref="decelerationRate"/> per second; during a drag the velocity follows the content's movement. Both
/// use the unscaled frame time. So a change made in the late step is seen by the next frame's Update.</item>
/// <item>Whenever the content or the bounds moved, <see cref="onValueChanged"/> fires with the normalised
/// position (0 at the left or bottom, 1 at the right or top).</item>
/// </list>
/// The drag and scroll handlers are virtual and can be called from outside with a pointer event.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IEndDragHandler, IDragHandler, IScrollHandler
{
    public enum MovementType
    {
        Unrestricted = 0,
        Elastic = 1,
        Clamped = 2,
    }

    public enum ScrollbarVisibility
    {
        Permanent = 0,
        AutoHide = 1,
        AutoHideAndExpandViewport = 2,
    }

    /// <summary>The event raised with the normalised position.</summary>
    [Serializable]
    public class ScrollRectEvent : UIEvent<Vector2>
    {
    }

    private ScrollRectEvent _onValueChanged = new();
    private Scrollbar? _horizontalScrollbar;
    private Scrollbar? _verticalScrollbar;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Bounds _contentBounds;
    private Bounds _viewBounds;
    private Vector2 _velocity;
    private bool _dragging;
    private bool _scrolling;
    private Vector2 _prevPosition;
    private Bounds _prevContentBounds;
    private Bounds _prevViewBounds;
    private bool _hasPrev;

    public RectTransform? content;

    [SerializeProperty]
    public bool horizontal { get; set; } = true;

    [SerializeProperty]
    public bool vertical { get; set; } = true;

    [SerializeProperty]
    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds of the spring back past an edge.</summary>
    [SerializeProperty]
    public float elasticity { get; set; } = 0.1f;

    [SerializeProperty]
    public bool inertia { get; set; } = true;

    /// <summary>The share of the velocity left after one second.</summary>
    [SerializeProperty]
    public float decelerationRate { get; set; } = 0.135f;

    [SerializeProperty]
    public float scrollSensitivity { get; set; } = 1f;

    public RectTransform? viewport;

    public Scrollbar? horizontalScrollbar
    {
        get => _horizontalScrollbar;
        set
        {
            if (_horizontalScrollbar != null) _horizontalScrollbar.onValueChanged.RemoveListener(SetHorizontalNormalizedPosition);
            _horizontalScrollbar = value;
            if (value != null) value.onValueChanged.AddListener(SetHorizontalNormalizedPosition);
        }
    }

    public Scrollbar? verticalScrollbar
    {
        get => _verticalScrollbar;
        set
        {
            if (_verticalScrollbar != null) _verticalScrollbar.onValueChanged.RemoveListener(SetVerticalNormalizedPosition);
            _verticalScrollbar = value;
            if (value != null) value.onValueChanged.AddListener(SetVerticalNormalizedPosition);
        }
    }

    [SerializeProperty]
    public ScrollbarVisibility horizontalScrollbarVisibility { get; set; }

    [SerializeProperty]
    public ScrollbarVisibility verticalScrollbarVisibility { get; set; }

    public ScrollRectEvent onValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new ScrollRectEvent();
    }

    /// <summary>Content units per second.</summary>
    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>The rectangle the content is seen through.</summary>
    protected RectTransform viewRect => viewport is not null && Object.IsAlive(viewport) ? viewport : rectTransform;

    /// <summary>The content's box in the viewport's space, as measured last.</summary>
    public Bounds contentBounds => _contentBounds;

    public Bounds viewBounds => _viewBounds;

    public bool isDragging => _dragging;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.x, 0);
            SetNormalizedPosition(value.y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => NormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => NormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private void SetHorizontalNormalizedPosition(float value) => SetNormalizedPosition(value, 0);

    private void SetVerticalNormalizedPosition(float value) => SetNormalizedPosition(value, 1);

    /// <summary>Stops the content: the velocity becomes zero.</summary>
    public virtual void StopMovement() => _velocity = Vector2.zero;

    // ---- handlers ----

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _velocity = Vector2.zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || content == null) return;
        UpdateBounds();
        _pointerStart = Vector2.zero;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out _pointerStart);
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _dragging = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerEventData.InputButton.Left || !IsActive() || content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out Vector2 local))
            return;
        UpdateBounds();
        Vector2 position = _contentStart + (local - _pointerStart);
        Vector2 offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.x != 0f) position.x -= RubberDelta(offset.x, _viewBounds.size.x);
            if (offset.y != 0f) position.y -= RubberDelta(offset.y, _viewBounds.size.y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActive() || content == null) return;
        UpdateBounds();
        Vector2 delta = data.scrollDelta;
        // The wheel turned up (positive) shows what is above: the content moves down.
        delta.y *= -1f;
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.x) > MathF.Abs(delta.y)) delta.y = delta.x;
            delta.x = 0f;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.y) > MathF.Abs(delta.x)) delta.x = delta.y;
            delta.y = 0f;
        }
        if (data.IsScrolling()) _scrolling = true;
        Vector2 position = content.anchoredPosition + delta * scrollSensitivity;
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    // ---- the late step ----

    protected virtual void LateUpdate()
    {
        if (content == null || !Object.IsAlive(content)) return;
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        Vector2 offset = CalculateOffset(Vector2.zero);
        if (!_dragging && (offset != Vector2.zero || _velocity != Vector2.zero) && dt > 0f)
        {
            Vector2 position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                if (movementType == MovementType.Elastic && offset[axis] != 0f)
                {
                    float speed = _velocity[axis];
                    float smooth = _scrolling ? elasticity * 3f : elasticity;
                    position[axis] = Mathf.SmoothDamp(content.anchoredPosition[axis], content.anchoredPosition[axis] + offset[axis],
                        ref speed, smooth, Mathf.Infinity, dt);
                    if (MathF.Abs(speed) < 1f) speed = 0f;
                    _velocity[axis] = speed;
                }
                else if (inertia)
                {
                    _velocity[axis] *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(_velocity[axis]) < 1f) _velocity[axis] = 0f;
                    position[axis] += _velocity[axis] * dt;
                }
                else
                {
                    _velocity[axis] = 0f;
                }
            }
            if (movementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0f)
        {
            Vector2 moved = (content.anchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, moved, dt * 10f);
        }
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || content.anchoredPosition != _prevPosition)
        {
            UpdateScrollbars();
            if (_hasPrev) _onValueChanged.Invoke(normalizedPosition);
            UpdatePrevData();
        }
        _scrolling = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_horizontalScrollbar != null) _horizontalScrollbar.onValueChanged.AddListener(SetHorizontalNormalizedPosition);
        if (_verticalScrollbar != null) _verticalScrollbar.onValueChanged.AddListener(SetVerticalNormalizedPosition);
        _hasPrev = false;
    }

    protected override void OnDisable()
    {
        if (_horizontalScrollbar != null) _horizontalScrollbar.onValueChanged.RemoveListener(SetHorizontalNormalizedPosition);
        if (_verticalScrollbar != null) _verticalScrollbar.onValueChanged.RemoveListener(SetVerticalNormalizedPosition);
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.zero;
        base.OnDisable();
    }

    // ---- positions and bounds ----

    /// <summary>Moves the content (along the enabled axes only) and measures the bounds again.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null) return;
        if (!horizontal) position.x = content.anchoredPosition.x;
        if (!vertical) position.y = content.anchoredPosition.y;
        if (position != content.anchoredPosition)
        {
            content.anchoredPosition = position;
            UpdateBounds();
        }
    }

    private float NormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = _contentBounds.size[axis], viewSize = _viewBounds.size[axis];
        if (contentSize <= viewSize || Mathf.Approximately(contentSize, viewSize))
            return _viewBounds.min[axis] > _contentBounds.min[axis] ? 1f : 0f;
        return (_viewBounds.min[axis] - _contentBounds.min[axis]) / (contentSize - viewSize);
    }

    /// <summary>Moves the content so that the normalised position along <paramref name="axis"/> is <paramref name="value"/>.</summary>
    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (content == null) return;
        UpdateBounds();
        float hidden = _contentBounds.size[axis] - _viewBounds.size[axis];
        float minPosition = _viewBounds.min[axis] - value * hidden;
        float newLocal = content.localPosition[axis] + minPosition - _contentBounds.min[axis];
        Vector3 local = content.localPosition;
        if (MathF.Abs(local[axis] - newLocal) > 0.01f)
        {
            local[axis] = newLocal;
            content.localPosition = local;
            _velocity[axis] = 0f;
            UpdateBounds();
        }
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1e-5f, viewSize) + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>Measures the viewport and the content (in the viewport's space); content smaller than the view counts as view-sized, placed by its pivot.</summary>
    protected void UpdateBounds()
    {
        Rect view = viewRect.rect;
        _viewBounds = new Bounds(new Vector3(view.center.x, view.center.y, 0f), new Vector3(view.size.x, view.size.y, 0f));
        if (content == null || !Object.IsAlive(content))
        {
            _contentBounds = default;
            return;
        }
        var corners = new Vector3[4];
        content.GetWorldCorners(corners);
        Matrix4x4 toView = viewRect.worldToLocalMatrix;
        Vector3 min = new(float.MaxValue, float.MaxValue, float.MaxValue), max = new(float.MinValue, float.MinValue, float.MinValue);
        foreach (Vector3 c in corners)
        {
            Vector3 p = toView.MultiplyPoint3x4(c);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var bounds = new Bounds(min, Vector3.zero);
        bounds.Encapsulate(max);
        Vector3 size = bounds.size, center = bounds.center;
        Vector2 pivot = content.pivot;
        Vector3 excess = _viewBounds.size - size;
        if (excess.x > 0f)
        {
            center.x -= excess.x * (pivot.x - 0.5f);
            size.x = _viewBounds.size.x;
        }
        if (excess.y > 0f)
        {
            center.y -= excess.y * (pivot.y - 0.5f);
            size.y = _viewBounds.size.y;
        }
        _contentBounds = new Bounds(center, size);
    }

    /// <summary>How far the content (moved by <paramref name="delta"/>) must move back to sit within the view.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        Vector2 offset = Vector2.zero;
        if (movementType == MovementType.Unrestricted) return offset;
        Vector2 min = _contentBounds.min, max = _contentBounds.max;
        if (horizontal)
        {
            min.x += delta.x;
            max.x += delta.x;
            float maxOffset = _viewBounds.max.x - max.x, minOffset = _viewBounds.min.x - min.x;
            if (minOffset < -0.001f) offset.x = minOffset;
            else if (maxOffset > 0.001f) offset.x = maxOffset;
        }
        if (vertical)
        {
            min.y += delta.y;
            max.y += delta.y;
            float maxOffset = _viewBounds.max.y - max.y, minOffset = _viewBounds.min.y - min.y;
            if (maxOffset > 0.001f) offset.y = maxOffset;
            else if (minOffset < -0.001f) offset.y = minOffset;
        }
        return offset;
    }

    private void UpdatePrevData()
    {
        _prevPosition = content != null ? content.anchoredPosition : Vector2.zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
        _hasPrev = true;
    }

    private void UpdateScrollbars()
    {
        if (_horizontalScrollbar != null)
        {
            _horizontalScrollbar.size = _contentBounds.size.x > 0f ? Mathf.Clamp01(_viewBounds.size.x / _contentBounds.size.x) : 1f;
            _horizontalScrollbar.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
        if (_verticalScrollbar != null)
        {
            _verticalScrollbar.size = _contentBounds.size.y > 0f ? Mathf.Clamp01(_viewBounds.size.y / _contentBounds.size.y) : 1f;
            _verticalScrollbar.SetValueWithoutNotify(verticalNormalizedPosition);
        }
    }
}
