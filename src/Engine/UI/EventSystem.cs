namespace Engine;

/// <summary>
/// Turns the pointer and keys into UI events, once per frame before Update (see <see cref="UISystem"/>). The
/// pointer is the mouse, or the fingers while fingers are down; each has its own <see cref="PointerEventData"/>.
/// <list type="bullet">
/// <item>A press sends pointer-down to the nearest object from the hit upward that handles it; that object (or
/// else the nearest click handler) becomes the press target. The nearest drag handler gets
/// initialize-potential-drag.</item>
/// <item>Moving past <see cref="pixelDragThreshold"/> begins the drag (begin-drag to the drag target) and ends
/// any chance of a click; when the drag target is not the press target, the press target gets its pointer-up
/// at once and is let go. While dragging, every movement sends drag.</item>
/// <item>A release sends pointer-up to the press target, then click when the release is over the press target
/// and no drag began (or else drop to what is under the pointer when dragging), then end-drag.</item>
/// <item>Enter and exit follow the object under the pointer and its ancestors; the wheel sends scroll; the
/// selected object gets update-selected every frame, submit on return and cancel on escape.</item>
/// </list>
/// Every event reaches all enabled handlers on its target object. Without an event system in the scene a
/// detached one does the work, so UI input needs no set-up.
/// </summary>
public class EventSystem : UIBehaviour
{
    private static readonly List<EventSystem> s_systems = new();
    private static EventSystem? s_current;
    private static EventSystem? s_detached;

    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private GameObject? _selected;
    private bool _selecting;
    private BaseEventData? _baseData;

    static EventSystem() => Runtime.Resetting += () =>
    {
        s_systems.Clear();
        s_current = null;
        s_detached = null;
    };

    /// <summary>The event system at work: the one set, or the last enabled in the scene, or the detached one.</summary>
    public static EventSystem current
    {
        get
        {
            if (s_current is not null && Object.IsAlive(s_current) && s_current.isActiveAndEnabled) return s_current;
            for (int i = s_systems.Count - 1; i >= 0; i--)
                if (Object.IsAlive(s_systems[i]) && s_systems[i].isActiveAndEnabled) return s_systems[i];
            if (s_detached is null || !Object.IsAlive(s_detached))
            {
                s_detached = (EventSystem)Activator.CreateInstance(typeof(EventSystem), nonPublic: true)!;
                s_detached.name = "EventSystem";
            }
            return s_detached;
        }
        set => s_current = value;
    }

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    [SerializeProperty]
    public int pixelDragThreshold { get; set; } = 10;

    [SerializeProperty]
    public bool sendNavigationEvents { get; set; } = true;

    public GameObject? firstSelectedGameObject;

    public GameObject? currentSelectedGameObject => Object.IsAlive(_selected) ? _selected : null;

    public bool alreadySelecting => _selecting;

    public bool isFocused => Runtime.HasFocus;

