using Engine;

namespace Client;

/// <summary>
/// Renders the silhouettes of the layer "Npc" from the light into a texture and casts it onto the scene through a
/// projector; nothing on "Npc" receives it.
/// </summary>
public class ShadowProjCaster : ShadowCastBase
{
    public const string ShadowTexName = "_ShadowTex";
    public const string StrengthName = "_ShadowStrength";
    public const string CastLayer = "Npc";

    private bool _rendering;
    private readonly Projector? _proj;
    private Camera? _lightCam;

    public ShadowProjCaster(GameObject castObj) : base(castObj)
    {
        Projector? p = castObj.GetComponent<Projector>();
        _proj = Engine.Object.IsAlive(p) ? p : castObj.AddComponent<Projector>();
    }

    public Projector? Projector => _proj;

    /// <summary>
    /// The layers the projector may darken (all by default); "Npc" never receives. The crowd shadow narrows it to its
    /// receiver quad's layer, so that the tilted map tiles below the ground do not take a second, misplaced shadow.
    /// </summary>
    public int ReceiverLayers { get; set; } = ~0;
    public Camera? LightCam => _lightCam;

    public override ShadowMgr.ShadowCasterType GetCasterType() => ShadowMgr.ShadowCasterType.projector_Cast;

    public override void SetShadowStrength(float st) => _shadowStrength = st;

    public override void SetProjection(ShadowCamSetting setting)
    {
        if (!PrepareLightCam(_drawMat) || setting == null)
            return;
        Camera cam = _lightCam!;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0f, 0f, 0f, 0f);
        cam.farClipPlane = setting.farClipPlane;
        cam.nearClipPlane = setting.nearClipPlane;
        cam.orthographic = setting.orthographic;
        cam.orthographicSize = setting.orthographicSize;
        if (Engine.Object.IsAlive(_proj))
        {
            _proj!.farClipPlane = setting.farClipPlane;
            _proj.nearClipPlane = setting.nearClipPlane;
            _proj.orthographic = setting.orthographic;
            _proj.orthographicSize = setting.orthographicSize;
        }
        cam.depthTextureMode = DepthTextureMode.None;
        int npc = LayerMask.GetMask(CastLayer);
        cam.cullingMask = npc;
        if (Engine.Object.IsAlive(_proj))
            _proj!.ignoreLayers = npc | ~ReceiverLayers;
        // The camera sits on the caster object, so it has the caster's pose already.
        cam.allowDynamicResolution = false;
        cam.allowMSAA = false;
        cam.allowHDR = false;
        cam.useOcclusionCulling = false;
    }

    /// <summary>The projector shows the draw material, darkening by the strength while casting, not at all when off.</summary>
    public void UpdateDrawMat()
    {
        if (!Engine.Object.IsAlive(_proj))
            return;
        _proj!.material = _drawMat;
        if (Engine.Object.IsAlive(_drawMat))
            _drawMat!.SetFloat(StrengthName, _enabled ? _shadowStrength : 0f);
    }

    public override void Render()
    {
        if (_rendering)
            return;
        _rendering = true;
        try
        {
            if (!Engine.Object.IsAlive(_proj))
                return;
            UpdateDrawMat();
            if (!PrepareLightCam(_proj!.material))
                return;
            _lightCam!.depthTextureMode = DepthTextureMode.None;
            _lightCam.targetTexture = _rt;
            _lightCam.Render();
        }
        finally
        {
            _rendering = false;
        }
    }

    public override void Clear()
    {
        ReleaseTexture(_lightCam);
        _lightCam = null;
        base.Clear();
    }

    private bool PrepareLightCam(Material? mat)
    {
        if (!Engine.Object.IsAlive(mat) || !Engine.Object.IsAlive(_castObj))
            return false;
        if (_rt is null)
        {
            int side = (int)_shadowQuality;
            _rt = new RenderTexture(side, side, 0, RenderTextureFormat.Default) { name = _castObj!.name, hideFlags = HideFlags.DontSave };
        }
        if (!Engine.Object.IsAlive(_lightCam))
        {
            _lightCam = LightCamera();
            _lightCam.enabled = false;
            _lightCam.backgroundColor = Color.black;
            _lightCam.depth = -3f;
        }
        _lightCam!.SetReplacementShader(_replaceShader, "RenderType");
        // Bound here as well as at each render, so that the camera's aspect and matrices are the texture's already.
        _lightCam.targetTexture = _rt;
        mat!.SetTexture(ShadowTexName, _rt);
        return true;
    }
}
