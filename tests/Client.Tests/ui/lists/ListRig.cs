using Engine;

namespace Client.Tests.UI.Lists;

/// <summary>
/// A headless UI tree for the extended lists: an overlay canvas of 1280 × 720 (screen points are world points), a
/// scroll view with a viewport and a content, and templates with a button, a "Checkmark" child and optionally a
/// fade group. Frames step on a fixed 1/50 s; the pointer is the scripted mouse.
/// </summary>
public abstract class ListRig : IDisposable
{
    public const float Dt = 0.02f;

    protected ListRig()
    {
        Runtime.Reset();
        var go = new GameObject("Canvas", typeof(RectTransform)) { layer = 5 };
        Canvas = go.AddComponent<Canvas>();
    }

    protected Canvas Canvas { get; }

    public void Dispose()
    {
        Runtime.Reset();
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

    /// <summary>A scroll view of <paramref name="viewSize"/> centred on the screen, its viewport filling it and a content sized to the view.</summary>
    protected ScrollRect ScrollView(Vector2 viewSize, bool inertia = false)
    {
        RectTransform view = Rect("List", Canvas.transform, viewSize);
        view.gameObject.AddComponent<Image>().color = new Color(0.1f, 0.1f, 0.1f, 1f);
        ScrollRect scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.inertia = inertia;
        RectTransform viewport = Rect("Viewport", view, Vector2.zero);
        viewport.anchorMin = Vector2.zero;
        viewport.anchorMax = Vector2.one;
        RectTransform content = Rect("Content", viewport, viewSize);
        scroll.viewport = viewport;
        scroll.content = content;
        return scroll;
    }

    /// <summary>An item template under the content: an image with a button and a "Checkmark" image child.</summary>
    protected static RectTransform Template(RectTransform content, Vector2 size, bool button = true, bool fade = false)
    {
        RectTransform rt = Rect("Template", content, size);
        Image image = rt.gameObject.AddComponent<Image>();
        if (button)
        {
            Button b = rt.gameObject.AddComponent<Button>();
            b.targetGraphic = image;
            RectTransform check = Rect("Checkmark", rt, new Vector2(10f, 10f));
            check.gameObject.AddComponent<Image>().raycastTarget = false;
        }
        if (fade) rt.gameObject.AddComponent<CanvasGroup>();
        return rt;
    }

    /// <summary>The screen point of an element's centre.</summary>
    protected static Vector2 ScreenCentre(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        Vector3 c = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(c.x, c.y);
    }

    /// <summary>A press and a release in place at <paramref name="at"/>: a click.</summary>
    protected static void ClickAt(Vector2 at)
    {
        Input.InjectMousePosition(at);
        Input.InjectMouseButton(0, true);
        Step();
        Input.InjectMouseButton(0, false);
        Step();
    }

    /// <summary>Drags from <paramref name="from"/> by <paramref name="by"/> in a few moves and releases.</summary>
    protected static void Drag(Vector2 from, Vector2 by, int moves = 5)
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

    protected static bool Logged(string text) => Debug.Contains(LogType.Error, text);
}
