using Engine;

namespace Client;

/// <summary>
/// A scroll view that also tells scripts about its drags: each drag event is first handled by the scroll view
/// itself, then the matching function receives the event's screen position in pixels.
/// </summary>
public class LuaScrollRectDrag : ScrollRect
{
    private Action<float, float>? m_dragFunction;
    private Action<float, float>? m_beginDragFunction;
    private Action<float, float>? m_endDragFunction;

    public Action<float, float>? dragFunc { set => m_dragFunction = value; }
    public Action<float, float>? beginDragFunc { set => m_beginDragFunction = value; }
    public Action<float, float>? endDragFunc { set => m_endDragFunction = value; }

    public void SetDragFunc(Action<float, float>? func) => m_dragFunction = func;

    public void SetBeginDragFunc(Action<float, float>? func) => m_beginDragFunction = func;

    public void SetEndDragFunc(Action<float, float>? func) => m_endDragFunction = func;

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        m_beginDragFunction?.Invoke(eventData.position.x, eventData.position.y);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        m_dragFunction?.Invoke(eventData.position.x, eventData.position.y);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        m_endDragFunction?.Invoke(eventData.position.x, eventData.position.y);
    }
}
