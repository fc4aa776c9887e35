using Engine;

namespace Client;

/// <summary>On a reflection camera: inverts face culling while the mirrored view renders, and keeps its target.</summary>
public class WaterRefCam : ScriptBehaviour
{
    public RenderTexture? rT;
    private Camera? _cam;

    private void Awake() => _cam = GetComponent<Camera>();

    internal void OnPreRender() => GL.invertCulling = true;

    internal void OnPostRender()
    {
        if (_cam != null)
            _cam.targetTexture = rT;
        GL.invertCulling = false;
    }

    private void OnDestroy()
    {
        if (Engine.Object.IsAlive(_cam))
            _cam!.targetTexture = null;
        _cam = null;
        rT = null;
        GL.invertCulling = false;
    }
}
