using Engine;

namespace Client;

/// <summary>
/// Hands the pointer events of its UI element to script functions: press, release, enter and leave without
/// arguments, and the three drag events with the pointer's movement of this frame, both axes negated (a drag to
/// the right gives a negative first value). The drag event's own data is not used. A function not set is skipped.
/// </summary>
public class LuaTouch : ScriptBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Action? m_pointerDownFunction;
    private Action? m_pointerUpFunction;
    private Action? m_mouseEnterFunctioin;
    private Action? m_mouseExitFunctioin;
    private Action<float, float>? m_dragFunction;
    private Action<float, float>? m_beginDragFunction;
    private Action<float, float>? m_endDragFunction;

    public Action? pointerDownFunc { set => m_pointerDownFunction = value; }
    public Action? pointerUpFunc { set => m_pointerUpFunction = value; }
    public Action<float, float>? dragFunc { set => m_dragFunction = value; }
    public Action<float, float>? beginDragFunc { set => m_beginDragFunction = value; }
    public Action<float, float>? endDragFunc { set => m_endDragFunction = value; }
    public Action? mouseEnterFunc { set => m_mouseEnterFunctioin = value; }
    public Action? mouseExitFunc { set => m_mouseExitFunctioin = value; }

    public void SetPointerDownFunc(Action? func) => m_pointerDownFunction = func;

    public void SetPointerUpFunc(Action? func) => m_pointerUpFunction = func;

    public void SetDragFunc(Action<float, float>? func) => m_dragFunction = func;

    public void SetBeginDragFunc(Action<float, float>? func) => m_beginDragFunction = func;

    public void SetEndDragFunc(Action<float, float>? func) => m_endDragFunction = func;

    public void SetMouseEnterFunc(Action? func) => m_mouseEnterFunctioin = func;

    public void SetMouseExitFunc(Action? func) => m_mouseExitFunctioin = func;

    public void OnPointerDown(PointerEventData eventData) => m_pointerDownFunction?.Invoke();

    public void OnPointerUp(PointerEventData eventData) => m_pointerUpFunction?.Invoke();

    public void OnPointerEnter(PointerEventData eventData) => m_mouseEnterFunctioin?.Invoke();

    public void OnPointerExit(PointerEventData eventData) => m_mouseExitFunctioin?.Invoke();

    public void OnBeginDrag(PointerEventData eventData) => Forward(m_beginDragFunction);

    public void OnDrag(PointerEventData eventData) => Forward(m_dragFunction);

    public void OnEndDrag(PointerEventData eventData) => Forward(m_endDragFunction);

    private static void Forward(Action<float, float>? func) =>
        func?.Invoke(-Input.GetAxis("Mouse X"), -Input.GetAxis("Mouse Y"));
}
