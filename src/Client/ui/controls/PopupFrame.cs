using Engine;

namespace Client;

/// <summary>
/// Shows a frame of script-made content as a tip hanging from the top of the screen or as a menu beside a touch,
/// over a mask covering the screen (children "Mask", an image, and "Frame"). A release outside the frame hides the
/// popup, calls the close callback and submits the tap to the control under the popup; a release on content of the
/// layer "Tips" counts as inside. A drag that starts outside the frame is passed on to the scroll view or carousel
/// slot that handles drags beneath the popup. The design size follows the canvas scaler on the parent and is taken
/// afresh at every show, so a resized window places menus right.
/// </summary>
public class PopupFrame : ScriptBehaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public delegate void onPointerOutSideClose();

    private const float DesignWidth = 1280f, DesignHeight = 720f;

    private int m_baseLiney = 150;
    private bool m_isMask = true;
    private bool m_isoutclose = true;
    private bool m_isDrag;
    private Image? m_mask;
    private Transform? m_frame;
    private RectTransform? m_frameRtTform;
    private Camera? m_uiCamera;
    private Vector2 m_scaler = new(DesignWidth, DesignHeight);
    private ScrollRect? m_scrollRect;
    private Component? m_TrellisDragEnhanceView;
    private onPointerOutSideClose? m_closeCallBack;
    private bool m_inited;
    private bool m_shownByScript;

    internal Vector2 Scaler => m_scaler;

    internal int BaseLine => m_baseLiney;

    internal bool IsDragging => m_isDrag;

    internal RectTransform? FrameRect => m_frameRtTform;

    internal Camera? UICamera => m_uiCamera;

    private void Start()
    {
        Init();
        // Hidden until a script shows it (unless one already did before this first frame).
        if (!m_shownByScript) gameObject.SetActive(false);
    }

    private void Init()
    {
        if (m_inited) return;
        m_inited = true;
        Transform? mask = transform.Find("Mask");
        m_mask = mask != null ? mask.GetComponent<Image>() : null;
        m_frame = transform.Find("Frame");
        m_frameRtTform = m_frame as RectTransform;
        GameObject? cam = GameObject.FindWithTag("UICamera");
        m_uiCamera = cam != null ? cam.GetComponent<Camera>() : null;
        SetScaler();
    }

    /// <summary>The screen in design units, from the design resolution 1280 × 720 and the parent's canvas scaler.</summary>
    internal void SetScaler()
    {
        Transform? parent = transform.parent;
        CanvasScaler? scaler = parent != null ? parent.GetComponent<CanvasScaler>() : null;
        if (scaler != null && Screen.height > 0)
        {
            float aspect = Screen.width / (float)Screen.height;
            float design = DesignWidth / DesignHeight;
            Vector2 wide = new(aspect * DesignHeight, DesignHeight), tall = new(DesignWidth, DesignWidth / aspect);
            switch (scaler.screenMatchMode)
            {
                case CanvasScaler.ScreenMatchMode.Expand:
                    if (aspect > design) m_scaler = wide;
                    else if (aspect < design) m_scaler = tall;
                    break;
                case CanvasScaler.ScreenMatchMode.MatchWidthOrHeight:
                    m_scaler = scaler.matchWidthOrHeight == 1f ? wide : tall;
                    break;
            }
        }
        m_baseLiney = (int)(m_scaler.y * 150f / DesignHeight);
    }

    /// <summary>Shows the frame as a tip of the given design size, its top edge one base line below the screen's top.</summary>
    public void PopupTip(float width, float height)
    {
        Init();
        SetScaler();
        if (m_frameRtTform == null) return;
        var top = new Vector2(0.5f, 1f);
        m_frameRtTform.anchorMin = top;
        m_frameRtTform.anchorMax = top;
        m_frameRtTform.pivot = top;
        m_frameRtTform.sizeDelta = new Vector2(width, height);
        float room = m_scaler.y - 2 * m_baseLiney;
        float y = -m_baseLiney;
        if (height > room) y = -m_baseLiney + (height - room) * 0.5f;
        m_frameRtTform.anchoredPosition = new Vector2(0f, y);
        Show();
    }

    public void PopupMenu(float x, float y, float width, float height) => PopupMenu(x, y, width, height, false);

    /// <summary>Shows the frame as a menu beside the screen point (x, y) in pixels from the bottom left.</summary>
    public void PopupMenu(float x, float y, float width, float height, bool forceUp)
    {
        Init();
        SetScaler();
        if (m_frameRtTform == null) return;
        m_frameRtTform.anchorMin = Vector2.zero;
        m_frameRtTform.anchorMax = Vector2.zero;
        m_frameRtTform.pivot = new Vector2(0.5f, 1f);
        m_frameRtTform.sizeDelta = new Vector2(width, height);
        float W = m_scaler.x, H = m_scaler.y;
        float tx = Screen.width > 0 ? x * W / Screen.width : x;
        float ty = Screen.height > 0 ? y * H / Screen.height : y;
        float top;
        if (forceUp) top = ty + height;
        else if (ty >= height) top = ty;
        else if (H - ty >= height) top = ty + height;
        else if (ty >= H / 2f) top = height;
        else top = H;
        float centre;
        if (W - tx >= width) centre = tx + width / 2f;
        else if (tx >= width) centre = tx - width / 2f;
        else if (tx <= W / 2f) centre = W - width;
        else centre = width;
        m_frameRtTform.anchoredPosition = new Vector2(centre, top);
        Show();
    }

    /// <summary>Destroys the frame's content (at the end of the frame).</summary>
    public void ClearFrame()
    {
        Init();
        if (m_frame == null) return;
        for (int i = m_frame.childCount - 1; i >= 0; i--) Engine.Object.Destroy(m_frame.GetChild(i).gameObject);
    }

    public void SetActive(bool active)
    {
        if (active) m_shownByScript = true;
        gameObject.SetActive(active);
    }

    /// <summary>A dimmed (alpha 0.5) or clear mask; the mask keeps its colour.</summary>
    public void SetMask(bool isMask)
    {
        Init();
        m_isMask = isMask;
        if (m_mask == null) return;
        Color c = m_mask.color;
        c.a = isMask ? 0.5f : 0f;
        m_mask.color = c;
    }

    public void SetOutSizeClose(bool isoutclose) => m_isoutclose = isoutclose;

    public void SetPointerOutSideCloseCallBack(onPointerOutSideClose? closeCallBack) => m_closeCallBack = closeCallBack;

    private void Show()
    {
        m_shownByScript = true;
        gameObject.SetActive(true);
    }

    // A press makes the popup the receiver of the matching release.
    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        if (!m_isoutclose) return;
        GameObject? hit = eventData.pointerCurrentRaycast.gameObject;
        if (hit == null)
        {
            gameObject.SetActive(false);
            if (m_isDrag) EndDragForwarding(eventData);
            m_closeCallBack?.Invoke();
            return;
        }
        if (OnTips(hit)) return;
        gameObject.SetActive(false);
        if (m_isDrag)
        {
            EndDragForwarding(eventData);
            m_closeCallBack?.Invoke();
            return;
        }
        m_closeCallBack?.Invoke();
        GameObject? under = FirstBeneath(eventData, hit, skipOwn: false);
        if (under == null) return;
        if (ExecuteEvents.CanHandleEvent<ISubmitHandler>(under))
        {
            ExecuteEvents.Execute(under, eventData, ExecuteEvents.submitHandler);
            return;
        }
        Transform? parent = under.transform.parent;
        if (parent != null && ExecuteEvents.CanHandleEvent<ISubmitHandler>(parent.gameObject))
            ExecuteEvents.Execute(parent.gameObject, eventData, ExecuteEvents.submitHandler);
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        m_isDrag = true;
        GameObject? hit = eventData.pointerCurrentRaycast.gameObject;
        if (hit == null || OnTips(hit)) return;
        m_closeCallBack?.Invoke();
        // The popup is still shown: look beneath its own mask and frame for what would take the drag.
        GameObject? under = FirstBeneath(eventData, hit, skipOwn: true);
        GameObject? target = ExecuteEvents.GetEventHandler<IBeginDragHandler>(under);
        if (target == null) return;
        ScrollRect? scroll = target.GetComponent<ScrollRect>();
        if (scroll != null)
        {
            m_scrollRect = scroll;
            scroll.OnBeginDrag(eventData);
        }
        Component? forwarder = DragForwarder(target);
        if (forwarder != null)
        {
            m_TrellisDragEnhanceView = forwarder;
            ExecuteEvents.beginDragHandler((IBeginDragHandler)forwarder, eventData);
        }
        Transform? parent = target.transform.parent;
        if (parent == null || !ExecuteEvents.CanHandleEvent<IBeginDragHandler>(parent.gameObject)) return;
        ScrollRect? parentScroll = parent.GetComponent<ScrollRect>();
        if (parentScroll == null) return;
        m_scrollRect = parentScroll;
        parentScroll.OnBeginDrag(eventData);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => EndDragForwarding(eventData);

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (m_scrollRect != null) m_scrollRect.OnDrag(eventData);
        if (m_TrellisDragEnhanceView is IDragHandler drag && Engine.Object.IsAlive(m_TrellisDragEnhanceView))
            ExecuteEvents.dragHandler(drag, eventData);
    }

    private void EndDragForwarding(PointerEventData eventData)
    {
        m_isDrag = false;
        if (m_scrollRect != null) m_scrollRect.OnEndDrag(eventData);
        m_scrollRect = null;
        if (m_TrellisDragEnhanceView is IEndDragHandler end && Engine.Object.IsAlive(m_TrellisDragEnhanceView))
            ExecuteEvents.endDragHandler(end, eventData);
        m_TrellisDragEnhanceView = null;
    }

    /// <summary>A drag handler on the object other than a scroll view (a carousel slot's drag forwarder).</summary>
    private Component? DragForwarder(GameObject target)
    {
        foreach (Component c in target.GetComponents<Component>())
        {
            if (c is ScrollRect || ReferenceEquals(c, this)) continue;
            if (c is Behaviour { enabled: false }) continue;
            if (c is IBeginDragHandler and IDragHandler and IEndDragHandler) return c;
        }
        return null;
    }

    private static bool OnTips(GameObject hit)
    {
        int tips = LayerMask.NameToLayer("Tips");
        return tips >= 0 && hit.layer == tips;
    }

    /// <summary>The object of the first hit at the pointer other than <paramref name="hit"/> (and, when asked, other than the popup's own objects).</summary>
    private GameObject? FirstBeneath(PointerEventData eventData, GameObject hit, bool skipOwn)
    {
        var hits = new List<RaycastResult>();
        EventSystem.current.RaycastAll(eventData, hits);
        foreach (RaycastResult r in hits)
        {
            GameObject? go = r.gameObject;
            if (go == null || ReferenceEquals(go, hit)) continue;
            if (skipOwn && go.transform.IsChildOf(transform)) continue;
            return go;
        }
        return null;
    }
}
