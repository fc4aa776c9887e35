using Engine;

namespace Client.Tests.World;

/// <summary>
/// A fresh engine with one overlay canvas (world units are screen pixels; the element at anchored position
/// (x, y) from the centre covers screen point (640 + x, 360 + y)) and a mouse that presses, moves and releases,
/// one frame each.
/// </summary>
public sealed class UIRig : IDisposable
{
    public UIRig()
    {
        Runtime.Reset();
        PointerJournal.Entries.Clear();
        var go = new GameObject("Canvas", typeof(RectTransform)) { layer = 5 };
        Canvas = go.AddComponent<Canvas>();
    }

    public Canvas Canvas { get; }

    public static Vector2 At(float x, float y) => new(640f + x, 360f + y);

    public static void Frame() => Runtime.Step(0.1f);

    /// <summary>A child element of <paramref name="parent"/> (the canvas when null), later siblings drawn on top.</summary>
    public RectTransform Rect(string name, float x, float y, float width, float height, Transform? parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = 5 };
        go.transform.SetParent(parent ?? Canvas.transform, false);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(width, height);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    public static void Press(Vector2 at)
    {
        Input.InjectMousePosition(at);
        Input.InjectMouseButton(0, true);
        Frame();
    }

    public static void Move(Vector2 at)
    {
        Input.InjectMousePosition(at);
        Frame();
    }

    public static void Release()
    {
        Input.InjectMouseButton(0, false);
        Frame();
    }

    public static void Click(Vector2 at)
    {
        Press(at);
        Release();
    }

    public static PointerEventData Pointer(Vector2 at) => new(EventSystem.current) { position = at };

    public void Dispose() => Runtime.Reset();
}
