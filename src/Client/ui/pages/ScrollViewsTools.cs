using Engine;

namespace Client;

/// <summary>
/// Put on an inner scroll view (or an element inside one), it passes the drag and scroll events it receives on to
/// the scroll view two levels up (the grandparent or the nearest handler above it), so nested scroll views move
/// together: each takes the axes it scrolls. Nothing is passed on when the parent has no parent.
/// </summary>
public class ScrollViewsTools : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IInitializePotentialDragHandler, IScrollHandler
{
    internal Transform? temTransform;
    internal GameObject? obj;

    protected override void Start()
    {
        base.Start();
        Init();
    }

    /// <summary>Finds the outer object: the grandparent, when there is one.</summary>
    public void Init()
    {
        obj = null;
        temTransform = transform.parent;
        if (temTransform?.parent is Transform grand)
        {
            temTransform = grand;
            obj = grand.gameObject;
        }
    }

    public void OnBeginDrag(PointerEventData eventData) => Forward(eventData, ExecuteEvents.beginDragHandler);

    public void OnDrag(PointerEventData eventData) => Forward(eventData, ExecuteEvents.dragHandler);

    public void OnEndDrag(PointerEventData eventData) => Forward(eventData, ExecuteEvents.endDragHandler);

    public void OnInitializePotentialDrag(PointerEventData eventData) => Forward(eventData, ExecuteEvents.initializePotentialDrag);

    public void OnScroll(PointerEventData eventData) => Forward(eventData, ExecuteEvents.scrollHandler);

    private void Forward<T>(PointerEventData eventData, ExecuteEvents.EventFunction<T> handler) where T : IEventSystemHandler
    {
        if (obj is null || !Engine.Object.IsAlive(obj)) return;
        ExecuteEvents.ExecuteHierarchy(obj, eventData, handler);
    }
}
