using Engine;

namespace Client.Tests.UI;

/// <summary>
/// The extended lists drawn for real: a UI camera renders a canvas of 1280 × 720 into a render texture of the same
/// size, so a canvas point, a screen point for the scripted pointer and a pixel of the texture are one and the same.
/// Frames step on a fixed 1/50 s. Item templates are coloured images with a text label child named "Label".
/// </summary>
[Collection(WindowCollection.Name)]
public abstract class ListWindowRig : IDisposable
{
    public const float Dt = 0.02f;
    public const int Width = 1280, Height = 720;
    protected static readonly Color Background = new(0.05f, 0.05f, 0.05f, 1f);

    private readonly RaylibRenderDevice _device;
    private readonly Camera _camera;

    protected ListWindowRig(WindowFixture window)
    {
        Runtime.Reset();
        Assert.NotNull(window.Device);
        _device = window.Device!;
        RenderSystem.Use(_device);

        var camObject = new GameObject("UICamera") { layer = 5 };
        camObject.transform.position = new Vector3(0f, 0f, -10f);
        _camera = camObject.AddComponent<Camera>();
        _camera.orthographic = true;
        _camera.clearFlags = CameraClearFlags.SolidColor;
        _camera.backgroundColor = Background;
        _camera.cullingMask = 1 << 5;
        _camera.targetTexture = new RenderTexture(Width, Height, 24) { name = "List window target" };

        var canvasObject = new GameObject("Canvas", typeof(RectTransform)) { layer = 5 };
        Canvas = canvasObject.AddComponent<Canvas>();
        Canvas.renderMode = RenderMode.ScreenSpaceCamera;
        Canvas.worldCamera = _camera;
        Canvas.planeDistance = 5f;
        canvasObject.AddComponent<GraphicRaycaster>();
    }

    protected Canvas Canvas { get; }

    public void Dispose()
    {
        Runtime.Reset();
        RenderSystem.Headless();
        GC.SuppressFinalize(this);
    }

    protected static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(Dt);
    }

    protected static RectTransform Rect(string name, Transform parent, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = 5 };
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A scroll view of <paramref name="size"/> at <paramref name="position"/> from the canvas centre, its viewport clipping a content of the view's size.</summary>
    protected ScrollRect ScrollView(Vector2 size, Vector2 position, bool inertia)
    {
        RectTransform view = Rect("List", Canvas.transform, size);
        view.anchoredPosition = position;
        view.gameObject.AddComponent<Image>().color = new Color(0.15f, 0.15f, 0.15f, 1f);
        ScrollRect scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.inertia = inertia;
        RectTransform viewport = Rect("Viewport", view, Vector2.zero);
        viewport.anchorMin = Vector2.zero;
        viewport.anchorMax = Vector2.one;
        viewport.gameObject.AddComponent<RectMask2D>();
        RectTransform content = Rect("Content", viewport, size);
        scroll.viewport = viewport;
        scroll.content = content;
        return scroll;
    }

    /// <summary>An item template: an image with a button, a "Checkmark" child and a "Label" text filling it.</summary>
    protected static RectTransform Template(RectTransform parent, Vector2 size, bool fade = false)
    {
        RectTransform rt = Rect("Template", parent, size);
        Image image = rt.gameObject.AddComponent<Image>();
        Button button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.transition = Selectable.Transition.None;
        RectTransform check = Rect("Checkmark", rt, new Vector2(10f, 10f));
        check.anchorMin = check.anchorMax = new Vector2(0f, 0.5f);
        check.anchoredPosition = new Vector2(10f, 0f);
        check.gameObject.AddComponent<Image>().raycastTarget = false;
        RectTransform label = Rect("Label", rt, Vector2.zero);
        label.anchorMin = Vector2.zero;
        label.anchorMax = Vector2.one;
        Engine.Text text = label.gameObject.AddComponent<Engine.Text>();
        text.raycastTarget = false;
        text.fontSize = 18;
        text.alignment = TextAnchor.MiddleCenter;
        if (fade) rt.gameObject.AddComponent<CanvasGroup>();
        return rt;
    }

    /// <summary>Colours a bound item and writes its label, as a script's update callback does.</summary>
    protected static void Fill(GameObject? item, Color colour, string label)
    {
        if (item == null) return;
        Image? image = item.GetComponent<Image>();
        if (image != null) image.color = colour;
        Engine.Text? text = LabelOf(item);
        if (text != null) text.text = label;
    }

    protected static Engine.Text? LabelOf(GameObject item) =>
        item.transform.Find("Label") is Transform t ? t.GetComponent<Engine.Text>() : null;

    /// <summary>The screen point (= pixel of the target) of an element's centre.</summary>
    protected Vector2 ScreenCentre(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return RectTransformUtility.WorldToScreenPoint(_camera, (corners[0] + corners[2]) * 0.5f);
    }

    /// <summary>The screen point of a point of an element given in its own rectangle's units from the centre.</summary>
    protected Vector2 ScreenPoint(RectTransform rt, Vector2 fromCentre) => ScreenCentre(rt) + fromCentre;

    /// <summary>Draws one frame and reads the pixel at a screen point.</summary>
    protected Color32 PixelAt(Vector2 screen)
    {
        Step();
        Color32[]? px = _device.ReadPixels(_camera.targetTexture, (int)MathF.Floor(screen.x), (int)MathF.Floor(screen.y), 1, 1);
        Assert.NotNull(px);
        return px![0];
    }

    protected static void AssertColour(Color expected, Color32 actual, string where, int tolerance = 4)
    {
        Color32 e = expected;
        bool ok = System.Math.Abs(e.r - actual.r) <= tolerance && System.Math.Abs(e.g - actual.g) <= tolerance &&
                  System.Math.Abs(e.b - actual.b) <= tolerance;
        Assert.True(ok, $"{where}: expected {e}, got {actual}");
    }

    /// <summary>Presses at <paramref name="from"/>, moves by <paramref name="by"/> in <paramref name="moves"/> frames and lets go at once (a flick).</summary>
    protected static void Flick(Vector2 from, Vector2 by, int moves = 4)
    {
        Input.InjectMousePosition(from);
        Input.InjectMouseButton(0, true);
        Step();
        for (int i = 1; i <= moves; i++)
        {
            Input.InjectMousePosition(from + by * (i / (float)moves));
            Step();
        }
        Input.InjectMouseButton(0, false);
        Step();
    }

    /// <summary>A press and a release in place: a click.</summary>
    protected static void ClickAt(Vector2 at)
    {
        Input.InjectMousePosition(at);
        Input.InjectMouseButton(0, true);
        Step();
        Input.InjectMouseButton(0, false);
        Step();
    }
}
