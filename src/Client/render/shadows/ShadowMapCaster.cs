using Engine;

namespace Client;

/// <summary>
/// Renders a depth map from the light and hands it, with the shadow matrix, bias and strength, to the material of
/// its target model, which samples it itself; optionally with PCF or VSM soft edges.
/// <para>
/// The map is only looked at where the target's renderers are drawn, so <see cref="Render"/> hands over the
/// material's values at once and renders the map the first time in the frame that one of those renderers is about
/// to be drawn by a camera (a frame in which none is drawn renders no map). The scene the light sees is then the
/// same as at the manager's late update: what moves in a frame moves before the cameras render.
/// </para>
/// </summary>
public class ShadowMapCaster : ShadowCastBase
{
    public const string PcfKeyword = "_ENABLE_PCF_SOFTSHADOW";
    public const string VsmKeyword = "_ENABLE_VSM_SOFTSHADOW";

    private static readonly int s_shadowTex = Shader.PropertyToID("_ShadowTex");
    private static readonly int s_shadowMatrix = Shader.PropertyToID("_ShadowMatrix");
    private static readonly int s_shadowBias = Shader.PropertyToID("_ShadowBias");
    private static readonly int s_shadowStrength = Shader.PropertyToID("_ShadowStrength");
    private static readonly int s_pcfSteps = Shader.PropertyToID("pcfSteps");
    private static readonly int s_pcfOffset = Shader.PropertyToID("pcfOffset");
    private static readonly Matrix4x4 s_biasMat = BiasMatrix();

    private Camera? _lightCam;
    private Material? _rendererMat;
    private float _shadowBias = 0.005f;
    private SoftShadowType _softT = SoftShadowType.None;
    private Shader? _VSMDepthShader;
    private bool _useVSMShadow;
    private bool _usePCFShadow;
    private int _pcfSteps = 3;
    private float _pcfOffset = 0.005f;
    private int _pendingFrame = -1;
    private readonly List<ShadowMapReceiverHook> _hooks = new();
    private readonly List<Renderer> _receivers = new();

    public ShadowMapCaster(GameObject castObj) : base(castObj)
    {
    }

    public Camera? LightCam => _lightCam;
    public Material? ReceiverMaterial => _rendererMat;
    public bool UseVsm => _useVSMShadow;
    public bool UsePcf => _usePCFShadow;
    public SoftShadowType SoftType => _softT;

    /// <summary>Clip space to texture space: every axis from [-1, 1] to [0, 1].</summary>
    public static Matrix4x4 BiasMatrix()
    {
        Matrix4x4 m = Matrix4x4.identity;
        m.m00 = 0.5f; m.m11 = 0.5f; m.m22 = 0.5f;
        m.m03 = 0.5f; m.m13 = 0.5f; m.m23 = 0.5f;
        return m;
    }

    /// <summary>World to the shadow map's texture coordinates (x, y) and depth (z), all in [0, 1] inside the view.</summary>
    public static Matrix4x4 ShadowMatrix(Camera cam) => s_biasMat * cam.projectionMatrix * cam.worldToCameraMatrix;

    public override ShadowMgr.ShadowCasterType GetCasterType() => ShadowMgr.ShadowCasterType.shadowMap_Cast;

    public override void SetShadowStrength(float st) => _shadowStrength = st;

    public override void Init(ShadowSetting setting, bool b)
    {
        base.Init(setting, b);
        if (setting == null)
            return;
        _VSMDepthShader = setting.vsmDepthShader;
        _softT = setting.softShadowType;
        _pcfSteps = setting.pcfSteps;
        _pcfOffset = setting.pcfOffset;
        _shadowBias = setting.shadowBias;
        switch (_softT)
        {
            case SoftShadowType.VSM:
                _useVSMShadow = true;
                _usePCFShadow = false;
                break;
            case SoftShadowType.PCF:
                _useVSMShadow = false;
                _usePCFShadow = true;
                break;
            case SoftShadowType.None:
                _useVSMShadow = false;
                _usePCFShadow = false;
                break;
        }
        SyncPos(setting);
    }

