using Engine.Tests.Core;

namespace Engine.Tests.UI;

/// <summary>
/// Base of the headless UI tests: a fresh engine, a 1280 × 720 screen and helpers that build UI trees. An
/// overlay canvas puts its world in screen pixels, so the screen point of an element is its world position.
/// </summary>
public abstract class UITestBase : EngineTestBase
{
    protected static void Frame(float dt = 0.1f) => Runtime.Step(dt);

    protected static Canvas OverlayCanvas(string name = "Canvas")
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = 5 };
        return go.AddComponent<Canvas>();
    }

    /// <summary>A child element of <paramref name="size"/> centred at <paramref name="position"/> from the parent's centre.</summary>
    protected static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = 5 };
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    protected static T Add<T>(RectTransform rt) where T : Component => rt.gameObject.AddComponent<T>();

    /// <summary>An image element (a raycast target) under <paramref name="parent"/>.</summary>
    protected static Image Box(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        Image image = Add<Image>(Rect(name, parent, size, position));
        return image;
    }

    /// <summary>The screen point of a UI element's centre (overlay canvas or camera).</summary>
    protected static Vector2 ScreenCentre(RectTransform rt, Camera? cam = null)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        Vector3 centre = (corners[0] + corners[2]) * 0.5f;
        return RectTransformUtility.WorldToScreenPoint(cam, centre);
    }

    /// <summary>Presses the mouse at a point for the next frame and runs it.</summary>
    protected static void Press(Vector2 at)
    {
        Input.InjectMousePosition(at);
        Input.InjectMouseButton(0, true);
        Frame();
    }

    protected static void MoveTo(Vector2 at)
    {
        Input.InjectMousePosition(at);
        Frame();
    }

    protected static void Release(Vector2? at = null)
    {
        if (at.HasValue) Input.InjectMousePosition(at.Value);
        Input.InjectMouseButton(0, false);
        Frame();
    }

    protected static void Click(Vector2 at)
    {
        Press(at);
        Release();
    }
}
