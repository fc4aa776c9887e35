using Client.Tests.Core;
using Engine;

namespace Client.Tests.UI;

/// <summary>
/// A clean engine for the widget tests: an overlay canvas on a 1280 × 720 screen (so an element's screen point is its
/// world position), frames on a fixed step of 0.02 s (the fixed step too), and a scripted mouse that presses,
/// moves and releases through the event system.
/// </summary>
internal sealed class UiRig : IDisposable
{
    public const float Dt = 0.02f;

    private readonly ClientTestEnvironment _env = new();

    public UiRig()
    {
        Time.fixedDeltaTime = Dt;
        var go = new GameObject("Canvas", typeof(RectTransform)) { layer = 5 };
        Canvas = go.AddComponent<Canvas>();
    }

    public Canvas Canvas { get; }

    /// <summary>An element of <paramref name="size"/> centred at <paramref name="position"/> from the parent's centre.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = 5 };
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>An element with an image, so the pointer hits it.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        RectTransform rt = Rect(name, parent, size, position);
        rt.gameObject.AddComponent<Image>();
        return rt;
    }

    /// <summary>A scroll view of <paramref name="size"/> with a child "Content" anchored at its top-left corner.</summary>
    public static (ScrollRect Scroll, RectTransform Content) ScrollView(string name, Transform parent, Vector2 size, bool horizontal,
        bool vertical, Vector2 position = default)
    {
        RectTransform view = Box(name, parent, size, position);
        ScrollRect scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = horizontal;
        scroll.vertical = vertical;
        scroll.inertia = false;
        RectTransform content = Rect("Content", view, size);
        content.anchorMin = content.anchorMax = new Vector2(0f, 1f);
        content.pivot = new Vector2(0f, 1f);
        content.anchoredPosition = Vector2.zero;
        scroll.content = content;
        return (scroll, content);
    }

    public static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(Dt);
    }

    /// <summary>The screen point of an element's centre.</summary>
    public static Vector2 ScreenCentre(Transform t)
    {
        var corners = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(corners);
        Vector3 c = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(c.x, c.y);
    }

    public static void Click(Vector2 at)
    {
        Input.InjectMousePosition(at);
        Input.InjectMouseButton(0, true);
        Step();
        Input.InjectMouseButton(0, false);
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves by <paramref name="by"/> in <paramref name="moves"/> equal frames, and releases.</summary>
    public static void Drag(Vector2 from, Vector2 by, int moves = 5, bool release = true)
    {
        Input.InjectMousePosition(from);
        Input.InjectMouseButton(0, true);
        Step();
        for (int i = 1; i <= moves; i++)
        {
            Input.InjectMousePosition(from + by * (i / (float)moves));
            Step();
        }
        if (!release) return;
        Input.InjectMouseButton(0, false);
        Step();
    }

    public static string[] Errors => Debug.Entries.Where(e => e.Type == LogType.Error).Select(e => e.Text).ToArray();

    public void Dispose() => _env.Dispose();
}