    public override void SetProjection(ShadowCamSetting setting)
    {
        if (!Engine.Object.IsAlive(_castObj) || setting == null)
            return;
        if (_rt is null)
        {
            int side = (int)_shadowQuality;
            _rt = new RenderTexture(side, side, _useVSMShadow ? 0 : 16, RenderTextureFormat.ARGB32)
            {
                name = _castObj!.name,
                wrapMode = TextureWrapMode.Clamp,
                filterMode = FilterMode.Bilinear,
                useMipMap = false,
                hideFlags = HideFlags.DontSave,
            };
        }
        if (!Engine.Object.IsAlive(_lightCam))
        {
            _lightCam = LightCamera();
            _lightCam.enabled = false;
            _lightCam.depth = -1000f;
        }
        Camera cam = _lightCam!;
        cam.SetReplacementShader(_useVSMShadow ? _VSMDepthShader : _replaceShader, "RenderType");
        cam.targetTexture = _rt;
        cam.farClipPlane = setting.farClipPlane;
        cam.nearClipPlane = setting.nearClipPlane;
        cam.orthographic = setting.orthographic;
        cam.orthographicSize = setting.orthographicSize;
        cam.cullingMask = _castMask;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0f, 0f, 0f, 0f);
        cam.allowDynamicResolution = false;
        cam.allowMSAA = false;
        cam.depth = -3f;
        _rendererMat = FirstMaterial(_target);
    }

    public override void Render()
    {
        // The target may have been given its receiver material after the caster was made.
        Material? current = FirstMaterial(_target);
        if (current != null)
            _rendererMat = current;
        if (!Engine.Object.IsAlive(_rendererMat) || !Engine.Object.IsAlive(_lightCam))
            return;
        Material mat = _rendererMat!;
        if (!_enabled)
        {
            mat.SetTexture(s_shadowTex, null);
            mat.SetMatrix(s_shadowMatrix, Matrix4x4.zero);
            mat.SetFloat(s_shadowBias, 1f);
            mat.SetFloat(s_shadowStrength, 0f);
            return;
        }
        mat.SetTexture(s_shadowTex, _rt);
        mat.SetMatrix(s_shadowMatrix, ShadowMatrix(_lightCam!));
        mat.SetFloat(s_shadowBias, _shadowBias);
        mat.SetFloat(s_shadowStrength, _shadowStrength);
        if (_useVSMShadow && !_usePCFShadow)
        {
            mat.EnableKeyword(VsmKeyword);
            mat.DisableKeyword(PcfKeyword);
        }
        else if (_usePCFShadow && !_useVSMShadow)
        {
            mat.SetInt(s_pcfSteps, _pcfSteps);
            mat.SetFloat(s_pcfOffset, _pcfOffset);
            mat.EnableKeyword(PcfKeyword);
            mat.DisableKeyword(VsmKeyword);
        }
        else
        {
            mat.DisableKeyword(VsmKeyword);
            mat.DisableKeyword(PcfKeyword);
        }
        if (!HookReceivers())
        {
            _lightCam!.Render();
            return;
        }
        _pendingFrame = Time.frameCount;
    }

    /// <summary>Renders the map asked for this frame, once (a receiver of the target is about to be drawn).</summary>
    internal void RenderPending()
    {
        if (_pendingFrame != Time.frameCount || !Engine.Object.IsAlive(_lightCam))
            return;
        _pendingFrame = -1;
        // The light's view is not a mirror's, whatever the camera drawing the receiver is.
        bool inverted = GL.invertCulling;
        GL.invertCulling = false;
        try
        {
            _lightCam!.Render();
        }
        finally
        {
            GL.invertCulling = inverted;
        }
    }

    /// <summary>
    /// Keeps one hook on the object of every renderer of the target (dropping those on objects no longer under it);
    /// false when the target has no renderer.
    /// </summary>
    private bool HookReceivers()
    {
        List<Renderer> renderers = _receivers;
        renderers.Clear();
        if (Engine.Object.IsAlive(_target))
            _target!.GetComponentsInChildren(true, renderers);
        for (int i = _hooks.Count - 1; i >= 0; i--)
        {
            ShadowMapReceiverHook h = _hooks[i];
            if (Engine.Object.IsAlive(h) && IndexOfObject(renderers, h.gameObject) >= 0)
                continue;
            if (Engine.Object.IsAlive(h))
                Engine.Object.DestroyImmediate(h);
            _hooks.RemoveAt(i);
        }
        foreach (Renderer r in renderers)
        {
            bool hooked = false;
            foreach (ShadowMapReceiverHook h in _hooks)
                hooked |= ReferenceEquals(h.gameObject, r.gameObject);
            if (hooked)
                continue;
            ShadowMapReceiverHook hook = r.gameObject.AddComponent<ShadowMapReceiverHook>();
            hook.Caster = this;
            _hooks.Add(hook);
        }
        return renderers.Count > 0;
    }

    private static int IndexOfObject(List<Renderer> renderers, GameObject go)
    {
        for (int i = 0; i < renderers.Count; i++)
            if (ReferenceEquals(renderers[i].gameObject, go))
                return i;
        return -1;
    }

    public override void Clear()
    {
        foreach (ShadowMapReceiverHook hook in _hooks)
            if (Engine.Object.IsAlive(hook))
                Engine.Object.DestroyImmediate(hook);
        _hooks.Clear();
        _pendingFrame = -1;
        ReleaseTexture(_lightCam);
        _lightCam = null;
        base.Clear();
    }

    private static Material? FirstMaterial(Transform? target)
    {
        if (!Engine.Object.IsAlive(target))
            return null;
        Renderer? r = target!.GetComponentInChildren<Renderer>(true);
        return Engine.Object.IsAlive(r) ? r!.sharedMaterial : null;
    }
}
