using Engine;

namespace Client;

/// <summary>
/// The tutorial mask: a full-canvas graphic that darkens everything except a rectangular or circular hole over one
/// target. A click on the target submits to it and ends the step; a click elsewhere flashes a highlight frame over
/// the target for 0.8 s and then shows a pointing finger. Every click is reported with whether it hit the target.
/// Its rectangle must cover the canvas with the pivot at the canvas's centre. Raycasts test its rectangle, so a tap
/// in the hole still reaches the click rule, which then finds the target beneath. A press in the hole on the target
/// is passed to the target as a press, and its release as a release, so a press-and-hold control works through
/// the hole.
/// </summary>
public class StepGuide : MaskableGraphic, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    private const float HighlightTime = 0.8f;
    private const int DefaultSegments = 36;

    public int segments = DefaultSegments;
    public RectTransform? _rectangle;
    public RectTransform? _circular;
    public RectTransform? _finger;
    public Action<bool>? OnMouseClick;

    private bool _init;
    private RectTransform? _target;
    private Camera? _uiCamera;
    private bool _isCircular;
    private bool _isShow;
    private bool _ignorePass;
    private float timeCount;
    private bool startTimeCount;
    private GameObject? _pressed;

    internal bool IsShown => _isShow;

    internal bool IsTiming => startTimeCount;

    protected override void OnEnable()
    {
        base.OnEnable();
        Init();
    }

    private void Init()
    {
        if (_init) return;
        _init = true;
        GameObject? cam = GameObject.Find("UICamera");
        _uiCamera = cam != null ? cam.GetComponent<Camera>() : null;
        color = new Color(0f, 0f, 0f, 0f);
    }

    /// <summary>Shows the hole over <paramref name="target"/>'s rectangle, circular or rectangular.</summary>
    public void ShowMask(GameObject? target, bool isCircular)
    {
        Init();
        _target = target != null ? target.transform as RectTransform : null;
        _isCircular = isCircular;
        _isShow = true;
        SetVerticesDirty();
    }

    /// <summary>Hides the hole and both highlight frames; the finger keeps its state.</summary>
    public void ResetMask()
    {
        _isShow = false;
        if (_rectangle != null) _rectangle.gameObject.SetActive(false);
        if (_circular != null) _circular.gameObject.SetActive(false);
        SetVerticesDirty();
    }

    public void SetMaskAlpha(float maskAlpha) => color = new Color(0f, 0f, 0f, maskAlpha);

    public void SetMouseClickFunc(Action<bool>? callback) => OnMouseClick = callback;

    public void IgnorePass(bool ignorePass) => _ignorePass = ignorePass;

    /// <summary>Points per full circle of the hole's edge: at least 4, and a step that divides 90 degrees, else 36.</summary>
    internal int Segments => segments >= 4 && 360 % segments == 0 && 90 % (360 / segments) == 0 ? segments : DefaultSegments;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        Rect own = rectTransform.rect;
        int w = (int)own.width, h = (int)own.height;
        Color32 c = color;
        var uv = new Vector2(1f, 1f);
        void Vert(float x, float y) => vh.AddVert(new Vector3(x, y, 0f), c, uv);
        if (!_isShow)
        {
            AddOuter(Vert, w, h);
            vh.AddTriangle(0, 1, 2);
            vh.AddTriangle(0, 2, 3);
            return;
        }
        if (!TargetCorners(out Vector2 bl, out Vector2 tl, out Vector2 tr, out Vector2 br, out Vector2 centre)) return;
        AddOuter(Vert, w, h);
        if (!_isCircular)
        {
            float a = MathF.Abs(bl.x - br.x) / 2f, b = MathF.Abs(bl.y - tl.y) / 2f;
            Vert(centre.x - a, centre.y - b);
            Vert(centre.x - a, centre.y + b);
            Vert(centre.x + a, centre.y + b);
            Vert(centre.x + a, centre.y - b);
            int[] tris = { 0, 1, 4, 4, 1, 5, 1, 2, 5, 5, 2, 6, 2, 3, 6, 6, 3, 7, 3, 0, 7, 7, 0, 4 };
            for (int i = 0; i < tris.Length; i += 3) vh.AddTriangle(tris[i], tris[i + 1], tris[i + 2]);
            return;
        }
        float r = (tr - bl).magnitude / 2f;
        int n = Segments;
        int step = 360 / n;
        Vert(centre.x + r * MathF.Cos(-90f * Mathf.Deg2Rad), centre.y + r * MathF.Sin(-90f * Mathf.Deg2Rad));
        int k = 0;
        for (int i = 0; i <= n - 2; i++)
        {
            int g = (i + 1) * step;
            float angle = -(g + 90) * Mathf.Deg2Rad;
            Vert(centre.x + r * MathF.Cos(angle), centre.y + r * MathF.Sin(angle));
            vh.AddTriangle(k, i + 5, i + 4);
            if (g % 90 == 0)
            {
                vh.AddTriangle(k, k + 1, i + 5);
                k++;
            }
        }
        vh.AddTriangle(k, 4, n + 3);
        vh.AddTriangle(k, 0, 4);
    }

    private static void AddOuter(Action<float, float> vert, int w, int h)
    {
        vert(-w / 2, -h / 2);
        vert(-w / 2, h / 2);
        vert(w / 2, h / 2);
        vert(w / 2, -h / 2);
    }

    /// <summary>The target's corners and centre in canvas coordinates; false without a target or a way to see it.</summary>
    private bool TargetCorners(out Vector2 bl, out Vector2 tl, out Vector2 tr, out Vector2 br, out Vector2 centre)
    {
        bl = tl = tr = br = centre = Vector2.zero;
        if (_target == null || !Engine.Object.IsAlive(_target)) return false;
        Canvas? c = canvas;
        if (c == null) return false;
        // An overlay canvas is seen without a camera; any other needs the UI camera.
        bool overlay = c.renderMode == RenderMode.ScreenSpaceOverlay;
        if (!overlay && _uiCamera == null) return false;
        Camera? cam = overlay ? null : _uiCamera;
        var corners = new Vector3[4];
        _target.GetWorldCorners(corners);
        var canvasRect = (RectTransform)c.transform;
        bl = ToCanvas(canvasRect, cam, corners[0]);
        tl = ToCanvas(canvasRect, cam, corners[1]);
        tr = ToCanvas(canvasRect, cam, corners[2]);
        br = ToCanvas(canvasRect, cam, corners[3]);
        var mid = new Vector3(corners[0].x + (corners[3].x - corners[0].x) / 2f, corners[0].y + (corners[1].y - corners[0].y) / 2f, 0f);
        centre = ToCanvas(canvasRect, cam, mid);
        return true;
    }

    private static Vector2 ToCanvas(RectTransform canvasRect, Camera? cam, Vector3 world)
    {
        Vector2 screen = RectTransformUtility.WorldToScreenPoint(cam, world);
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(canvasRect, screen, cam, out Vector2 local) ? local : Vector2.zero;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        _pressed = null;
        if (!_isShow)
            return;
        GameObject? target = TargetUnder(eventData);
        if (target == null)
            return;
        GameObject? handler = ExecuteEvents.GetEventHandler<IPointerDownHandler>(target);
        if (handler == null)
            return;
        ExecuteEvents.Execute(handler, eventData, ExecuteEvents.pointerDownHandler);
        _pressed = handler;
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        GameObject? pressed = _pressed;
        _pressed = null;
        if (pressed != null && Engine.Object.IsAlive(pressed))
            ExecuteEvents.Execute(pressed, eventData, ExecuteEvents.pointerUpHandler);
    }

    /// <summary>The target's object when it lies under the pointer beneath the mask; null otherwise.</summary>
    private GameObject? TargetUnder(PointerEventData eventData)
    {
        if (_target == null || !Engine.Object.IsAlive(_target))
            return null;
        var hits = new List<RaycastResult>();
        EventSystem.current.RaycastAll(eventData, hits);
        GameObject target = _target.gameObject;
        GameObject? top = eventData.pointerCurrentRaycast.gameObject;
        foreach (RaycastResult r in hits)
            if (ReferenceEquals(r.gameObject, target) && !ReferenceEquals(r.gameObject, top))
                return target;
        return null;
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        bool result = Click(eventData);
        OnMouseClick?.Invoke(result);
    }

    private bool Click(PointerEventData eventData)
    {
        bool alive = _target != null && Engine.Object.IsAlive(_target);
        GameObject? target = TargetUnder(eventData);
        if (target != null && ExecuteEvents.CanHandleEvent<ISubmitHandler>(target))
        {
            if (!_ignorePass) ExecuteEvents.Execute(target, eventData, ExecuteEvents.submitHandler);
            ResetMask();
            return true;
        }
        if (!alive)
        {
            ResetMask();
            return false;
        }
        if (!startTimeCount) Highlight();
        return false;
    }

    private void Highlight()
    {
        RectTransform? frame = _isCircular ? _circular : _rectangle;
        if (frame == null || _target == null) return;
        TargetCorners(out Vector2 bl, out Vector2 tl, out _, out Vector2 br, out _);
        float width = MathF.Abs(bl.x - br.x), height = MathF.Abs(bl.y - tl.y);
        frame.gameObject.SetActive(true);
        frame.localScale = _isCircular ? new Vector3(width / 80f, 1f, height / 80f) : new Vector3(width / 160f, 1f, height / 60f);
        frame.position = _target.position;
        Vector3 p = frame.anchoredPosition3D;
        frame.anchoredPosition3D = new Vector3(p.x, p.y, 0f);
        startTimeCount = true;
        timeCount = 0f;
        if (_finger != null) _finger.gameObject.SetActive(false);
    }

    private void Update()
    {
        if (!startTimeCount) return;
        timeCount += Time.deltaTime;
        if (timeCount <= HighlightTime) return;
        startTimeCount = false;
        timeCount = 0f;
        RectTransform? frame = _isCircular ? _circular : _rectangle;
        if (frame != null) frame.gameObject.SetActive(false);
        if (_finger != null) _finger.gameObject.SetActive(true);
    }
}
