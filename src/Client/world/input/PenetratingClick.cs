using Engine;

namespace Client;

/// <summary>
/// Passes the pointer, click and drag events it receives on to the next UI object underneath its own (the first
/// ray-cast result at the pointer whose object is not the one this event hit), on that object's hierarchy. A drag
/// goes to the object that took its begin, and so does the pointer-up that ends a drag. An event that would come
/// back to this component while it is forwarding (the object below hands it up to the overlay) is dropped.
/// </summary>
public class PenetratingClick : ScriptBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IEndDragHandler, IDragHandler
{
    private bool m_isDragging;
    private GameObject? m_draggingObj;
    private GameObject? m_pointClickObj;
    private bool _forwarding;

    public void OnPointerDown(PointerEventData eventData)
    {
        GameObject? target = FindTarget(eventData);
        if (target == null) return;
        m_pointClickObj = target;
        Forward(target, eventData, ExecuteEvents.pointerDownHandler);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (m_isDragging)
        {
            if (m_draggingObj != null) Forward(m_draggingObj, eventData, ExecuteEvents.pointerUpHandler);
            return;
        }
        if (m_pointClickObj == null) return;
        GameObject target = m_pointClickObj;
        m_pointClickObj = null;
        Forward(target, eventData, ExecuteEvents.pointerUpHandler);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (m_isDragging) return;
        GameObject? target = FindTarget(eventData);
        if (target != null) Forward(target, eventData, ExecuteEvents.pointerClickHandler);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        m_isDragging = true;
        m_draggingObj = FindTarget(eventData);
        if (m_draggingObj != null) Forward(m_draggingObj, eventData, ExecuteEvents.beginDragHandler);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (m_draggingObj != null) Forward(m_draggingObj, eventData, ExecuteEvents.dragHandler);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (m_draggingObj != null)
        {
            GameObject target = m_draggingObj;
            m_draggingObj = null;
            Forward(target, eventData, ExecuteEvents.endDragHandler);
        }
        m_isDragging = false;
    }

    private GameObject? FindTarget(PointerEventData eventData)
    {
        if (_forwarding) return null;
        var results = new List<RaycastResult>();
        EventSystem.current.RaycastAll(eventData, results);
        GameObject? own = eventData.pointerCurrentRaycast.gameObject;
        foreach (RaycastResult r in results)
        {
            GameObject? go = r.gameObject;
            if (go != null && !ReferenceEquals(go, own)) return go;
        }
        return null;
    }

    private void Forward<T>(GameObject target, PointerEventData eventData, ExecuteEvents.EventFunction<T> handler) where T : IEventSystemHandler
    {
        if (_forwarding) return;
        _forwarding = true;
        try
        {
            ExecuteEvents.ExecuteHierarchy(target, eventData, handler);
        }
        finally
        {
            _forwarding = false;
        }
    }
}
