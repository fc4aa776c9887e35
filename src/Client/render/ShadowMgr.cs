using Engine;

namespace Client;

/// <summary>
/// The shadow manager. Start-up adds it to the game manager's object, first of the four rendering managers; a scene
/// may carry another on an object named "ShadowMgr". It owns every shadow caster, registers each under its name and
/// renders them all late in each frame, in creation order. Casters come from the records serialized on the manager
/// (made when it is enabled), the role-view shadow and the crowd shadow.
/// </summary>
public partial class ShadowMgr : ScriptBehaviour
{
    public const string AvatarShaderBundle = "assets/artshader/shader_avatar.vessarn";
    public const string ReplaceShaderName = "Model_ShadowReplace";
    public const string ProjectorShaderName = "ShadowProjector";
    public const string RoleViewCasterName = "RoleViewShadowCaster";
    public const string CrowdCasterName = "CrowdShadowCaster";
    public const string CrowdReceiverName = "CrowdShadowRecvr";
    public const string MainCameraName = "Main Camera";

    public static readonly Vector3 RoleViewLightPos = new(-30008.5f, 500f, 102f);
    public static readonly Vector3 RoleViewUpdateLightPos = new(-3.5f, 500f, 102f);

    private static ShadowMgr? _instance;

    public Shader? _shadowShader;
    public Shader? _shadowReplaceShader;
    public GameObject? _shadowCrowdCastReciever;
    public GameObject? _shadowCrowdCasterCam;
    public GameObject? _defaultLightSrc;
    [SerializeField] public List<ShadowCastData> _shadowCastSets = new();

    private List<ShadowCastBase>? _castRenderList;
    private Dictionary<string, ShadowCastBase>? _casterList;

    // What the role-view and crowd casters were made from, so later calls can change the live casters.
    private ShadowCastData? _roleViewData;
    private ShadowCastData? _crowdData;

    /// <summary>The manager made last; none once that one has been destroyed.</summary>
    public static ShadowMgr? Instance => Engine.Object.IsAlive(_instance) ? _instance : null;

    /// <summary>The live casters in render order (empty while disabled).</summary>
    public IReadOnlyList<ShadowCastBase> Casters => (IReadOnlyList<ShadowCastBase>?)_castRenderList ?? Array.Empty<ShadowCastBase>();

    private void Awake() => _instance = this;

    private void OnEnable()
    {
        _castRenderList = new List<ShadowCastBase>();
        _casterList = new Dictionary<string, ShadowCastBase>();
        foreach (ShadowCastData record in _shadowCastSets.ToArray())
        {
            if (!LoadNamedShaders(record))
                CreateShadowCaster(record);
        }
    }

    private void OnDisable() => Clear();

    private void LateUpdate()
    {
        if (_castRenderList == null)
            return;
        for (int i = 0; i < _castRenderList.Count; i++)
        {
            ShadowCastBase caster = _castRenderList[i];
            if (!caster.IsAlive)
            {
                // Its object went outside the manager (a scene change): drop it rather than touch a dead camera.
                DropDead(caster);
                i--;
                continue;
            }
            caster.Render();
        }
    }

    static ShadowMgr() => Runtime.AfterReset += ResetForTests;

    internal static void ResetForTests()
    {
        _instance = null;
    }

    /// <summary>Asks for the silhouette replacement shader and the projector shader when they are missing.</summary>
    public void InitShadowShaders()
    {
        if (!Engine.Object.IsAlive(_shadowReplaceShader))
            Services.LoadAsset(AvatarShaderBundle, ReplaceShaderName, typeof(Shader), o => _shadowReplaceShader = o as Shader);
        if (!Engine.Object.IsAlive(_shadowShader))
            Services.LoadAsset(AvatarShaderBundle, ProjectorShaderName, typeof(Shader), o => _shadowShader = o as Shader);
    }

