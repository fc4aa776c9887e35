using Engine;

namespace Client;

/// <summary>
/// At creation, scales its element uniformly so that it covers the screen in a 1280 × 720 design space widened or
/// heightened to the screen's aspect. An element of no size is left as it is.
/// </summary>
public class FullScreenImage : ScriptBehaviour
{
    private const float DesignWidth = 1280f, DesignHeight = 720f;

    private void Awake()
    {
        if (transform is not RectTransform rt || Screen.height <= 0) return;
        Rect r = rt.rect;
        if (r.width <= 0f || r.height <= 0f) return;
        float a = Screen.width / (float)Screen.height;
        float design = DesignWidth / DesignHeight;
        Vector2 screen = a > design ? new Vector2(a * DesignHeight, DesignHeight)
            : a < design ? new Vector2(DesignWidth, DesignWidth / a) : new Vector2(DesignWidth, DesignHeight);
        float s = MathF.Max(screen.x / r.width, screen.y / r.height);
        rt.localScale = new Vector3(s, s, s);
    }
}
