using Engine;

namespace Client;

/// <summary>
/// Sits on a distortion particle object and registers it with the distortion controller of the "Main Camera"
/// object while it is active; the controller then distorts the frame through this tracker's material.
/// </summary>
public class PostEffParticleTracker : ScriptBehaviour
{
    public PostEffParticleCtrl? _handler;
    public Shader? _maskShader;
    public Texture? _noiseTex;
    public Material? _distortMarkMat;
    public Material? _DistortMat;
    public float _DistortStrength = 0.1f;
    public float _DistortTime = 3f;
    public bool _enableHorizontalClip;

    private void Awake()
    {
        GameObject? main = GameObject.Find("Main Camera");
        if (main == null) return;
        _handler = main.GetComponent<PostEffParticleCtrl>() ?? main.AddComponent<PostEffParticleCtrl>();
    }

    private void OnEnable()
    {
        int layer = LayerMask.NameToLayer(LayerMask.LayerToName(1));
        if (layer >= 0) gameObject.layer = layer;
        if (_DistortMat == null || !Engine.Object.IsAlive(_handler)) return;
        if (!_handler!.enabled) _handler.enabled = true;
        _handler.PushTracker(this);
    }

    private void Update()
    {
        // The mark material may be left empty by the template; then there is nothing to switch.
        if (_distortMarkMat == null) return;
        if (_enableHorizontalClip) _distortMarkMat.EnableKeyword("CUT_ON");
        else _distortMarkMat.DisableKeyword("CUT_ON");
    }

    private void OnDisable()
    {
        if (Engine.Object.IsAlive(_handler)) _handler!.PopTracker(this);
    }

    /// <summary>Draws the frame through the distortion material into a temporary, which the caller releases.</summary>
    public RenderTexture Render(RenderTexture src, RenderTexture? mask)
    {
        RenderTexture result = RenderTexture.GetTemporary(src.width, src.height, 0, src.format);
        if (_DistortMat == null)
        {
            Graphics.Blit(src, result);
            return result;
        }
        _DistortMat.SetFloat("_DistortStrength", _DistortStrength);
        _DistortMat.SetFloat("_DistortTime", _DistortTime);
        _DistortMat.SetTexture("_SceneTex", src);
        _DistortMat.SetTexture("_MaskTex", mask);
        _DistortMat.SetTexture("_NoiseTex", _noiseTex);
        Graphics.Blit(src, result, _DistortMat);
        return result;
    }
}
