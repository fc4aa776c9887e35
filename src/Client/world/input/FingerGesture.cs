using Engine;

namespace Client;

/// <summary>
/// An invisible swipe area: a UI graphic with an empty mesh that still takes pointer events. A press and its
/// release, measured at the pointer's current position, go to its own <see cref="FingerGestureCore"/>, which
/// calls the matching swipe callback.
/// </summary>
public class FingerGesture : MaskableGraphic, IPointerDownHandler, IPointerUpHandler
{
    private readonly FingerGestureCore _fingerGesture = new();

    public void SetMoveUpCallBack(FingerGestureCore.GestureCallBack? callback) => _fingerGesture.SetMoveUpCallBack(callback);

    public void SetMoveDownCallBack(FingerGestureCore.GestureCallBack? callback) => _fingerGesture.SetMoveDownCallBack(callback);

    public void SetMoveLeftCallBack(FingerGestureCore.GestureCallBack? callback) => _fingerGesture.SetMoveLeftCallBack(callback);

    public void SetMoveRightCallBack(FingerGestureCore.GestureCallBack? callback) => _fingerGesture.SetMoveRightCallBack(callback);

    public void OnPointerDown(PointerEventData eventData) => _fingerGesture.PointerDown(PointerPosition());

    public void OnPointerUp(PointerEventData eventData) => _fingerGesture.PointerUp(PointerPosition());

    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();

    /// <summary>
    /// Where the pointer is now: the first finger while fingers are down (or just lifted), else the mouse. On the
    /// desktop the mouse is that first finger, so both read the same.
    /// </summary>
    private static Vector3 PointerPosition()
    {
        if (Input.touchCount > 0)
        {
            Vector2 p = Input.GetTouch(0).position;
            return new Vector3(p.x, p.y, 0f);
        }
        return Input.mousePosition;
    }
}
