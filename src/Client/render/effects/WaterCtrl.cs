/*
 * Keeps one shared water material up to date each frame and owns the hidden camera and texture
 * behind its reflection. Awake records the mirror plane and tries to read the level's settings;
 * Update then chooses the camera to mirror, and LateUpdate writes the material from that choice.
 * With reflection on, LateUpdate calls RenderWaterWithReflection, which creates or refreshes the
 * hidden camera, renders it and hands texture and matrices to the material. Settings that could
 * not be read in Awake are retried in LateUpdate until they arrive. OnDestroy disposes of the
 * camera and the texture.
 */
using Engine;

namespace Client;

/// <summary>
/// A water surface: writes the highlight values of the device's effect level into the water material and, when
/// the level asks for it, renders the view of the camera that shows it (the active display camera, or the main
/// camera while the display camera does not draw the water) mirrored about the water plane into "_RefRT".
/// <para>
/// Until the effect manager has its quality data the water draws without reflection or sub light, with
/// distortion 0 and the exponents of the manager's level, and looks again every frame.
/// </para>
/// </summary>
public class WaterCtrl : ScriptBehaviour
{
    public const string ReflectionKeyword = "MIRROR_REFLECTION_ENABLE";
    public const string ReflectTag = "Reflectivity";
    public const string NoCameraError = "Water Effect Cam Null!!!";

    /// <summary>
    /// Indexed by the numeric value of ImgEffLevel, so the order of the entries matters.
    /// </summary>
    private static readonly (float Main, float Sub)[] s_exponents = { (0f, 20f), (5f, 20f), (50f, 20f), (50f, 30f) };

    public Shader? _refReplaceShader;
    /// <summary>
    /// Shifts both the mirror plane and the clip plane along the normal; the two must use the same
    /// value to coincide.
    /// </summary>
    public float _clipOffset = -1.25f;
    public int _reflectTexSize = 1024;

    internal bool _waterReflectionOn;
    private Camera? _waterCastMainCam;
    internal Camera? _RefCam;
    internal RenderTexture? _refRT;
    private Vector3 _initPos = new(-52f, 89f, -473f);
    private Vector3 _currPos;
    private Vector3 _currNormal = Vector3.up;
    private Material? _waterMat;
    private readonly Color _subLCol = new(0.6f, 0.39f, 0f, 1f);
    private readonly Color _mainCol = new(0.63f, 0.68f, 0.9f, 1f);
    private readonly Color _noneRefSubCol = new(0f, 0f, 0f, 1f);
    private Color _noneRefMainCol;
    private bool _subColOn;
    private float _waterDistort;
    internal float _mainLightRadiusExp = 1f;
    internal float _subLightRadiusExp = 1f;
    /// <summary>
    /// False until ReadLevel has found a water record; LateUpdate calls ReadLevel again only while
    /// it is false.
    /// </summary>
    private bool _levelRead;
    private bool _warned;

    public static (float Main, float Sub) ExponentsOf(ImgEffLevel level)
    {
        // A value outside the table falls back to the first entry: 3 gives (50, 30), while 4 or -1
        // gives (0, 20).
        int i = (int)level;
        return i >= 0 && i < s_exponents.Length ? s_exponents[i] : s_exponents[0];
    }

    private static PostProccessingMgr? Mgr => Engine.Object.IsAlive(PostProccessingMgr.Instance) ? PostProccessingMgr.Instance : null;

    private void Awake()
    {
        // The plane's point and normal are taken once, so moving the object later does not move
        // the mirror plane.
        _currPos = transform.localPosition;
        _currNormal = Vector3.up;
        ReadLevel();
        _waterMat = GetComponent<Renderer>()?.sharedMaterial;
        // The dimmer main light used without reflection: red 0.63, for example, becomes 0.126.
        _noneRefMainCol = _mainCol * 0.2f;
    }

    /// <summary>Takes the water record of the manager's level; false (and the safe values) while there is none.</summary>
    private bool ReadLevel()
    {
        // A missing manager is treated as level L1 for the exponents, which are therefore set even
        // when no water record exists.
        PostProccessingMgr? mgr = Mgr;
        (_mainLightRadiusExp, _subLightRadiusExp) = ExponentsOf(mgr?.GetDeviceEffLv() ?? ImgEffLevel.L1);
        WaterEffectSetting? set = mgr?.GetWaterDataSetting();
        if (set == null)
        {
            _waterReflectionOn = false;
            _subColOn = false;
            _waterDistort = 0f;
            // Reading is retried every frame, so the flag limits the warning to one per component.
            if (!_warned)
                Debug.LogWarning($"WaterCtrl on '{name}': no quality data yet; the water draws without reflection.");
            _warned = true;
            return _levelRead = false;
        }
        _waterReflectionOn = set.waterReflect;
        _waterDistort = set.initDistortion;
        _subColOn = set.waterSubLightOn;
        return _levelRead = true;
    }

