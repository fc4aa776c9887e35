using Engine;

namespace Client;

/// <summary>
/// An invisible hit area that reports pointer positions: it draws nothing and only registers with its canvas's
/// graphic registry while enabled, so that raycasts find it. Down, up, drag and click each call their callback with
/// the pointer's screen position.
/// </summary>
public class ClickGraphic : Graphic, IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerClickHandler
{
    public delegate void PointerCallBack(Vector2 pos);

    private PointerCallBack? m_downCallBack;
    private PointerCallBack? m_dragCallBack;
    private PointerCallBack? m_upCallBack;
    private PointerCallBack? m_clickCallBack;
    private Canvas? m_registeredCanvas;

    public void SetDownCallBack(PointerCallBack? callBack) => m_downCallBack = callBack;

    public void SetUpCallBack(PointerCallBack? callBack) => m_upCallBack = callBack;

    public void SetDragCallBack(PointerCallBack? callBack) => m_dragCallBack = callBack;

    public void SetClickCallBack(PointerCallBack? callBack) => m_clickCallBack = callBack;

    protected override void OnEnable()
    {
        m_registeredCanvas = canvas;
        if (m_registeredCanvas != null) GraphicRegistry.RegisterGraphicForCanvas(m_registeredCanvas, this);
    }

    protected override void OnDisable()
    {
        if (m_registeredCanvas != null) GraphicRegistry.UnregisterGraphicForCanvas(m_registeredCanvas, this);
        m_registeredCanvas = null;
    }

    protected override void OnRectTransformDimensionsChange()
    {
    }

    protected override void OnTransformParentChanged()
    {
    }

    protected override void UpdateMaterial()
    {
    }

    protected override void UpdateGeometry()
    {
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => m_downCallBack?.Invoke(eventData.position);

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => m_upCallBack?.Invoke(eventData.position);

    void IDragHandler.OnDrag(PointerEventData eventData) => m_dragCallBack?.Invoke(eventData.position);

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => m_clickCallBack?.Invoke(eventData.position);
}
