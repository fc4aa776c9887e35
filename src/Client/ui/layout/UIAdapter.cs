using Engine;

namespace Client;

/// <summary>
/// On its first frame, shrinks its element uniformly when it is wider, by aspect ratio, than the screen. An element
/// of no size is left as it is. It acts once; the window does not resize under it.
/// </summary>
public class UIAdapter : ScriptBehaviour
{
    private void Start()
    {
        if (transform is not RectTransform rt || Screen.height <= 0) return;
        Rect r = rt.rect;
        if (r.width <= 0f || r.height <= 0f) return;
        float a = Screen.width / (float)Screen.height;
        float e = r.width / r.height;
        if (e - a <= 0.001f) return;
        float s = a * r.height / r.width;
        rt.localScale = new Vector3(s, s, s);
    }
}
