using Engine;

namespace Client;

/// <summary>
/// The part both casters share: the caster's own scene object (which carries the light camera and is destroyed with
/// the caster), the target, the replacement shader, strength, texture size, draw material and offsets.
/// </summary>
public partial class ShadowCastBase
{
    protected bool _enabled;
    protected int _castMask;
    protected GameObject? _castObj;
    protected Transform? _target;
    protected Shader? _replaceShader;
    protected float _shadowStrength = 0.5f;
    protected ShadowMapSizeEnum _shadowQuality = ShadowMapSizeEnum._64x64;
    protected Material? _drawMat;
    protected RenderTexture? _rt;
    protected Vector3 _localOffset;
    protected Vector3 _worldOffset;

    public ShadowCastBase(GameObject? castObj) => _castObj = castObj;

    public bool Enabled => _enabled;
    public float ShadowStrength => _shadowStrength;
    public int CastMask => _castMask;
    public ShadowMapSizeEnum Quality => _shadowQuality;
    public Transform? Target => _target;
    public Material? DrawMat => _drawMat;
    public Shader? ReplaceShader => _replaceShader;
    public RenderTexture? ShadowTexture => _rt;

    /// <summary>True while the caster's object is alive; a caster whose object went with a scene is dead.</summary>
    public bool IsAlive => Engine.Object.IsAlive(_castObj);

    public virtual ShadowMgr.ShadowCasterType GetCasterType() => ShadowMgr.ShadowCasterType.none;

    public virtual void SetShadowStrength(float st) => _shadowStrength = st;

    /// <summary>Takes the setting's shaders, mask, strength, size and material; does not move the caster.</summary>
    public virtual void Init(ShadowSetting setting, bool enable)
    {
        _enabled = enable;
        if (setting == null)
            return;
        _replaceShader = setting.replaceShader;
        _castMask = setting.mask;
        _shadowStrength = setting.shadowStrength;
        _shadowQuality = setting.quality;
        _drawMat = setting.shadowMat;
    }

    public virtual void Clear()
    {
        if (Engine.Object.IsAlive(_castObj))
            Engine.Object.DestroyImmediate(_castObj);
        _castObj = null;
    }

    public virtual void Render()
    {
    }

    public virtual void SetProjection(ShadowCamSetting setting)
    {
    }

    /// <summary>The caster takes the setting's pose; target and offsets are copied.</summary>
    public void SyncPos(ShadowSetting setting)
    {
        if (setting == null)
            return;
        _target = setting.Target;
        _localOffset = setting.localOffset;
        _worldOffset = setting.worldOffset;
        if (!Engine.Object.IsAlive(_castObj))
            return;
        Transform t = _castObj!.transform;
        t.rotation = setting.castRot;
        t.position = setting.lightPos;
    }

    /// <summary>Moves the caster by the world offset, then along its own forward (back by z), up and right axes.</summary>
    public void SyncPos()
    {
        if (!Engine.Object.IsAlive(_castObj))
            return;
        Transform t = _castObj!.transform;
        t.position += _worldOffset;
        t.position += t.forward * -_localOffset.z;
        t.position += t.up * _localOffset.y;
        t.position += t.right * _localOffset.x;
    }

    public void AssignCastTarget(GameObject? target) => _target = Engine.Object.IsAlive(target) ? target!.transform : null;

    public void SetMat(Material? mat) => _drawMat = mat;

    public GameObject? GetCurrentCaster() => _castObj;

    /// <summary>Detaches, releases and destroys the light camera's texture.</summary>
    protected void ReleaseTexture(Camera? cam)
    {
        if (Engine.Object.IsAlive(cam))
            cam!.targetTexture = null;
        if (_rt is not null)
        {
            _rt.Release();
            Engine.Object.DestroyImmediate(_rt);
        }
        _rt = null;
    }

    protected Camera LightCamera()
    {
        Camera? cam = _castObj!.GetComponent<Camera>();
        return Engine.Object.IsAlive(cam) ? cam! : _castObj.AddComponent<Camera>();
    }
}
