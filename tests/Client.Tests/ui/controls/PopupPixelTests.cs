/*
 * Renders the popup menu and the tutorial mask through a camera into a texture and checks single
 * pixels of the result. Build makes the camera, canvas and backdrop; each test then adds its
 * controls, and Draw steps a frame and reads the texture back. The constructor switches rendering
 * to the shared window's device and Dispose returns it to headless, with the runtime reset on both
 * sides. Expected colours behind a mask are computed by Dimmed and compared with a tolerance.
 */
using Engine;

namespace Client.Tests.UI.Controls;

/// <summary>
/// The popup menu and the tutorial mask drawn for real and read back: a 1280 × 720 canvas seen by the UI camera
/// into a 1280 × 720 texture, so a design point is a pixel of the target (and a pointer position on it). The window
/// is 16:9 like the design, so the popup's design size stays 1280 × 720.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PopupPixelTests : IDisposable
{
    private const int W = 1280, H = 720, TipsLayer = 8;
    /// <summary>
    /// Backdrop, button and frame have clearly different colours, so one sampled pixel tells which
    /// of them is on top.
    /// </summary>
    private static readonly Color Backdrop = new(0.2f, 0.4f, 1f, 1f);
    private static readonly Color ButtonColour = new(0f, 1f, 0f, 1f);
    private static readonly Color FrameColour = new(1f, 0f, 0f, 1f);
    private readonly WindowFixture _window;
    private Camera _cam = null!;
    private Canvas _canvas = null!;
    private readonly List<string> _log = new();

    public PopupPixelTests(WindowFixture window)
    {
        _window = window;
        Runtime.Reset();
        // The device is null when no window could be opened; the renderer is then left as it is.
        if (window.Device != null) RenderSystem.Use(window.Device);
    }

    public void Dispose()
    {
        Runtime.Reset();
        RenderSystem.Headless();
    }

    private void Build()
    {
        TagManager.DefineLayer(TipsLayer, "Tips");
        var camGo = new GameObject("UICamera") { layer = 5, tag = "UICamera" };
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        _cam = camGo.AddComponent<Camera>();
        _cam.orthographic = true;
        _cam.orthographicSize = 5f;
        _cam.clearFlags = CameraClearFlags.SolidColor;
        _cam.backgroundColor = Color.black;
        // Both layers must be in the mask: the canvas elements are on layer 5, but the popup's
        // item is on the Tips layer and would otherwise be missing from the picture.
        _cam.cullingMask = (1 << 5) | (1 << TipsLayer);
        _cam.targetTexture = new RenderTexture(W, H, 24) { name = "UI target" };
        var go = new GameObject("Canvas", typeof(RectTransform)) { layer = 5 };
        _canvas = go.AddComponent<Canvas>();
        _canvas.renderMode = RenderMode.ScreenSpaceCamera;
        _canvas.worldCamera = _cam;
        _canvas.planeDistance = 5f;
        CanvasScaler scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // The reference resolution equals the target's size, which keeps the canvas scale at 1 and
        // lets the tests use design points as pixel positions.
        scaler.referenceResolution = new Vector2(W, H);
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        // Added first, so whatever is created later is drawn over it.
        Fill(Element("Backdrop", go.transform, Vector2.zero, Vector2.zero)).gameObject.AddComponent<Image>().color = Backdrop;
        go.AddComponent<GraphicRaycaster>();
    }

    private static RectTransform Element(string name, Transform parent, Vector2 size, Vector2 at)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = 5 };
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size;
        rt.anchoredPosition = at;
        return rt;
    }

    private static RectTransform Fill(RectTransform rt)
    {
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero;
        return rt;
    }

    private Button ButtonAt(Vector2 canvasPos, Vector2 size)
    {
        RectTransform rt = Element("Button", _canvas.transform, size, canvasPos);
        Image image = rt.gameObject.AddComponent<Image>();
        image.color = ButtonColour;
        Button b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = image;
        // Without a transition the button keeps its exact colour in every state, which the pixel
        // checks depend on.
        b.transition = Selectable.Transition.None;
        b.onClick.AddListener(() => _log.Add("click"));
        return b;
    }

    private PopupFrame Popup()
    {
        RectTransform root = Fill(Element("Popup", _canvas.transform, Vector2.zero, Vector2.zero));
        Fill(Element("Mask", root, Vector2.zero, Vector2.zero)).gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.5f);
        RectTransform frame = Element("Frame", root, Vector2.zero, Vector2.zero);
        RectTransform item = Fill(Element("Item", frame, Vector2.zero, Vector2.zero));
        item.gameObject.layer = TipsLayer;
        item.gameObject.AddComponent<Image>().color = FrameColour;
        PopupFrame popup = root.gameObject.AddComponent<PopupFrame>();
        popup.SetPointerOutSideCloseCallBack(() => _log.Add("close"));
        return popup;
    }

    /// <summary>
    /// Reading pixels costs a frame: input injected before this call is handled by the step inside
    /// it.
    /// </summary>
    private Color32[] Draw()
    {
        Runtime.Step(0.02f);
        Color32[]? px = _window.Device!.ReadPixels(_cam.targetTexture, 0, 0, W, H);
        Assert.NotNull(px);
        return px!;
    }

    /// <summary>
    /// Rows are counted from the bottom, as canvas points are. The centre (640, 360) is at index
    /// 360 × 1280 + 640 = 461440.
    /// </summary>
    private static Color32 At(Color32[] px, float x, float y) => px[(int)y * W + (int)x];

    /// <summary>
    /// Allows 6 steps of 255 per channel for blending and rounding. Alpha is not compared.
    /// </summary>
    private static void AssertNear(Color expected, Color32 actual, string where, int tolerance = 6)
    {
        Color32 e = expected;
        bool ok = Math.Abs(e.r - actual.r) <= tolerance && Math.Abs(e.g - actual.g) <= tolerance && Math.Abs(e.b - actual.b) <= tolerance;
        Assert.True(ok, $"{where}: expected {e}, got {actual}");
    }

    /// <summary>
    /// Black blended over a colour at alpha a leaves 1 - a of it: the backdrop (0.2, 0.4, 1) under
    /// a mask of 0.5 becomes (0.1, 0.2, 0.5).
    /// </summary>
    private static Color Dimmed(Color c, float maskAlpha) => new(c.r * (1f - maskAlpha), c.g * (1f - maskAlpha), c.b * (1f - maskAlpha), 1f);

    [WindowFact]
    public void A_menu_near_each_edge_lies_on_screen_and_an_outside_click_reaches_the_button_under_it()
    {
        Build();
        ButtonAt(new Vector2(0f, 0f), new Vector2(200f, 100f));
        PopupFrame popup = Popup();
        // The popup hides itself on its first frame, so that frame has to pass before a menu is
        // opened.
        Runtime.Step(0.02f);
        // touch point (pixels) and the frame's expected rectangle (left, bottom) for a 300 × 200 frame
        var cases = new (Vector2 Touch, Vector2 Corner)[]
        {
            (new Vector2(100f, 100f), new Vector2(100f, 100f)),
            (new Vector2(100f, 650f), new Vector2(100f, 450f)),
            (new Vector2(1200f, 650f), new Vector2(900f, 450f)),
            (new Vector2(1200f, 100f), new Vector2(900f, 100f)),
        };
        // The frame hangs below and to the right of the touch where it fits. From (100, 100) a
        // height of 200 would pass the bottom, so it goes up and its corner is the touch itself.
        // From (1200, 650) a width of 300 would pass 1280, so it spans 900..1200. None of the four
        // frames covers the button at 540..740 × 310..410.
        foreach ((Vector2 touch, Vector2 corner) in cases)
        {
            _log.Clear();
            // The menu takes a touch in screen pixels (the window's); the canvas is laid out on the camera's target.
            popup.PopupMenu(touch.x * Screen.width / W, touch.y * Screen.height / H, 300f, 200f);
            Color32[] px = Draw();
            string where = $"menu at {touch}";
            AssertNear(FrameColour, At(px, corner.x + 5f, corner.y + 5f), where + " lower left");
            AssertNear(FrameColour, At(px, corner.x + 295f, corner.y + 195f), where + " upper right");
            // Sampled 5 pixels beside the frame at half its height, where only the mask lies over
            // the backdrop.
            AssertNear(Dimmed(Backdrop, 0.5f), At(px, corner.x - 5f < 0f ? corner.x + 305f : corner.x - 5f, corner.y + 100f), where + " beside");
            AssertNear(Dimmed(ButtonColour, 0.5f), At(px, 640f, 360f), where + " dimmed button");
            Input.InjectMousePosition(new Vector2(640f, 360f));
            Input.InjectMouseButton(0, true);
            Runtime.Step(0.02f);
            Input.InjectMouseButton(0, false);
            // This draw also handles the release, so the picture shows the popup already closed
            // and the button at full brightness again.
            px = Draw();
            Assert.Equal(new[] { "close", "click" }, _log);
            Assert.False(popup.gameObject.activeSelf);
            AssertNear(ButtonColour, At(px, 640f, 360f), where + " button after close");
        }
    }

    [WindowFact]
    public void The_tutorial_mask_darkens_all_but_a_hole_around_the_button()
    {
        Build();
        Button target = ButtonAt(new Vector2(200f, 100f), new Vector2(160f, 60f));
        RectTransform rt = Fill(Element("Guide", _canvas.transform, Vector2.zero, Vector2.zero));
        StepGuide guide = rt.gameObject.AddComponent<StepGuide>();
        Runtime.Step(0.02f);
        // Three quarters black leaves a quarter of each colour, a stronger dimming than the
        // popup's mask.
        guide.SetMaskAlpha(0.75f);
        guide.ShowMask(target.gameObject, false);
        Color32[] px = Draw();
        // The button's centre is at pixel (840, 460); its rectangle runs 760..920 × 430..490.
        AssertNear(ButtonColour, At(px, 840f, 460f), "inside the hole");
        // Five pixels inside the button's lower left corner, which shows that the hole is a
        // rectangle reaching into the corners.
        AssertNear(ButtonColour, At(px, 765f, 435f), "hole corner");
        AssertNear(Dimmed(Backdrop, 0.75f), At(px, 750f, 460f), "left of the hole");
        AssertNear(Dimmed(Backdrop, 0.75f), At(px, 100f, 100f), "far away");
        // Through the corners the radius is √(80² + 30²), about 85.4. The point (840, 500) is 40
        // from the centre and bright, although it is 10 above the button; (840, 560) is 100 away
        // and dark.
        guide.ShowMask(target.gameObject, true);
        px = Draw();
        // The circle passes through the corners: above the button's top edge on its axis is still bright.
        AssertNear(Backdrop, At(px, 840f, 500f), "inside the circle, outside the button");
        AssertNear(ButtonColour, At(px, 840f, 460f), "inside the circle on the button");
        AssertNear(Dimmed(Backdrop, 0.75f), At(px, 840f, 560f), "outside the circle");
        // Resetting closes the hole but keeps the mask, so the button itself is now dimmed.
        guide.ResetMask();
        px = Draw();
        AssertNear(Dimmed(ButtonColour, 0.75f), At(px, 840f, 460f), "no hole after reset");
    }
}
