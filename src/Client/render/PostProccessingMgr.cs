/*
 * Holds the shared state of the image effects: other code fills it through the public methods and
 * reads it back through the getters. LoadPostProccessingData picks the level and fetches the
 * quality assets, LoadPostProccessingMaterial fetches the shaders; both deliver through load
 * callbacks, so the matching getters give null until those have run. Level and last completed
 * asset together select the water and role-shadow settings, so EnableRoleShadow(true) needs a
 * finished quality load first. DepthCamRender works only when called, whereas a wind fade started
 * by ImportExtraWindForce advances in Update until the factor is back at 1.
 */
using Engine;

namespace Client;

/// <summary>
/// The image-effect manager. Start-up adds it to the game manager's object, third of the four rendering managers;
/// on creation it registers itself as the single instance. It decides the device's effect level, loads the shared
/// effect shaders and the display cameras' quality assets, owns the hidden depth camera of the depth of field,
/// tracks the active display camera and the focus players, and damps a wind force on instanced packages.
/// </summary>
public class PostProccessingMgr : ScriptBehaviour
{
    public const string ShaderBundle = "assets/artshader/shader_avatar.vessarn";
    public const string EffectShaderName = "ImgEffectBus";
    public const string DepthShaderName = "ImgEffDepthCollect";
    public const string DepthCollectTag = "DepthCollectType";
    public const string WindFactorProperty = "_WindForceDampingFactor";
    public const string MissingAssetError = "AB未加载到摄像机";



    /// <summary>
    /// Stays at L1 until LoadPostProccessingData sets it.
    /// </summary>
    private ImgEffLevel _effLv = ImgEffLevel.L1;
    private Shader? _postEffShader;
    internal Material? _postEffMat;
    private Shader? _depthCollectShader;
    private Camera? _DepthCam;
    internal RenderTexture? _depth_ColorBuffer;
    /// <summary>
    /// A list rather than a map because order counts: GetCamDisplaySetting returns the first match
    /// in order of arrival.
    /// </summary>
    private readonly List<KeyValuePair<string, CharacterDisplaySetting>> _postProccessingData = new();
    private CharacterDisplaySetting? _camData;
    private Camera? _currOpCam;
    private GameObject? _anchorTarget;
    private PostProcessingCtrl? _curPCtrl;
    private float _waterDistort;
    private readonly List<GameObject> _players = new();
    private GameObject? _player;
    private bool _beginWindDamping;
    private float _windPower;
    private float _windPowerDampingTime;
    /// <summary>
    /// Elapsed share of the fade, not seconds: 0 at the start, 1 when the damping time has passed.
    /// </summary>
    private float _windTimer;
    private float _curWindDP;
    private string[] _windEffPacakgeNames = Array.Empty<string>();

    public static PostProccessingMgr? Instance { get; private set; }

    private void Awake()
    {
        Instance = this;
        CharacterDisplaySettingFormat.Register();
    }