    /// <summary>
    /// Asks for the shaders a record names in its bundle and has no reference to; once the last has come, the
    /// caster is made, if the manager is still enabled and still holds the record. False when nothing is missing.
    /// </summary>
    private bool LoadNamedShaders(ShadowCastData? record)
    {
        ShadowSetting? s = record?.shadowDataSetting;
        if (s == null || string.IsNullOrEmpty(s.shaderBundle))
            return false;
        var missing = new List<(string Name, Action<Shader?> Store)>();
        if (!Engine.Object.IsAlive(s.replaceShader) && !string.IsNullOrEmpty(s.replaceShaderAsset))
            missing.Add((s.replaceShaderAsset, sh => s.replaceShader = sh));
        if (!Engine.Object.IsAlive(s.vsmDepthShader) && !string.IsNullOrEmpty(s.vsmDepthShaderAsset))
            missing.Add((s.vsmDepthShaderAsset, sh => s.vsmDepthShader = sh));
        if (missing.Count == 0)
            return false;
        List<ShadowCastBase>? list = _castRenderList;
        int waiting = missing.Count;
        foreach ((string name, Action<Shader?> store) in missing)
        {
            Services.LoadAsset(s.shaderBundle, name, typeof(Shader), loaded =>
            {
                store(loaded as Shader);
                if (loaded is not Shader)
                    Debug.LogWarning($"ShadowMgr: the caster \"{record!.casterName}\" finds no shader {name} in {s.shaderBundle}");
                // A manager disabled meanwhile (or enabled anew, with a list of its own) makes nothing of this load.
                if (--waiting == 0 && Engine.Object.IsAlive(this) && ReferenceEquals(list, _castRenderList) && _shadowCastSets.Contains(record!))
                    CreateShadowCaster(record);
            });
        }
        return true;
    }

    /// <summary>Every serialized record targets this object; live casters take it at their next Init.</summary>
    public void AssignTarget(GameObject? obj)
    {
        Transform? t = Engine.Object.IsAlive(obj) ? obj!.transform : null;
        foreach (ShadowCastData record in _shadowCastSets)
            if (record?.shadowDataSetting != null)
                record.shadowDataSetting.Target = t;
    }

    /// <summary>Replaces the serialized records of this name, then re-applies every record to its live caster.</summary>
    public void AssignShadowData(string? name, ShadowCastData? castData)
    {
        if (castData == null)
            return;
        for (int i = 0; i < _shadowCastSets.Count; i++)
            if (_shadowCastSets[i]?.casterName == name)
                _shadowCastSets[i] = castData;
        if (_casterList == null)
            return;
        foreach (ShadowCastData record in _shadowCastSets)
        {
            if (record == null || record.casterName == null || !_casterList.TryGetValue(record.casterName, out ShadowCastBase? caster))
                continue;
            caster.Init(record.shadowDataSetting, record.enabled);
            caster.SetProjection(record.shadowCameraSetting);
        }
    }

    /// <summary>Makes (or finds) the caster of a record at the record's light pose and applies the record.</summary>
    public void CreateShadowCaster(ShadowCastData? castData)
    {
        if (castData == null)
            return;
        ShadowSetting setting = castData.shadowDataSetting ?? new ShadowSetting();
        ShadowCastBase? caster = CreateShadowCaster(castData.casterName, castData.type, setting.lightPos, setting.castRot);
        Apply(caster, castData);
    }

    /// <summary>The same on a given object, which is not moved.</summary>
    public void CreateShadowCaster(ShadowCastData? castData, GameObject? cam)
    {
        if (castData == null || !Engine.Object.IsAlive(cam))
            return;
        Apply(CreateShadowCaster(castData.casterName, castData.type, cam!), castData);
    }

    /// <summary>Clears every caster and drops the list and the map.</summary>
    public void Clear()
    {
        if (_castRenderList != null)
            foreach (ShadowCastBase caster in _castRenderList)
                caster.Clear();
        _castRenderList = null;
        _casterList = null;
    }

    /// <summary>The first caster whose object bears the name is cleared and leaves the list; the name leaves the map.</summary>
    public void Clear(string? name)
    {
        if (_castRenderList == null || _casterList == null)
            return;
        int i = IndexOfCasterObject(name);
        if (i >= 0)
        {
            _castRenderList[i].Clear();
            _castRenderList.RemoveAt(i);
        }
        if (name != null)
            _casterList.Remove(name);
    }

    public bool CheckShadowExist(string? name) => IndexOfCasterObject(name) >= 0;

    /// <summary>The caster registered under a name, or none.</summary>
    public ShadowCastBase? GetCaster(string? name) =>
        name != null && _casterList != null && _casterList.TryGetValue(name, out ShadowCastBase? c) ? c : null;

    // ---- role view ----

