namespace Engine;

/// <summary>
/// The root of a UI tree. A root canvas in a screen-space mode sizes its own rectangle to its screen: size
/// (width, height) ÷ <see cref="scaleFactor"/>, scaled by the factor. In overlay mode (or camera mode without a
/// camera) the screen is the window, world units are pixels with the origin at the bottom-left corner and the
/// canvas sits centred on it; in camera mode the screen is the camera's pixel rectangle and the canvas is
/// placed <see cref="planeDistance"/> in front of the camera, facing it, scaled so one canvas unit covers
/// <see cref="scaleFactor"/> pixels. A <see cref="CanvasScaler"/> on the canvas sets the factor. The canvas
/// fits itself when enabled and in every frame before the UI rebuilds. A canvas below another canvas is a
/// nested canvas: it keeps its own rectangle and is drawn within its root's order.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> s_enabled = new();

    private float _scaleFactor = 1f;

    /// <summary>Raised before the canvases rebuild (once a frame and on <see cref="ForceUpdateCanvases"/>).</summary>
    public static event Action? willRenderCanvases;

    [SerializeProperty]
    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>Higher orders draw on top (and are hit first).</summary>
    [SerializeProperty]
    public int sortingOrder { get; set; }

    /// <summary>For a nested canvas: whether it sorts by its own order.</summary>
    [SerializeProperty]
    public bool overrideSorting { get; set; }

    [SerializeProperty]
    public string sortingLayerName { get; set; } = "Default";

    public int sortingLayerID { get; set; }

    /// <summary>The camera of a camera-space or world-space canvas.</summary>
    public Camera? worldCamera;

    [SerializeProperty]
    public float planeDistance { get; set; } = 100f;

    /// <summary>Whether graphics snap their rectangles to whole screen pixels.</summary>
    [SerializeProperty]
    public bool pixelPerfect { get; set; }

    [SerializeProperty]
    public int targetDisplay { get; set; }

    /// <summary>Screen pixels per canvas unit (above 0).</summary>
    [SerializeProperty]
    public float scaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0f ? value : _scaleFactor;
    }

    [SerializeProperty]
    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The order the canvas was drawn in this frame (lower first).</summary>
    public int renderOrder { get; internal set; }

    /// <summary>True when no canvas is above this one.</summary>
    public bool isRootCanvas => ParentCanvas() == null;

    /// <summary>The top-most canvas of this UI tree.</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas c = this;
            for (Canvas? p = c.ParentCanvas(); p != null; p = p.ParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>The camera the canvas is seen through: null for overlay canvases (and camera mode without one).</summary>
    internal Camera? EventCamera
    {
        get
        {
            Canvas root = rootCanvas;
            if (root.renderMode == RenderMode.ScreenSpaceOverlay) return null;
            if (root.renderMode == RenderMode.ScreenSpaceCamera) return Object.IsAlive(root.worldCamera) ? root.worldCamera : null;
            return Object.IsAlive(root.worldCamera) ? root.worldCamera : Camera.main;
        }
    }

    /// <summary>The size in pixels of the screen this canvas fills.</summary>
    internal Vector2 ScreenSize
    {
        get
        {
            Camera? cam = renderMode == RenderMode.ScreenSpaceCamera && Object.IsAlive(worldCamera) ? worldCamera : null;
            if (cam != null) return new Vector2(cam.pixelWidth, cam.pixelHeight);
            return new Vector2(Screen.width, Screen.height);
        }
    }

    /// <summary>The screen area of a screen-space root canvas.</summary>
    public Rect pixelRect
    {
        get
        {
            Camera? cam = renderMode == RenderMode.ScreenSpaceCamera && Object.IsAlive(worldCamera) ? worldCamera : null;
            return cam != null ? cam.pixelRect : new Rect(0f, 0f, Screen.width, Screen.height);
        }
    }

    /// <summary>The enabled canvases, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> allCanvases => s_enabled;

    public static Material GetDefaultCanvasMaterial() => UIMaterials.Default;

    public static Material GetETC1SupportedCanvasMaterial() => UIMaterials.Default;

    /// <summary>Brings every root canvas up to its screen size and rebuilds every dirty layout and graphic now.</summary>
    public static void ForceUpdateCanvases()
    {
        FitAll();
        UISystem.Rebuild();
    }

    /// <summary>Applies the scalers and fits every root canvas to its screen.</summary>
    internal static void FitAll()
    {
        s_enabled.RemoveAll(c => c.IsDestroyed);
        List<Canvas> canvases = ListPool<Canvas>.Rent(s_enabled);
        try
        {
            foreach (Canvas c in canvases)
            {
                CanvasScaler? scaler = c.GetComponent<CanvasScaler>();
                if (scaler != null && scaler.isActiveAndEnabled) scaler.Handle();
                c.FitToScreen();
            }
        }
        finally
        {
            ListPool<Canvas>.Return(canvases);
        }
    }

    internal static void RaiseWillRender()
    {
        try
        {
            willRenderCanvases?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    internal override void OnLifecycleEnable()
    {
        UISystem.EnsureHooked();
        if (!s_enabled.Contains(this)) s_enabled.Add(this);
        CanvasScaler? scaler = GetComponent<CanvasScaler>();
        if (scaler != null && scaler.enabled) scaler.Handle();
        FitToScreen();
        UISystem.CanvasChanged(this);
    }

    internal override void OnLifecycleDisable()
    {
        s_enabled.Remove(this);
        UISystem.CanvasChanged(this);
    }

    internal override void OnLifecycleDestroy()
    {
        s_enabled.Remove(this);
        GraphicRegistry.ForgetCanvas(this);
    }

    private Canvas? ParentCanvas()
    {
        Transform? p = transform.parent;
        return p == null ? null : p.gameObject.GetComponentInParent<Canvas>(includeInactive: true);
    }

    private void FitToScreen()
    {
        if (renderMode == RenderMode.WorldSpace || !isRootCanvas || transform is not RectTransform rt) return;
        Vector2 screen = ScreenSize;
        var size = new Vector2(screen.x / _scaleFactor, screen.y / _scaleFactor);
        if (!rt.anchorMin.Equals(Vector2.zero)) rt.anchorMin = Vector2.zero;
        if (!rt.anchorMax.Equals(Vector2.zero)) rt.anchorMax = Vector2.zero;
        if (!rt.pivot.Equals(new Vector2(0.5f, 0.5f))) rt.pivot = new Vector2(0.5f, 0.5f);
        if (!rt.sizeDelta.Equals(size)) rt.sizeDelta = size;

        Camera? cam = renderMode == RenderMode.ScreenSpaceCamera && Object.IsAlive(worldCamera) ? worldCamera : null;
        if (cam == null)
        {
            var scale = new Vector3(_scaleFactor, _scaleFactor, _scaleFactor);
            if (!rt.localScale.Equals(scale)) rt.localScale = scale;
            if (rt.parent == null)
            {
                var centre = new Vector3(screen.x / 2f, screen.y / 2f, 0f);
                if (!rt.position.Equals(centre)) rt.position = centre;
                if (!rt.localRotation.Equals(Quaternion.identity)) rt.localRotation = Quaternion.identity;
            }
            return;
        }

        // In front of the camera: the canvas plane at planeDistance, one pixel of the camera's view per
        // 1/scaleFactor canvas units, centred on the camera's pixel rectangle.
        float distance = planeDistance;
        float viewHeight = cam.orthographic ? 2f * cam.orthographicSize : 2f * distance * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        float perPixel = viewHeight / MathF.Max(1f, screen.y);
        float s = perPixel * _scaleFactor;
        Transform ct = cam.transform;
        Vector3 position = ct.position + ct.forward * distance;
        Quaternion rotation = ct.rotation;
        if (!rt.position.Equals(position)) rt.position = position;
        if (!rt.rotation.Equals(rotation)) rt.rotation = rotation;
        Vector3 parentScale = rt.parent != null ? rt.parent.lossyScale : Vector3.one;
        var local = new Vector3(s / Nonzero(parentScale.x), s / Nonzero(parentScale.y), s / Nonzero(parentScale.z));
        if (!rt.localScale.Equals(local)) rt.localScale = local;
    }

    private static float Nonzero(float f) => MathF.Abs(f) < 1e-12f ? 1f : f;
}
