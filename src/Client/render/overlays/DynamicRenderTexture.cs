using Engine;

namespace Client;

/// <summary>Renders a camera into a texture that a UI raw image shows, sized to the image's rectangle.</summary>
public class DynamicRenderTexture : ScriptBehaviour
{
    public Camera? IntCamera;
    public RawImage? OutImage;
    private RenderTexture? _texture;

    public RenderTexture? Texture => _texture;

    private void Start()
    {
        if (IntCamera == null || OutImage == null || _texture != null) return;
        Rect r = OutImage.rectTransform.rect;
        // A collapsed rectangle still gets a one-pixel texture rather than an empty one.
        int w = Mathf.Max(1, (int)r.width);
        int h = Mathf.Max(1, (int)r.height);
        _texture = new RenderTexture(w, h, 24) { hideFlags = HideFlags.DontSave };
        IntCamera.targetTexture = _texture;
        OutImage.texture = _texture;
    }

    private void OnDestroy()
    {
        if (_texture == null) return;
        if (Engine.Object.IsAlive(IntCamera)) IntCamera!.targetTexture = null;
        if (Engine.Object.IsAlive(OutImage)) OutImage!.texture = null;
        _texture.Release();
        _texture = null;
    }
}
