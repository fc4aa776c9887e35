using Engine;

namespace Client;

/// <summary>
/// Hands a click on its UI element to a script function with the point in the element's own rectangle, converted
/// with the camera of the press; a point that cannot be converted is not reported.
/// </summary>
public class LuaUIPointerClick : ScriptBehaviour, IPointerClickHandler
{
    private Action<float, float>? m_mouseClickFunction;

    public Action<float, float>? MouseClickFunc { set => m_mouseClickFunction = value; }

    public void SetMouseClickFunc(Action<float, float>? func) => m_mouseClickFunction = func;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (m_mouseClickFunction == null || transform is not RectTransform rect)
            return;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, eventData.position, eventData.pressEventCamera, out Vector2 local))
            m_mouseClickFunction(local.x, local.y);
    }
}