    /// <summary>
    /// Creates the role-view shadow from a level's light rotation (Euler degrees) and scene shadow strength; when it
    /// exists already, the live caster takes the new rotation and strength.
    /// </summary>
    public void AssignRoleViewShadow(Vector3 castLightSrcRot, float sceneShadowStrength)
    {
        if (CheckShadowExist(RoleViewCasterName))
        {
            UpdateRoleView(castLightSrcRot, sceneShadowStrength);
            return;
        }
        if (!Engine.Object.IsAlive(_shadowShader) || !Engine.Object.IsAlive(_shadowReplaceShader))
        {
            Debug.LogWarning("ShadowMgr: the role-view shadow waits for the shadow shaders (InitShadowShaders)");
            return;
        }
        var record = new ShadowCastData
        {
            enabled = true,
            casterName = RoleViewCasterName,
            type = ShadowCasterType.projector_Cast,
            shadowCameraSetting = new ShadowCamSetting { nearClipPlane = 0, orthographic = true, farClipPlane = 500, orthographicSize = 160 },
            shadowDataSetting = new ShadowSetting
            {
                quality = ShadowCastBase.ShadowMapSizeEnum._512x512,
                shadowMat = new Material(_shadowShader) { name = RoleViewCasterName },
                replaceShader = _shadowReplaceShader,
                shadowStrength = sceneShadowStrength,
                localOffset = new Vector3(0f, 0f, 180f),
                worldOffset = Vector3.zero,
            },
        };
        if (!Engine.Object.IsAlive(_defaultLightSrc))
            _defaultLightSrc = HiddenObject(RoleViewCasterName, RoleViewLightPos, Quaternion.identity);
        _defaultLightSrc!.transform.rotation = Quaternion.Euler(castLightSrcRot);
        record.shadowDataSetting.castRot = _defaultLightSrc.transform.rotation;
        record.shadowDataSetting.lightPos = _defaultLightSrc.transform.position;
        _roleViewData = record;
        CreateShadowCaster(record, _defaultLightSrc);
    }

    public void RemoveRoleViewShadowCaster()
    {
        Clear(RoleViewCasterName);
        if (Engine.Object.IsAlive(_defaultLightSrc))
            Engine.Object.DestroyImmediate(_defaultLightSrc);
        _defaultLightSrc = null;
        _roleViewData = null;
    }

    // ---- crowd ----

    /// <summary>Shows or hides the crowd receiver quad; the crowd caster goes on rendering.</summary>
    public void SetCrowdShadowEnableStatus(bool enable)
    {
        if (Engine.Object.IsAlive(_shadowCrowdCastReciever))
            _shadowCrowdCastReciever!.SetActive(enable);
    }

    /// <summary>
    /// Creates the crowd shadow: a receiver quad in front of "Main Camera" and a projector caster 500 above it looking
    /// down; when it exists already, the live caster takes the new far plane, size, strength, offset and mask.
    /// </summary>
    public void AssignCrowdShadwoCaster(Shader? recvSh, int farClipPlane, int orthoSize, float shadowStrength, float casterDis, string[]? masks)
    {
        int mask = masks == null ? LayerMask.GetMask("Default") : LayerMask.GetMask(masks);
        if (CheckShadowExist(CrowdCasterName))
        {
            UpdateCrowd(farClipPlane, orthoSize, shadowStrength, casterDis, mask);
            return;
        }
        GameObject? mainCam = FindAny(MainCameraName);
        if (mainCam == null)
        {
            Debug.LogWarning("ShadowMgr: the crowd shadow needs an object named \"Main Camera\"");
            return;
        }
        if (!Engine.Object.IsAlive(_shadowShader) || !Engine.Object.IsAlive(_shadowReplaceShader))
        {
            Debug.LogWarning("ShadowMgr: the crowd shadow waits for the shadow shaders (InitShadowShaders)");
            return;
        }
        GameObject? recv = FindAny(CrowdReceiverName);
        if (recv == null)
            recv = CreateCrowdReceiver(recvSh);
        _shadowCrowdCastReciever = recv;
        // A receiver that outlived its caster object gets a new one.
        _shadowCrowdCasterCam = FindAny(CrowdCasterName) ?? CreateCrowdCasterObject();

        Vector3 p = mainCam.transform.position;
        Quaternion down = Quaternion.Euler(90f, 0f, 0f);
        Transform rt = recv.transform;
        rt.SetParent(null, true);
        rt.position = p - Quaternion.Euler(35f, 0f, 0f) * new Vector3(0f, 0f, -3000f) + new Vector3(0f, 5f, 0f);
        rt.rotation = down;
        rt.SetParent(mainCam.transform, true);
        Transform ct = _shadowCrowdCasterCam.transform;
        ct.SetParent(null, true);
        ct.position = rt.position + new Vector3(0f, 500f, 0f);
        ct.rotation = rt.rotation;
        ct.SetParent(mainCam.transform, true);
        recv.SetActive(true);

        var record = new ShadowCastData
        {
            enabled = true,
            type = ShadowCasterType.projector_Cast,
            casterName = CrowdCasterName,
            shadowCameraSetting = new ShadowCamSetting { nearClipPlane = 0, orthographic = true, farClipPlane = farClipPlane, orthographicSize = orthoSize },
            shadowDataSetting = new ShadowSetting
            {
                quality = ShadowCastBase.ShadowMapSizeEnum._1024x1024,
                mask = mask,
                shadowMat = new Material(_shadowShader) { name = CrowdCasterName },
                replaceShader = _shadowReplaceShader,
                shadowStrength = shadowStrength,
                castRot = ct.rotation,
                lightPos = ct.position,
                localOffset = new Vector3(0f, 0f, casterDis),
                worldOffset = Vector3.zero,
            },
        };
        _crowdData = record;
        CreateShadowCaster(record, _shadowCrowdCasterCam);
        // The crowd's shadow falls on its receiver quad alone.
        if (GetCaster(CrowdCasterName) is ShadowProjCaster proj)
        {
            proj.ReceiverLayers = 1 << recv.layer;
            proj.SetProjection(record.shadowCameraSetting);
        }
    }

