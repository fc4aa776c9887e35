/*
 * Lets reactions to UI events be set up as data instead of code. ExecuteEvents finds the component
 * through its handler interfaces and calls the matching On method, which passes its kind and the
 * event data to Run to filter the shared entry list. Because the interfaces are implemented
 * whatever the entries hold, an enabled trigger counts as a handler even for kinds it has no entry
 * for. The upward search therefore stops at its object: a wheel turn over it does not reach a
 * scroll handler on a parent.
 */
namespace Engine;

/// <summary>
/// Handles every event kind: each handler runs the entries of <see cref="triggers"/> configured for its kind, in
/// list order. The handlers are virtual, so a subclass can run them and then its own code.
/// </summary>
public class EventTrigger : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler,
    IScrollHandler, IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>The event raised with the event's data.</summary>
    [Serializable]
    public class TriggerEvent : UIEvent<BaseEventData>
    {
    }

    /// <summary>One configured reaction: the kind and its event.</summary>
    [Serializable]
    public class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;

        [NonSerialized]
        public TriggerEvent callback = new();
    }

    private List<Entry> _triggers = new();

    public List<Entry> triggers
    {
        get => _triggers;
        // Null becomes an empty list because Run copies the list without a null check. A given
        // list is kept by reference, so later edits by its owner take effect.
        set => _triggers = value ?? new List<Entry>();
    }

    private void Run(EventTriggerType id, BaseEventData eventData)
    {
        // Iterates over a copy, so a callback may add or remove entries without breaking the loop;
        // such changes count from the next event.
        foreach (Entry e in _triggers.ToArray())
            if (e != null && e.eventID == id) e.callback?.Invoke(eventData);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => Run(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Run(EventTriggerType.PointerExit, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Run(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Run(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Run(EventTriggerType.PointerClick, eventData);
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Run(EventTriggerType.InitializePotentialDrag, eventData);
    /// <summary>
    /// With the default threshold of 10, a move of 6 by 8 pixels (36 + 64 = 100) just reaches this;
    /// the later release then gives no click.
    /// </summary>
    public virtual void OnBeginDrag(PointerEventData eventData) => Run(EventTriggerType.BeginDrag, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Run(EventTriggerType.Drag, eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => Run(EventTriggerType.EndDrag, eventData);
    public virtual void OnDrop(PointerEventData eventData) => Run(EventTriggerType.Drop, eventData);
    public virtual void OnScroll(PointerEventData eventData) => Run(EventTriggerType.Scroll, eventData);
    public virtual void OnUpdateSelected(BaseEventData eventData) => Run(EventTriggerType.UpdateSelected, eventData);
    public virtual void OnSelect(BaseEventData eventData) => Run(EventTriggerType.Select, eventData);
    public virtual void OnDeselect(BaseEventData eventData) => Run(EventTriggerType.Deselect, eventData);
    public virtual void OnMove(AxisEventData eventData) => Run(EventTriggerType.Move, eventData);
    public virtual void OnSubmit(BaseEventData eventData) => Run(EventTriggerType.Submit, eventData);
    public virtual void OnCancel(BaseEventData eventData) => Run(EventTriggerType.Cancel, eventData);
}