    /// <summary>
    /// Chosen in Update so that LateUpdate of the same frame already works with the current camera.
    /// </summary>
    private void Update() => _waterCastMainCam = WaterCamera();

    /// <summary>
    /// The camera whose view the water mirrors: the active display camera when it draws the water, else the main
    /// camera when that one does (a map's water seen by the map camera while no display camera shows it), else the
    /// display camera as it is.
    /// </summary>
    private Camera? WaterCamera()
    {
        Camera? display = Mgr?.GetActiveProccessingCamera();
        if (Draws(display))
            return display;
        Camera? main = Camera.main;
        // The last fallback may be null or a camera that does not draw the water; LateUpdate
        // handles the null.
        return Draws(main) ? main : display;
    }

    /// <summary>
    /// The culling mask holds one bit per layer: for an object on layer 4 the camera must have bit
    /// 16 set.
    /// </summary>
    private bool Draws(Camera? c) =>
        Engine.Object.IsAlive(c) && c!.isActiveAndEnabled && (c.cullingMask & (1 << gameObject.layer)) != 0;

    private void LateUpdate()
    {
        if (!Engine.Object.IsAlive(_waterMat))
        {
            // Looks the material up again and leaves the writes to the next frame, when the lookup
            // may have succeeded.
            _waterMat = GetComponent<Renderer>()?.sharedMaterial;
            return;
        }
        if (!_levelRead)
            ReadLevel();
        Material mat = _waterMat!;
        Camera? d = Engine.Object.IsAlive(_waterCastMainCam) ? _waterCastMainCam : null;
        // Without a camera there is no view to mirror: the keyword goes off and a fixed position
        // stands in for the camera, while the other material values keep what was last written.
        if (d == null)
        {
            mat.SetKeyword(ReflectionKeyword, false);
            mat.SetVector("_CameraPos", new Vector4(_initPos.x, _initPos.y, _initPos.z, 0f));
            return;
        }
        mat.SetColor("_SubLightCol", _subColOn ? _subLCol : _noneRefSubCol);
        // Once the level has been read, the manager's current distortion replaces the initial one
        // each frame; before that the 0 from ReadLevel stays.
        if (_levelRead && Mgr != null)
            _waterDistort = Mgr.GetUpdatedWaterDistort();
        mat.SetFloat("_SceneReflectDistortion", _waterDistort);
        if (_waterReflectionOn)
        {
            mat.SetFloat("_MainSpecularRatio", 50f);
            mat.SetFloat("_SceneReflectivity", 0.8f);
            mat.SetFloat("_SkyBoxReflectivity", 0.3f);
            mat.SetFloat("_BrightnessMax", 1.5f);
            mat.SetColor("_MainLightCol", _mainCol);
            mat.SetKeyword(ReflectionKeyword, true);
            RenderWaterWithReflection(d);
        }
        else
        {
            mat.SetFloat("_MainSpecularRatio", 1f);
            mat.SetColor("_MainLightCol", _noneRefMainCol);
            mat.SetFloat("_SceneReflectivity", 0f);
            mat.SetKeyword(ReflectionKeyword, false);
            mat.SetFloat("_SkyBoxReflectivity", 0.01f);
            mat.SetFloat("_BrightnessMax", 0.5f);
            Vector3 p = d.transform.position;
            // The branch with reflection gets its "_CameraPos" from RenderWaterWithReflection
            // instead.
            mat.SetVector("_CameraPos", new Vector4(p.x, p.y, p.z, 0f));
        }
        mat.SetFloat("_MainSpecularRatio", _mainLightRadiusExp);
        mat.SetFloat("_SubSpecularRatio", _subLightRadiusExp);
    }