    /// <summary>The record the crowd caster was made from and later calls changed (none before the first).</summary>
    public ShadowCastData? CrowdRecord => CheckShadowExist(CrowdCasterName) ? _crowdData : null;

    /// <summary>The record the role-view caster was made from and later calls changed (none without one).</summary>
    public ShadowCastData? RoleViewRecord => CheckShadowExist(RoleViewCasterName) ? _roleViewData : null;

    // ---- internals ----

    private ShadowCastBase? CreateShadowCaster(string? name, ShadowCasterType type, Vector3 initPos, Quaternion initRot)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        if (FindAny(name) != null)
            return GetCaster(name);
        if (type != ShadowCasterType.projector_Cast && type != ShadowCasterType.shadowMap_Cast)
            return null;
        return Register(name, type, HiddenObject(name, initPos, initRot));
    }

    private ShadowCastBase? CreateShadowCaster(string? name, ShadowCasterType type, GameObject cam)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        ShadowCastBase? existing = GetCaster(name);
        if (existing != null && existing.GetCurrentCaster() == cam)
            return existing;
        return Register(name, type, cam);
    }

    private ShadowCastBase? Register(string name, ShadowCasterType type, GameObject obj)
    {
        ShadowCastBase? caster = type switch
        {
            ShadowCasterType.shadowMap_Cast => new ShadowMapCaster(obj),
            ShadowCasterType.projector_Cast => new ShadowProjCaster(obj),
            _ => null,
        };
        if (caster == null)
            return null;
        _castRenderList ??= new List<ShadowCastBase>();
        _casterList ??= new Dictionary<string, ShadowCastBase>();
        _casterList[name] = caster;
        _castRenderList.Add(caster);
        return caster;
    }

    private static void Apply(ShadowCastBase? caster, ShadowCastData castData)
    {
        if (caster == null)
            return;
        caster.Init(castData.shadowDataSetting, castData.enabled);
        caster.SetProjection(castData.shadowCameraSetting);
    }

    private void UpdateRoleView(Vector3 castLightSrcRot, float strength)
    {
        var update = new ShadowCastData
        {
            enabled = true,
            shadowCameraSetting = new ShadowCamSetting { farClipPlane = 500, orthographicSize = 160 },
            shadowDataSetting = new ShadowSetting
            {
                shadowStrength = strength,
                castRot = Quaternion.Euler(castLightSrcRot),
                lightPos = RoleViewUpdateLightPos,
                localOffset = new Vector3(0f, 0f, 180f),
            },
        };
        AssignShadowData(RoleViewCasterName, update);
        if (_roleViewData == null)
            return;
        Merge(_roleViewData, update);
        // The light object keeps its pose; only its rotation follows the level.
        if (Engine.Object.IsAlive(_defaultLightSrc))
        {
            _defaultLightSrc!.transform.rotation = update.shadowDataSetting.castRot;
            _roleViewData.shadowDataSetting.lightPos = _defaultLightSrc.transform.position;
        }
        Apply(GetCaster(RoleViewCasterName), _roleViewData);
    }

    private void UpdateCrowd(int farClipPlane, int orthoSize, float strength, float casterDis, int mask)
    {
        Transform? ct = Engine.Object.IsAlive(_shadowCrowdCasterCam) ? _shadowCrowdCasterCam!.transform : null;
        var update = new ShadowCastData
        {
            enabled = true,
            shadowCameraSetting = new ShadowCamSetting { farClipPlane = farClipPlane, orthographicSize = orthoSize },
            shadowDataSetting = new ShadowSetting
            {
                mask = mask,
                shadowStrength = strength,
                castRot = ct != null ? ct.rotation : Quaternion.identity,
                lightPos = ct != null ? ct.position : Vector3.zero,
                localOffset = new Vector3(0f, 0f, casterDis),
            },
        };
        AssignShadowData(CrowdCasterName, update);
        if (_crowdData == null)
            return;
        Merge(_crowdData, update);
        Apply(GetCaster(CrowdCasterName), _crowdData);
    }

    // The update carries no material, replacement shader, texture size or orthographic flag: those stay.
    private static void Merge(ShadowCastData live, ShadowCastData update)
    {
        live.enabled = update.enabled;
        ShadowSetting s = live.shadowDataSetting, u = update.shadowDataSetting;
        s.mask = u.mask != 0 ? u.mask : s.mask;
        s.shadowStrength = u.shadowStrength;
        s.castRot = u.castRot;
        s.lightPos = u.lightPos;
        s.localOffset = u.localOffset;
        live.shadowCameraSetting.farClipPlane = update.shadowCameraSetting.farClipPlane;
        live.shadowCameraSetting.orthographicSize = update.shadowCameraSetting.orthographicSize;
    }

    private GameObject CreateCrowdReceiver(Shader? recvSh)
    {
        GameObject quad = Primitives.CreatePrimitive(PrimitiveType.Quad);
        quad.name = CrowdReceiverName;
        quad.layer = 2;
        quad.transform.position = Vector3.zero;
        quad.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        quad.transform.localScale = new Vector3(2000f, 2000f, 2000f);
        Renderer? r = quad.GetComponent<Renderer>();
        if (r != null)
        {
            r.shadowCastingMode = ShadowCastingMode.Off;
            r.receiveShadows = false;
            r.allowOcclusionWhenDynamic = false;
            r.sharedMaterial = new Material(recvSh) { name = CrowdReceiverName, renderQueue = 4500 };
        }
        return quad;
    }

    private static GameObject CreateCrowdCasterObject()
    {
        var go = new GameObject(CrowdCasterName) { hideFlags = HideFlags.HideAndDontSave };
        go.transform.localScale = Vector3.one;
        go.transform.localRotation = Quaternion.identity;
        Camera cam = go.AddComponent<Camera>();
        cam.enabled = false;
        cam.backgroundColor = Color.black;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.allowDynamicResolution = false;
        cam.allowHDR = false;
        cam.allowMSAA = false;
        cam.useOcclusionCulling = false;
        return go;
    }

    private static GameObject HiddenObject(string name, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject(name) { hideFlags = HideFlags.HideAndDontSave };
        go.transform.position = position;
        go.transform.rotation = rotation;
        return go;
    }

    /// <summary>An object of this name, hidden or inactive ones included.</summary>
    internal static GameObject? FindAny(string name)
    {
        foreach (Transform t in FindObjectsOfType<Transform>(true))
            if (Engine.Object.IsAlive(t) && t.gameObject.name == name)
                return t.gameObject;
        return null;
    }

    /// <summary>The render-list position of the first caster whose live object bears the name; -1 when none.</summary>
    private int IndexOfCasterObject(string? name) =>
        _castRenderList?.FindIndex(c => Engine.Object.IsAlive(c.GetCurrentCaster()) && c.GetCurrentCaster()!.name == name) ?? -1;

    private void DropDead(ShadowCastBase caster)
    {
        _castRenderList!.Remove(caster);
        if (_casterList == null)
            return;
        foreach (KeyValuePair<string, ShadowCastBase> pair in _casterList)
            if (ReferenceEquals(pair.Value, caster))
            {
                _casterList.Remove(pair.Key);
                break;
            }
    }
}