    /// <summary>Makes <paramref name="selected"/> the selected object: deselect to the old one, select to the new one.</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? pointer)
    {
        if (_selecting)
        {
            Debug.LogError("Attempting to select " + (selected != null ? selected.name : "nothing") + " while already selecting an object.");
            return;
        }
        if (ReferenceEquals(selected, currentSelectedGameObject)) return;
        _selecting = true;
        try
        {
            BaseEventData data = pointer ?? BaseData();
            ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.deselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler);
        }
        finally
        {
            _selecting = false;
        }
    }

    public void SetSelectedGameObject(GameObject? selected) => SetSelectedGameObject(selected, BaseData());

    /// <summary>
    /// Every hit at the pointer's position, topmost first: cameras of higher depth before lower (overlay canvases
    /// above all), then higher sorting orders, then greater draw depth, then nearer.
    /// </summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        if (eventData == null) return;
        List<Canvas> canvases = ListPool<Canvas>.Rent(Canvas.allCanvases);
        foreach (Canvas c in canvases)
        {
            if (!Object.IsAlive(c) || !c.isActiveAndEnabled) continue;
            GraphicRaycaster? r = c.GetComponent<GraphicRaycaster>();
            if (r != null)
            {
                if (r.isActiveAndEnabled) r.Raycast(eventData, raycastResults);
                continue;
            }
            GraphicRaycaster.RaycastCanvas(c, eventData.position, null, true, raycastResults);
        }
        ListPool<Canvas>.Return(canvases);
        List<BaseRaycaster> raycasters = ListPool<BaseRaycaster>.Rent(BaseRaycaster.All);
        foreach (BaseRaycaster r in raycasters)
            if (r is not GraphicRaycaster && Object.IsAlive(r) && r.isActiveAndEnabled) r.Raycast(eventData, raycastResults);
        ListPool<BaseRaycaster>.Return(raycasters);
        raycastResults.Sort(Compare);
    }

    /// <summary>The hits at a screen point (a convenience over <see cref="RaycastAll(PointerEventData, List{RaycastResult})"/>).</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var results = new List<RaycastResult>();
        RaycastAll(new PointerEventData(this) { position = screenPoint }, results);
        return results;
    }

    private static int Compare(RaycastResult a, RaycastResult b)
    {
        if (a.cameraDepth != b.cameraDepth) return b.cameraDepth.CompareTo(a.cameraDepth);
        if (a.sortingLayer != b.sortingLayer) return b.sortingLayer.CompareTo(a.sortingLayer);
        if (a.sortingOrder != b.sortingOrder) return b.sortingOrder.CompareTo(a.sortingOrder);
        if (a.depth != b.depth) return b.depth.CompareTo(a.depth);
        if (a.distance != b.distance) return a.distance.CompareTo(b.distance);
        return a.index.CompareTo(b.index);
    }

    /// <summary>Whether the mouse (or, with an id, that finger) is over a UI object.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(-1);

    public bool IsPointerOverGameObject(int pointerId) =>
        _pointers.TryGetValue(pointerId, out PointerEventData? d) && d.pointerEnter != null;

    /// <summary>The data of a pointer (-1 the mouse, else a finger id), made on first use.</summary>
    public PointerEventData GetPointerEventData(int pointerId)
    {
        if (!_pointers.TryGetValue(pointerId, out PointerEventData? d))
        {
            d = new PointerEventData(this) { pointerId = pointerId };
            _pointers[pointerId] = d;
        }
        return d;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UISystem.EnsureHooked();
        if (!s_systems.Contains(this)) s_systems.Add(this);
    }

    protected override void OnDisable()
    {
        s_systems.Remove(this);
        base.OnDisable();
    }

    protected override void Start()
    {
        base.Start();
        if (firstSelectedGameObject != null && currentSelectedGameObject == null) SetSelectedGameObject(firstSelectedGameObject);
    }

    // ---- the frame ----

    /// <summary>The event pass of a frame (run by the frame loop before Update).</summary>
    internal static void ProcessFrame()
    {
        if (Canvas.allCanvases.Count == 0 && s_systems.Count == 0) return;
        current.Process();
    }

    private BaseEventData BaseData()
    {
        _baseData ??= new BaseEventData(this);
        _baseData.Reset();
        return _baseData;
    }

    internal void Process()
    {
        if (currentSelectedGameObject != null)
            ExecuteEvents.Execute(currentSelectedGameObject, BaseData(), ExecuteEvents.updateSelectedHandler);
        if (Input.HasFingerTouches) ProcessTouches();
        else ProcessMouse();
        ProcessKeys();
    }

    private void ProcessMouse()
    {
        PointerEventData data = GetPointerEventData(-1);
        data.Reset();
        Vector2 pos = new(Input.mousePosition.x, Input.mousePosition.y);
        data.delta = pos - data.position;
        data.position = pos;
        data.scrollDelta = Input.mouseScrollDelta;
        data.button = PointerEventData.InputButton.Left;
        Cast(data);
        bool pressed = Input.GetMouseButtonDown(0), released = Input.GetMouseButtonUp(0);
        ProcessPress(data, pressed, released);
        ProcessMove(data);
        if (Input.GetMouseButton(0)) ProcessDrag(data);
        if (data.scrollDelta.sqrMagnitude > 0f)
        {
            GameObject? scroll = ExecuteEvents.GetEventHandler<IScrollHandler>(data.pointerCurrentRaycast.gameObject);
            ExecuteEvents.ExecuteHierarchy(scroll, data, ExecuteEvents.scrollHandler);
        }
    }

    private void ProcessTouches()
    {
        foreach (Touch t in Input.touches)
        {
            PointerEventData data = GetPointerEventData(t.fingerId);
            data.Reset();
            bool pressed = t.phase == TouchPhase.Began;
            bool released = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            data.delta = pressed ? Vector2.zero : t.position - data.position;
            data.position = t.position;
            data.button = PointerEventData.InputButton.Left;
            Cast(data);
            if (pressed && !ReferenceEquals(data.pointerEnter, data.pointerCurrentRaycast.gameObject))
                HandlePointerExitAndEnter(data, data.pointerCurrentRaycast.gameObject);
            ProcessPress(data, pressed, released);
            if (released)
            {
                HandlePointerExitAndEnter(data, null);
                _pointers.Remove(t.fingerId);
                continue;
            }
            ProcessMove(data);
            ProcessDrag(data);
        }
    }

    private void Cast(PointerEventData data)
    {
        List<RaycastResult> hits = ListPool<RaycastResult>.Rent();
        RaycastAll(data, hits);
        data.pointerCurrentRaycast = hits.Count > 0 ? hits[0] : default;
        ListPool<RaycastResult>.Return(hits);
    }

    private void ProcessPress(PointerEventData data, bool pressed, bool released)
    {
        GameObject? over = data.pointerCurrentRaycast.gameObject;
        if (pressed)
        {
            data.eligibleForClick = true;
            data.delta = Vector2.zero;
            data.dragging = false;
            data.useDragThreshold = true;
            data.pressPosition = data.position;
            data.pointerPressRaycast = data.pointerCurrentRaycast;

            GameObject? selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
            if (!ReferenceEquals(selectHandler, currentSelectedGameObject)) SetSelectedGameObject(null, data);

            GameObject? pressTarget = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDownHandler)
                                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            float now = Time.unscaledTime;
            if (pressTarget != null && ReferenceEquals(pressTarget, data.lastPress) && now - data.clickTime < 0.3f) data.clickCount++;
            else data.clickCount = 1;
            data.clickTime = now;
            data.pointerPress = pressTarget;
            data.rawPointerPress = over;
            data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (data.pointerDrag != null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
        }
        if (released)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            GameObject? clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            if (data.pointerPress != null && ReferenceEquals(data.pointerPress, clickTarget) && data.eligibleForClick)
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
            else if (data.pointerDrag != null && data.dragging)
                ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.dropHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
            if (data.pointerDrag != null && data.dragging) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
            data.dragging = false;
            data.pointerDrag = null;
            if (!ReferenceEquals(over, data.pointerEnter))
            {
                HandlePointerExitAndEnter(data, null);
                HandlePointerExitAndEnter(data, over);
            }
        }
    }

    private void ProcessMove(PointerEventData data) => HandlePointerExitAndEnter(data, data.pointerCurrentRaycast.gameObject);

    private void ProcessDrag(PointerEventData data)
    {
        if (data.pointerDrag == null || !Object.IsAlive(data.pointerDrag) || !data.IsPointerMoving()) return;
        if (!data.dragging && ShouldStartDrag(data.pressPosition, data.position, pixelDragThreshold, data.useDragThreshold))
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
            data.eligibleForClick = false;
        }
        if (!data.dragging) return;
        if (!ReferenceEquals(data.pointerPress, data.pointerDrag))
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    private static bool ShouldStartDrag(Vector2 pressPos, Vector2 currentPos, float threshold, bool useDragThreshold) =>
        !useDragThreshold || (pressPos - currentPos).sqrMagnitude >= threshold * threshold;

    private static void HandlePointerExitAndEnter(PointerEventData data, GameObject? newEnter)
    {
        if (newEnter is not null && !Object.IsAlive(newEnter)) newEnter = null;
        if (newEnter == null || data.pointerEnter == null)
        {
            foreach (GameObject h in data.hovered.ToArray()) ExecuteEvents.Execute(h, data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            if (newEnter == null)
            {
                data.pointerEnter = null;
                return;
            }
        }
        if (ReferenceEquals(data.pointerEnter, newEnter)) return;
        GameObject? common = CommonRoot(data.pointerEnter, newEnter);
        if (data.pointerEnter != null)
        {
            for (Transform? t = data.pointerEnter.transform; t != null; t = t.parent)
            {
                if (common != null && ReferenceEquals(common.transform, t)) break;
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.gameObject);
            }
        }
        data.pointerEnter = newEnter;
        for (Transform? t = newEnter.transform; t != null && !ReferenceEquals(t.gameObject, common); t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.gameObject);
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (Transform? t = a.transform; t != null; t = t.parent)
            if (b.transform.IsChildOf(t)) return t.gameObject;
        return null;
    }

    private void ProcessKeys()
    {
        GameObject? selected = currentSelectedGameObject;
        if (selected == null) return;
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
            ExecuteEvents.Execute(selected, BaseData(), ExecuteEvents.submitHandler);
        if (Input.GetKeyDown(KeyCode.Escape))
            ExecuteEvents.Execute(selected, BaseData(), ExecuteEvents.cancelHandler);
    }
}
