using Engine;

namespace Client.Tests.UI.Controls;

/// <summary>
/// A headless UI tree for the controls: an overlay canvas of 1280 × 720 on a 1280 × 720 screen (screen points are
/// canvas points), frames stepped on a chosen time step, and the scripted mouse as the pointer.
/// </summary>
public abstract class ControlRig : IDisposable
{
    protected ControlRig()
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

    protected static void Step(float dt, int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(dt);
    }

    protected static RectTransform Rect(string name, Transform parent, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = 5 };
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size;
        return rt;
    }

    protected RectTransform Rect(string name, Vector2 size) => Rect(name, Canvas.transform, size);

    /// <summary>A button with an image at <paramref name="at"/> (canvas centre origin) of <paramref name="size"/>.</summary>
    protected static Button ButtonAt(string name, Transform parent, Vector2 at, Vector2 size)
    {
        RectTransform rt = Rect(name, parent, size);
        rt.anchoredPosition = at;
        Image image = rt.gameObject.AddComponent<Image>();
        Button b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = image;
        return b;
    }

    protected static void Press(Vector2 at, float dt = 0.02f)
    {
        Input.InjectMousePosition(at);
        Input.InjectMouseButton(0, true);
        Step(dt);
    }

    protected static void Release(float dt = 0.02f)
    {
        Input.InjectMouseButton(0, false);
        Step(dt);
    }

    protected static void ClickAt(Vector2 at)
    {
        Press(at);
        Release();
    }

    protected static void MoveTo(Vector2 at, float dt = 0.02f)
    {
        Input.InjectMousePosition(at);
        Step(dt);
    }
}