    private void OnDestroy()
    {
        // The camera lets go of the texture before either is destroyed, so it never holds a dead
        // render target.
        if (Engine.Object.IsAlive(_DepthCam))
        {
            _DepthCam!.targetTexture = null;
            DestroyImmediate(_DepthCam.gameObject);
        }
        _DepthCam = null;
        if (Engine.Object.IsAlive(_depth_ColorBuffer))
            DestroyImmediate(_depth_ColorBuffer!);
        _depth_ColorBuffer = null;
        // A manager created later may already have taken the slot; only the current holder may
        // empty it.
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    /// <summary>
    /// Runs once, before the first instance or first static access, so the reset hook is added a
    /// single time however many managers are created.
    /// </summary>
    static PostProccessingMgr() => Runtime.AfterReset += ResetForTests;

    internal static void ResetForTests()
    {
        Instance = null;
    }

    // ---- level and quality data ----

    public ImgEffLevel GetDeviceEffLv() => _effLv;

    /// <summary>
    /// Stores the level (a negative <paramref name="effLv"/> asks the device; one above 3 is clamped to the
    /// highest with a log line) and loads the quality assets of cameras A and then B; the callback gets
    /// null once both have arrived. A missing asset is logged and ends the load without a callback.
    /// </summary>
    public void LoadPostProccessingData(string rootBundlePath, string camABNameA, string camABNameB, LoadAssetCallback? callback, int effLv)
    {
        if (effLv < 0)
            _effLv = DeviceEffectLevel.For(Services.Device());
        else if (effLv <= (int)ImgEffLevel.L4)
            _effLv = (ImgEffLevel)effLv;
        else
        {
            _effLv = ImgEffLevel.L4;
            Debug.LogWarning($"PostProccessingMgr: effect level {effLv} is not one of 0 to 3; using {_effLv}.");
        }
        rootBundlePath ??= "";
        // B is requested only from inside A's callback, so the two loads run strictly one after
        // the other and a failed A means B is never asked for.
        LoadQuality(rootBundlePath, camABNameA, a =>
        {
            LoadQuality(rootBundlePath, camABNameB, b =>
            {
                // The second camera's asset becomes the current one; A's is reachable only by name
                // through GetCamDisplaySetting. If either load fails, the asset of the previous
                // completed load stays current.
                _camData = b;
                callback?.Invoke(null);
            });
        });
    }

    private void LoadQuality(string root, string cam, Action<CharacterDisplaySetting> arrived)
    {
        cam ??= "";
        // Root and camera name are joined without a separator, so a folder root must bring its own
        // slash: "ui/" and "camA" ask for "ui/camA" plus the extension, and in it for the asset
        // "camA" plus the name suffix.
        Services.LoadAsset(root + cam + AssetBundleFormat.Extension, cam + CharacterDisplaySettingFormat.NameSuffix, typeof(CharacterDisplaySetting), o =>
        {
            // An object of another type counts as missing too, and since arrived is not called,
            // the chain of loads stops here.
            if (o is not CharacterDisplaySetting asset)
            {
                Debug.LogError(MissingAssetError + cam);
                return;
            }
            // A camera loaded again keeps its first entry and its place in the order, while the
            // caller still receives the asset that has just arrived.
            if (!_postProccessingData.Exists(p => p.Key == cam))
                _postProccessingData.Add(new KeyValuePair<string, CharacterDisplaySetting>(cam, asset));
            arrived(asset);
        });
    }

    /// <summary>The asset of the first-loaded camera whose name is part of <paramref name="key"/>.</summary>
    public CharacterDisplaySetting? GetCamDisplaySetting(string? key)
    {
        if (key == null)
            return null;
        // Matching is by substring and case-sensitive. With "cam" loaded before "cam_b", the key
        // "cam_b_01" yields the asset of "cam", so load order matters when one name contains
        // another.
        foreach (var (name, asset) in _postProccessingData)
            if (key.Contains(name, StringComparison.Ordinal))
                return asset;
        return null;
    }

    /// <summary>The quality asset of the last completed load.</summary>
    public CharacterDisplaySetting? GetCamData() => _camData;

    public WaterEffectSetting? GetWaterDataSetting() => _camData?.Level(_effLv)?.waterSet;

    // ---- shaders ----

    /// <summary>Loads the effect shader (and makes the shared effect material) and the depth-collect shader.</summary>
    public void LoadPostProccessingMaterial()
    {
        // Asks only while the shader is missing, so repeated calls are cheap after a success and a
        // failed load is tried again by the next call. Material and shader are set in the same
        // callback and therefore exist or are null together.
        if (_postEffShader == null)
            Services.LoadAsset(ShaderBundle, EffectShaderName, typeof(Shader), o =>
            {
                _postEffShader = o as Shader;
                _postEffMat = _postEffShader != null ? new Material(_postEffShader) { name = EffectShaderName } : null;
            });
        if (_depthCollectShader == null)
            Services.LoadAsset(ShaderBundle, DepthShaderName, typeof(Shader), o => _depthCollectShader = o as Shader);
        InitShadowShaders();
    }

    public Material? GetPostProccessingMaterial() => _postEffMat;

    private static void InitShadowShaders()
    {
        if (ShadowMgr.Instance is ShadowMgr shadows)
            shadows.InitShadowShaders();
        else
            Debug.LogWarning("PostProccessingMgr: no shadow manager, the shadow shaders are not loaded");
    }

    public void EnableRoleShadow(bool state)
    {
        ShadowMgr? shadows = ShadowMgr.Instance;
        if (shadows == null)
        {
            Debug.LogWarning("PostProccessingMgr: no shadow manager for the role-view shadow");
            return;
        }
        if (!state)
        {
            shadows.RemoveRoleViewShadowCaster();
            return;
        }
        // Without a completed quality load, or without shadow settings for the current level, the
        // request ends here and any existing role shadow stays as it was.
        ShadowEffectSetting? set = _camData?.Level(_effLv)?.shadowSet;
        if (set != null)
            shadows.AssignRoleViewShadow(set.castLightSrcRot, set.sceneShadowStrength);
    }

    // ---- display camera ----

    public void SyncActiveProccessingCam(Camera? cam)
    {
        // A null camera replaces only the camera reference; anchor and controller keep the values
        // of the last real camera.
        _currOpCam = cam;
        if (cam == null)
            return;
        _anchorTarget = PostProcessingCtrl.AnchorOf(cam.transform)?.gameObject;
        _curPCtrl = cam.GetComponent<PostProcessingCtrl>();
    }

    public Camera? GetActiveProccessingCamera() => Engine.Object.IsAlive(_currOpCam) ? _currOpCam : null;

    public GameObject? GetCamAnchor() => _anchorTarget;

    public PostProcessingCtrl? GetCurPostEffCtl() => _curPCtrl;

    public void SyncWaterDistortion(float distort) => _waterDistort = distort;

    public float GetUpdatedWaterDistort() => _waterDistort;

    public RenderTexture? GetDepthBuffer() => _depth_ColorBuffer;

    /// <summary>Poses the depth camera like <paramref name="cam"/> and renders it into the depth texture, which
    /// follows the screen size.</summary>
    public void DepthCamRender(Camera? cam)
    {
        if (!Engine.Object.IsAlive(cam))
            return;
        int w = Screen.width, h = Screen.height;
        if (w < 1 || h < 1)
            return;
        if (_depth_ColorBuffer != null && (_depth_ColorBuffer.width != w || _depth_ColorBuffer.height != h))
        {
            if (Engine.Object.IsAlive(_DepthCam))
                _DepthCam!.targetTexture = null;
            DestroyImmediate(_depth_ColorBuffer);
            // The ??= below looks only at the reference, so a destroyed texture left in the field
            // would be used again instead of being replaced.
            _depth_ColorBuffer = null;
        }
        _depth_ColorBuffer ??= new RenderTexture(w, h, 16, RenderTextureFormat.ARGB32) { name = "_DepthColorBuffer", hideFlags = HideFlags.DontSave };
        if (!Engine.Object.IsAlive(_DepthCam))
        {
            var go = new GameObject("_DepthCamera") { hideFlags = HideFlags.HideAndDontSave };
            _DepthCam = go.AddComponent<Camera>();
            // Disabled so that it takes no part in normal rendering; it draws only through the
            // explicit Render call below.
            _DepthCam.enabled = false;
            _DepthCam.clearFlags = CameraClearFlags.SolidColor;
            _DepthCam.backgroundColor = Color.black;
            _DepthCam.useOcclusionCulling = false;
            _DepthCam.allowDynamicResolution = false;
            _DepthCam.allowHDR = false;
            _DepthCam.allowMSAA = false;
            // Clip planes, culling mask and replacement shader are taken once, when the camera is
            // made, while pose, field of view and target are renewed on every call. The
            // depth-collect shader must therefore have arrived before the first call.
            _DepthCam.nearClipPlane = cam!.nearClipPlane;
            _DepthCam.farClipPlane = cam.farClipPlane;
            _DepthCam.cullingMask = cam.cullingMask;
            if (_depthCollectShader != null)
                _DepthCam.SetReplacementShader(_depthCollectShader, DepthCollectTag);
        }
        // Assigned every time, because a change of screen size may just have replaced the texture.
        _DepthCam!.targetTexture = _depth_ColorBuffer;
        _DepthCam.transform.SetPositionAndRotation(cam!.transform.position, cam.transform.rotation);
        _DepthCam.fieldOfView = cam.fieldOfView;
        _DepthCam.Render();
    }

    /// <summary>The light-shaft source: the active object named "Moon".</summary>
    public Transform? GetLightSrcTrans() => GameObject.Find("Moon")?.transform;

    // ---- focus players ----

    public void ApplyFocusPlayer(GameObject? obj)
    {
        if (obj != null && !_players.Contains(obj))
            _players.Add(obj);
    }

    public void RemoveFocusPlayer(GameObject? obj)
    {
        if (obj == null)
            return;
        // Compares names, not references, from the newest entry backwards, and removes one entry
        // at most. Destroyed entries are skipped and stay in the list.
        for (int i = _players.Count - 1; i >= 0; i--)
        {
            if (Engine.Object.IsAlive(_players[i]) && _players[i].name == obj.name)
            {
                _players.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>
    /// The earliest added player that is alive and active wins, so deactivating it hands the focus
    /// to the next one without changing the list.
    /// </summary>
    public GameObject? GetFocusPlayer() => _players.Find(p => Engine.Object.IsAlive(p) && p.activeInHierarchy);

    internal IReadOnlyList<GameObject> FocusPlayers => _players;

    /// <summary>Switches the spring bones of the focus player (its "DynamicBoneCtrlMono" component) on or off.</summary>
    public void EnablePlayerDynamicBone(bool show)
    {
        _player = GetFocusPlayer();
        if (_player != null && _player.GetComponent<DynamicBoneCtrlMono>() is { } bones)
            bones.enabled = show;
    }

    // ---- wind ----

    public void ImportExtraWindForce(string? windEffPackageName, float windPower, float windDampTime)
    {
        // Blank entries are dropped and names trimmed: "a, b,,c" gives a, b and c, and null gives
        // an empty list. A call during a running fade replaces it and restarts the timer; the
        // first value is sent by the next StepWind, not here.
        _windEffPacakgeNames = (windEffPackageName ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        _curWindDP = windPower;
        _windPower = windPower;
        _windPowerDampingTime = windDampTime;
        _windTimer = 0f;
        _beginWindDamping = true;
    }

    public void ClearAllInstancingPackage() => GPUInstancingMgr.Instance?.ClearAllPacakge();

    private void Update() => StepWind(Time.deltaTime);

    internal void StepWind(float dt)
    {
        if (!_beginWindDamping)
            return;
        // Adds the step as a share of the damping time. With power 3, time 2 and dt 0.5 the timer
        // becomes 0.25 and the factor 3 + (1 - 3) * 0.25 = 2.5. A time of zero or less jumps to 2,
        // past the end, which also avoids the division.
        _windTimer = _windPowerDampingTime > 0f ? _windTimer + dt / _windPowerDampingTime : 2f;
        _curWindDP = Mathf.Lerp(_windPower, 1f, Mathf.Clamp01(_windTimer));
        // The test is strict: a timer of exactly 1 already gives factor 1, but the fade ends one
        // step later.
        if (_windTimer > 1f)
        {
            _curWindDP = 1f;
            _beginWindDamping = false;
        }
        // Also reached on the closing step, so the last value the packages receive is exactly 1.
        Services.WindFactorSink(_windEffPacakgeNames, WindFactorProperty, _curWindDP);
    }

    /// <summary>
    /// Passes the list on as it is when it is already an array and copies it otherwise; with no
    /// instancing manager the value is dropped.
    /// </summary>
    internal static void PushWindFactor(IReadOnlyList<string> packages, string property, float value) =>
        GPUInstancingMgr.Instance?.SetMaterialPropertyVariable(packages as string[] ?? packages.ToArray(), property, value);
}
