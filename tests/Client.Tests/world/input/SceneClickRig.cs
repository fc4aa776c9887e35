using Engine;

namespace Client.Tests.World;

/// <summary>
/// A headless map scene for scene clicks: a fresh engine, an orthographic main camera at z = -1000 looking along
/// +z whose screen point (640 + x, 360 + y) sees world (x, y) — the same mapping as an overlay canvas, whose
/// element at anchored position (x, y) covers that screen point — and a scene input hub. Touches are injected.
/// </summary>
public sealed class SceneClickRig : IDisposable
{
    public const float Dt = 0.1f;

    public SceneClickRig(bool withCamera = true)
    {
        Runtime.Reset();
        if (withCamera)
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.transform.position = new Vector3(0f, 0f, -1000f);
            Camera camera = cam.AddComponent<Camera>();
            camera.orthographic = true;
            camera.orthographicSize = Screen.height / 2f;
            camera.farClipPlane = 100000f;
        }
        Hub = new GameObject("SceneInput").AddComponent<SceneInputManager>();
        Frame();
    }

    public SceneInputManager Hub { get; }

    public List<(string Name, Vector3 Point)> Clicks { get; } = new();

    public static Vector2 At(float x, float y) => new(640f + x, 360f + y);

    public static void Frame() => Runtime.Step(Dt);

    /// <summary>A 20 × 20 × 20 box centred at (x, y, z) on <paramref name="layer"/>.</summary>
    public static GameObject Box(string name, float x, float y, float z, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(x, y, z);
        go.AddComponent<BoxCollider>().size = new Vector3(20f, 20f, 20f);
        return go;
    }

    /// <summary>A box registered with the hub; its clicks are recorded under its name.</summary>
    public GameObject Target(string name, float x, float y, float z, int layer = 0)
    {
        GameObject go = Box(name, x, y, z, layer);
        Hub.AddTiggerObj(go, p => Clicks.Add((name, p)));
        return go;
    }

    public static void Tap(Vector2 at, int finger = 0)
    {
        Input.InjectTouch(finger, at);
        Frame();
        Input.InjectTouchEnd(finger);
        Frame();
    }

    public static void Swipe(Vector2 from, Vector2 to, int finger = 0)
    {
        Input.InjectTouch(finger, from);
        Frame();
        Input.InjectTouch(finger, to);
        Frame();
        Input.InjectTouchEnd(finger);
        Frame();
    }

    /// <summary>An overlay canvas with one image (a UI raycast target) centred at (x, y) from the screen's centre.</summary>
    public static Image Panel(string name, float x, float y, float width, float height)
    {
        var canvas = new GameObject(name + "Canvas", typeof(RectTransform)) { layer = 5 };
        canvas.AddComponent<Canvas>();
        var panel = new GameObject(name, typeof(RectTransform)) { layer = 5 };
        panel.transform.SetParent(canvas.transform, false);
        var rt = (RectTransform)panel.transform;
        rt.sizeDelta = new Vector2(width, height);
        rt.anchoredPosition = new Vector2(x, y);
        return panel.AddComponent<Image>();
    }

    public void Dispose() => Runtime.Reset();
}
