namespace Engine;

/// <summary>
/// The root of a UI tree. A root canvas in a screen-space mode sizes its own rectangle to the screen: size
/// (Screen.width, Screen.height) ÷ <see cref="scaleFactor"/>, scaled by the factor, and in overlay mode centred
/// on the screen (world units are pixels, origin at the bottom-left corner). It does so when it is enabled and in
/// every frame's UI phase. A canvas below another canvas is a nested canvas and keeps its own rectangle.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> s_enabled = new();
    private static bool s_hooked;

    private float _scaleFactor = 1f;

    [SerializeProperty]
    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>Higher orders draw on top.</summary>
    [SerializeProperty]
    public int sortingOrder { get; set; }

    /// <summary>For a nested canvas: whether it sorts by its own order.</summary>
    [SerializeProperty]
    public bool overrideSorting { get; set; }

    [SerializeProperty]
    public string sortingLayerName { get; set; } = "Default";

    /// <summary>The camera of a camera-space or world-space canvas.</summary>
    public Camera? worldCamera;

    [SerializeProperty]
    public float planeDistance { get; set; } = 100f;

    /// <summary>Screen pixels per canvas unit (above 0).</summary>
    [SerializeProperty]
    public float scaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0f ? value : _scaleFactor;
    }

    [SerializeProperty]
    public float referencePixelsPerUnit { get; set; } = 100f;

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

    /// <summary>The screen area of a screen-space root canvas.</summary>
    public Rect pixelRect => new(0f, 0f, Screen.width, Screen.height);

    /// <summary>The enabled canvases, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> allCanvases => s_enabled;

    /// <summary>Brings every root canvas up to the screen size now.</summary>
    public static void ForceUpdateCanvases()
    {
        s_enabled.RemoveAll(c => c.IsDestroyed);
        foreach (Canvas c in s_enabled.ToArray()) c.FitToScreen();
    }

    internal override void OnLifecycleEnable()
    {
        if (!s_hooked)
        {
            Runtime.UIPhase.Add(ForceUpdateCanvases, order: -1000, keepOnReset: true);
            s_hooked = true;
        }
        if (!s_enabled.Contains(this)) s_enabled.Add(this);
        FitToScreen();
    }

    internal override void OnLifecycleDisable() => s_enabled.Remove(this);

    internal override void OnLifecycleDestroy() => s_enabled.Remove(this);

    private Canvas? ParentCanvas()
    {
        Transform? p = transform.parent;
        return p == null ? null : p.gameObject.GetComponentInParent<Canvas>(includeInactive: true);
    }

    private void FitToScreen()
    {
        if (renderMode == RenderMode.WorldSpace || !isRootCanvas || transform is not RectTransform rt) return;
        var size = new Vector2(Screen.width / _scaleFactor, Screen.height / _scaleFactor);
        if (!rt.anchorMin.Equals(Vector2.zero)) rt.anchorMin = Vector2.zero;
        if (!rt.anchorMax.Equals(Vector2.zero)) rt.anchorMax = Vector2.zero;
        if (!rt.pivot.Equals(new Vector2(0.5f, 0.5f))) rt.pivot = new Vector2(0.5f, 0.5f);
        if (!rt.sizeDelta.Equals(size)) rt.sizeDelta = size;
        var scale = new Vector3(_scaleFactor, _scaleFactor, _scaleFactor);
        if (!rt.localScale.Equals(scale)) rt.localScale = scale;
        if (renderMode == RenderMode.ScreenSpaceOverlay && rt.parent == null)
        {
            var centre = new Vector3(Screen.width / 2f, Screen.height / 2f, 0f);
            if (!rt.position.Equals(centre)) rt.position = centre;
        }
    }
}