    private Camera? PrepareReflectionCamera(Camera? d)
    {
        // LateUpdate returns before this when it has no camera, so the error concerns direct calls
        // of the public method.
        if (d == null)
        {
            Debug.LogError(NoCameraError);
            return null;
        }
        // Created on first use and then kept, so a later change of _reflectTexSize does not resize
        // it.
        _refRT ??= new RenderTexture(_reflectTexSize, _reflectTexSize, 16) { name = "_RefRT", isPowerOfTwo = true, hideFlags = HideFlags.DontSave };
        if (!Engine.Object.IsAlive(_RefCam))
        {
            var go = new GameObject("_WaterRefCam") { hideFlags = HideFlags.HideAndDontSave };
            _RefCam = go.AddComponent<Camera>();
            // Disabled so that it draws only through the explicit Render call, after the mirrored
            // matrices are set.
            _RefCam.enabled = false;
            // This component inverts culling around the camera's render, which the mirrored
            // winding needs, and reassigns the target afterwards; it must therefore hold the same
            // texture as the camera.
            go.AddComponent<WaterRefCam>().rT = _refRT;
            _RefCam.targetTexture = _refRT;
            // Only objects on the "Default" layer can appear in the reflection.
            _RefCam.cullingMask = LayerMask.GetMask("Default");
            _RefCam.clearFlags = CameraClearFlags.SolidColor;
            // Alpha is 0 where nothing is drawn.
            _RefCam.backgroundColor = new Color(0f, 0f, 0f, 0f);
            _RefCam.farClipPlane = d.farClipPlane;
            _RefCam.nearClipPlane = d.nearClipPlane;
            _RefCam.orthographic = d.orthographic;
            _RefCam.aspect = d.aspect;
            _RefCam.orthographicSize = d.orthographicSize;
            _RefCam.allowDynamicResolution = false;
            _RefCam.useOcclusionCulling = false;
            _RefCam.allowHDR = false;
            _RefCam.allowMSAA = false;
            if (_refReplaceShader != null)
                _RefCam.SetReplacementShader(_refReplaceShader, ReflectTag);
            _waterMat?.SetVector("_PlayerInitPos", new Vector4(_initPos.x, _initPos.y, _initPos.z, 0f));
        }
        // The mirrored camera follows the camera it mirrors, which may change (a display camera, the main camera).
        _RefCam!.depth = d.depth - 1f;
        _RefCam.orthographic = d.orthographic;
        _RefCam.orthographicSize = d.orthographicSize;
        _RefCam.aspect = d.aspect;
        _RefCam.nearClipPlane = d.nearClipPlane;
        _RefCam.farClipPlane = d.farClipPlane;
        _RefCam.fieldOfView = d.fieldOfView;
        _RefCam.transform.SetPositionAndRotation(d.transform.position, d.transform.rotation);
        return _RefCam;
    }

    public void RenderWaterWithReflection(Camera? d)
    {
        Camera? cam = PrepareReflectionCamera(d);
        if (cam == null || d == null)
            return;
        Vector3 n = _currNormal, p = _currPos;
        // Solves n·x + w = 0 for a plane moved by _clipOffset along the normal: with the surface
        // at 10 and an offset of -1.25, w is -8.75 and the mirror lies at height 8.75.
        Vector4 plane = new(n.x, n.y, n.z, -Vector3.Dot(n, p) - _clipOffset);
        Matrix4x4 r = ReflectionMath.Reflection(plane);
        cam.worldToCameraMatrix = d.worldToCameraMatrix * r;
        // Built from the mirrored view matrix, as the oblique projection expects a plane in that
        // camera's space; the side the normal points to is kept.
        Vector4 clip = ReflectionMath.CameraSpacePlane(cam.worldToCameraMatrix, p, n, 1f, _clipOffset);
        cam.projectionMatrix = ReflectionMath.Oblique(d.projectionMatrix, clip);
        Vector3 dPos = d.transform.position;
        Vector3 e = d.transform.eulerAngles;
        // Pitch is set to 0 while yaw and roll are kept. With the mirror at 8.75, a camera at
        // height 20 is placed at -2.5.
        cam.transform.SetPositionAndRotation(r.MultiplyPoint(dPos), Quaternion.Euler(0f, e.y, e.z));
        cam.Render();
        // Only the position returns to the source camera's; the rotation is copied again by the
        // next PrepareReflectionCamera.
        cam.transform.position = dPos;
        Material? mat = _waterMat;
        if (mat == null)
            return;
        mat.SetTexture("_ReflectionTex", _refRT);
        // The unmirrored matrices serve here because a point on the mirror plane is its own
        // reflection, and the oblique change touches only the depth row: both cameras see that
        // point at the same place on screen.
        mat.SetMatrix("_ProjMatrix", ReflectionMath.TextureProjection(d.projectionMatrix, d.worldToCameraMatrix));
        mat.SetVector("_CameraPos", new Vector4(dPos.x, dPos.y, dPos.z, 0f));
        Vector3 f = d.transform.forward;
        mat.SetVector("_CameraViewDir", new Vector4(f.x, f.y, f.z, 0f));
    }

    private void OnDestroy()
    {
        if (Engine.Object.IsAlive(_RefCam))
        {
            // The target is detached before the camera is destroyed, and the texture goes last,
            // when this camera no longer refers to it.
            _RefCam!.targetTexture = null;
            DestroyImmediate(_RefCam.gameObject);
        }
        _RefCam = null;
        if (Engine.Object.IsAlive(_refRT))
        {
            _refRT!.DiscardContents();
            DestroyImmediate(_refRT);
        }
        _refRT = null;
    }
}
