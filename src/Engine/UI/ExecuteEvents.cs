namespace Engine;

/// <summary>
/// Sends events to objects. <see cref="Execute{T}"/> calls every enabled component of one object that handles
/// the kind; <see cref="ExecuteHierarchy{T}"/> does so on the nearest object, from the given one upward, that
/// has such a component. A handler that throws is logged and the others still run.
/// </summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T1>(T1 handler, BaseEventData eventData);

    public static EventFunction<IPointerEnterHandler> pointerEnterHandler { get; } = (h, d) => h.OnPointerEnter(ValidateEventData<PointerEventData>(d)!);
    public static EventFunction<IPointerExitHandler> pointerExitHandler { get; } = (h, d) => h.OnPointerExit(ValidateEventData<PointerEventData>(d)!);
    public static EventFunction<IPointerDownHandler> pointerDownHandler { get; } = (h, d) => h.OnPointerDown(ValidateEventData<PointerEventData>(d)!);
    public static EventFunction<IPointerUpHandler> pointerUpHandler { get; } = (h, d) => h.OnPointerUp(ValidateEventData<PointerEventData>(d)!);
    public static EventFunction<IPointerClickHandler> pointerClickHandler { get; } = (h, d) => h.OnPointerClick(ValidateEventData<PointerEventData>(d)!);
    public static EventFunction<IInitializePotentialDragHandler> initializePotentialDrag { get; } = (h, d) => h.OnInitializePotentialDrag(ValidateEventData<PointerEventData>(d)!);
    public static EventFunction<IBeginDragHandler> beginDragHandler { get; } = (h, d) => h.OnBeginDrag(ValidateEventData<PointerEventData>(d)!);
    public static EventFunction<IDragHandler> dragHandler { get; } = (h, d) => h.OnDrag(ValidateEventData<PointerEventData>(d)!);
    public static EventFunction<IEndDragHandler> endDragHandler { get; } = (h, d) => h.OnEndDrag(ValidateEventData<PointerEventData>(d)!);
    public static EventFunction<IDropHandler> dropHandler { get; } = (h, d) => h.OnDrop(ValidateEventData<PointerEventData>(d)!);
    public static EventFunction<IScrollHandler> scrollHandler { get; } = (h, d) => h.OnScroll(ValidateEventData<PointerEventData>(d)!);
    public static EventFunction<IUpdateSelectedHandler> updateSelectedHandler { get; } = (h, d) => h.OnUpdateSelected(d);
    public static EventFunction<ISelectHandler> selectHandler { get; } = (h, d) => h.OnSelect(d);
    public static EventFunction<IDeselectHandler> deselectHandler { get; } = (h, d) => h.OnDeselect(d);
    public static EventFunction<IMoveHandler> moveHandler { get; } = (h, d) => h.OnMove(ValidateEventData<AxisEventData>(d)!);
    public static EventFunction<ISubmitHandler> submitHandler { get; } = (h, d) => h.OnSubmit(d);
    public static EventFunction<ICancelHandler> cancelHandler { get; } = (h, d) => h.OnCancel(d);

    /// <summary>The event data as <typeparamref name="T"/>; null (with an error) when it is of another kind.</summary>
    public static T? ValidateEventData<T>(BaseEventData data) where T : class
    {
        if (data is T t) return t;
        throw new ArgumentException($"Invalid type: {data?.GetType().Name ?? "null"} passed to event expecting {typeof(T).Name}");
    }

    /// <summary>Calls every enabled handler of the kind on <paramref name="target"/>; false when it has none.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> functor) where T : IEventSystemHandler
    {
        if (target is null || !Object.IsAlive(target) || functor == null) return false;
        List<T> handlers = Handlers<T>(target);
        foreach (T h in handlers)
        {
            try
            {
                functor(h, eventData);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        return handlers.Count > 0;
    }

    /// <summary>Runs the event on the nearest object from <paramref name="root"/> upward that handles it; that object, or null.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> callbackFunction) where T : IEventSystemHandler
    {
        GameObject? target = GetEventHandler<T>(root);
        if (target == null) return null;
        Execute(target, eventData, callbackFunction);
        return target;
    }

    /// <summary>Whether <paramref name="go"/> itself has an enabled component handling the kind.</summary>
    public static bool CanHandleEvent<T>(GameObject? go) where T : IEventSystemHandler =>
        go is not null && Object.IsAlive(go) && Handlers<T>(go).Count > 0;

    /// <summary>The nearest object from <paramref name="root"/> upward that handles the kind, or null.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : IEventSystemHandler
    {
        if (root is null || !Object.IsAlive(root)) return null;
        for (Transform? t = root.transform; t != null; t = t.parent)
            if (CanHandleEvent<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static List<T> Handlers<T>(GameObject go)
    {
        var list = new List<T>();
        if (!go.activeInHierarchy) return list;
        foreach (Component c in go.GetComponents<Component>())
        {
            if (c is not T h) continue;
            if (c is Behaviour b && !b.isActiveAndEnabled) continue;
            list.Add(h);
        }
        return list;
    }
}
