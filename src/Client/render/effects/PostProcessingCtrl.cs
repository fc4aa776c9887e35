/*
 * Drives one display camera through its frame: poses and timers change in the update steps, and
 * the render callbacks turn the resulting values into textures and passes. Awake remembers the
 * start pose, and each enabling runs AwakeCam, which resets the state and loads the quality data.
 * LateUpdate calls Step, which moves the camera and changes the distortion, blur, bloom and
 * light-radius fields. OnPreRender then redirects the camera into a pooled texture and hands those
 * fields to the effects, and OnPostRender runs the chain and gives the textures back through
 * ReleaseFrame. The enable flags tie both halves together.
 */
using Engine;

namespace Client;

/// <summary>
/// The controller of a display camera three levels below its anchor: glides the camera from its start pose to its
/// rest pose after the intro, zooms in and out on request with a fade of the effects, and after the camera has
/// rendered runs bloom, depth of field and light shafts, in that order, as the device's level turns them on.
/// <para>
/// Without a quality asset the camera shows its plain frame and the controller stays alive. Zero durations finish
/// at once; a screen of size 0 skips the chain for that frame. The frame textures come from the pool and go back
/// to it before the frame ends.
/// </para>
/// </summary>
public class PostProcessingCtrl : ScriptBehaviour
{
    public const string FoundDataWarning = "找到后处理渲染数据!";
    public const float DepthOfFieldMaxFov = 25f;

    public CharacterDisplaySetting? _displaySetting;
    public float _camBeginLerpTime;

    private Camera? _cam;
    private Transform? _camAnchor;
    private Animation? _anim;
    internal readonly BloomEffect _bloomEff = new();
    internal readonly DepthOfFieldEffect _depthOfFieldEff = new();
    internal readonly ArealLightEffect _areaLEff = new();
    private IImgEffGraphics _gfx = EngineImgEffGraphics.Shared;

    private Vector3 _camOriPos_Relative;
    private Quaternion _camOriRot_Relative = Quaternion.identity;
    private Vector3 _camInitPos_Relative;
    private Quaternion _camInitRot_Relative = Quaternion.identity;
    /// <summary>
    /// Despite its name this is a local position: ResetPos stores transform.localPosition here, and
    /// zooming starts from it and returns to it.
    /// </summary>
    internal Vector3 _camOriPos_World;
    private Vector3 _camZoomInPos;
    private Quaternion _anchorRot = Quaternion.identity;

    private float _zoomInTime = 1f;
    private float _zoomFadeTime = 1f;
    private float _animCam2ObserVposTime = 1f;
    private float _initFieldOfView = 60f;
    private float _zoomFieldOfView = 60f;

    internal bool _areaLEnabled;
    internal bool _bloomEnabled;
    internal bool _dofEnabled;
    internal bool _dynamicImgEff;
    private bool _hasData;
    private bool _warnedNoData;

    private float _initDistor;
    internal float _waterDistor;
    private float _maxDistor;
    internal float _bloomMaxIntensity;
    internal float _bloomIntensity;
    internal float _dofFarScale;
    private float _dofMaxBlur;
    private Color _areaLightCol = Color.white;
    private float _LightBrightness;
    internal float _initLightRad;
    internal float _lightRadius;
    internal float _maxArealightRad;
    private float _lightPowFac;
    private int _iterations;
    private float _sampleRayOffset;
    private int _downSampleRate = 4;
    private Transform? _lightTrans;

    internal bool _zoomIN;
    internal bool _zoomOUT;
    internal bool _zoomInBeginBlur;
    internal bool _lerpProcess;
    /// <summary>
    /// Seconds into the zoom, from 0 at rest to _zoomInTime at full zoom. It is kept when the
    /// direction changes, so a reversed zoom goes on from where the camera is.
    /// </summary>
    internal float _zoomTimer;
    internal float _fadeTimer;
    internal bool _animPlayed;
    internal bool _animLerped;
    private float _animCamLerpTimer;
    private bool _noAnimCamINit;
    internal ImgEffLevel _efflv;

    /// <summary>
    /// Holds the camera's own rect only while OnPreRender has replaced it with the full one; null
    /// means there is nothing to restore.
    /// </summary>
    private Rect? _camRect;
    private RenderTexture? _fbo_Col_Depth_Stencil;
    private RenderTexture? _buffer_Stencil_Depth;
    private Material? _postEffMat;

    /// <summary>The drawing of the chain; the engine's unless a test swaps it.</summary>
    public IImgEffGraphics Gfx
    {
        get => _gfx;
        set
        {
            _gfx = value ?? EngineImgEffGraphics.Shared;
            // All three effects must draw through the same object as the chain, because
            // temporaries and the screen viewport are shared between them.
            _bloomEff.Gfx = _depthOfFieldEff.Gfx = _areaLEff.Gfx = _gfx;
        }
    }

    /// <summary>The object three levels above <paramref name="t"/>, or null when there is none.</summary>
    public static Transform? AnchorOf(Transform? t) => t?.parent?.parent?.parent;

    /// <summary>
    /// Clamped progress from 0 to 1: 0.3 of 1.2 seconds gives 0.25. A zero or negative duration
    /// gives 1, which avoids a division by zero and finishes the motion at once.
    /// </summary>
    private static float Ratio(float timer, float duration) => duration > 0f ? Mathf.Clamp01(timer / duration) : 1f;

    /// <summary>
    /// Gives null for a destroyed manager as well as a missing one, so callers can rely on the ?.
    /// operator.
    /// </summary>
    private PostProccessingMgr? Mgr => Engine.Object.IsAlive(PostProccessingMgr.Instance) ? PostProccessingMgr.Instance : null;

    private bool AnimEnabled => Engine.Object.IsAlive(_anim) && _anim!.enabled;

    // ---- life ----

    private void Awake()
    {
        _cam = GetComponent<Camera>();
        _camAnchor = AnchorOf(transform);
        if (_camAnchor != null)
            _anchorRot = _camAnchor.localRotation;
        if (_displaySetting == null && _camAnchor != null)
            _displaySetting = Mgr?.GetCamDisplaySetting(_camAnchor.name);
        _anim = _camAnchor != null ? _camAnchor.GetComponentInChildren<Animation>(true) : null;
        // Taken before anything here moves the camera; AwakeCam goes back to this pose on every
        // enabling, and the glide starts from it.
        _camOriRot_Relative = transform.localRotation;
        _camOriPos_Relative = transform.localPosition;
        _bloomEff.Awake(_cam);
        _depthOfFieldEff.Awake(_cam);
        _areaLEff.Awake(_cam);
    }

    private void OnEnable() => AwakeCam();

    private void OnDisable()
    {
        ReleaseFrame();
        _bloomEff.Clear();
        _depthOfFieldEff.Clear();
        _areaLEff.Clear();
    }

    public void AwakeCam()
    {
        _noAnimCamINit = false;
        _animPlayed = false;
        _animLerped = false;
        transform.SetLocalPositionAndRotation(_camOriPos_Relative, _camOriRot_Relative);
        _zoomTimer = 0f;
        _fadeTimer = 0f;
        _animCamLerpTimer = 0f;
        _zoomIN = _zoomOUT = _zoomInBeginBlur = false;
        _lerpProcess = false;
        // Must come before ResetPos, which places the camera at the rest pose and field of view
        // loaded here.
        InitRenderData(_displaySetting);
        if (!AnimEnabled)
            ResetPos();
        Mgr?.SyncActiveProccessingCam(_cam);
        if (_camAnchor != null)
            _camAnchor.localRotation = _anchorRot;
    }

    /// <summary>Takes the values of the device's level from <paramref name="st"/>; without one every effect stays off.</summary>
    public void InitRenderData(CharacterDisplaySetting? st)
    {
        _efflv = Mgr?.GetDeviceEffLv() ?? ImgEffLevel.L1;
        EffectLevelSetting? lv = st?.Level(_efflv);
        if (st == null || lv == null)
        {
            // With no asset the warning comes once, and again only if data was there before; an
            // asset that lacks the level warns on each call.
            if (_hasData || st != null || !_warnedNoData)
                Debug.LogWarning($"PostProcessingCtrl on '{name}': no quality data; the camera shows its plain frame.");
            _warnedNoData = true;
            _hasData = false;
            _areaLEnabled = _bloomEnabled = _dofEnabled = _dynamicImgEff = false;
            if (st == null)
                return;
        }
        Debug.LogWarning(FoundDataWarning);
        // An asset that lacks the level's record still gets this far: its camera poses and times
        // are used while the effects stay off.
        _hasData = lv != null;
        CameraSetting cs = st!.camBehaveSet ?? new CameraSetting();
        _camInitPos_Relative = cs._camInitPos;
        _camInitRot_Relative = Quaternion.Euler(cs._camInitRot);
        _camZoomInPos = cs._camZoomPos;
        _zoomInTime = cs._zoomInTime;
        _zoomFadeTime = cs._zoomFadeTime;
        _animCam2ObserVposTime = cs._animCamRestTime;
        _initFieldOfView = cs._camInitFov;
        _zoomFieldOfView = cs._camZoomFov;
        if (_cam != null)
            _cam.fieldOfView = _initFieldOfView;
        if (lv == null)
            return;
        _areaLEnabled = lv.areaLightSet.areaLightEnable;
        _bloomEnabled = lv.bloomSet.bloomEnable;
        _dofEnabled = lv.dofSet.dofEnable;
        _dynamicImgEff = lv.camZoomFadeEffEnable;
        _initDistor = _waterDistor = lv.waterSet.initDistortion;
        _maxDistor = lv.waterSet.zoomWaterDistortion;
        _bloomMaxIntensity = _bloomIntensity = lv.bloomSet.intensity;
        _bloomEff._intensity = _bloomIntensity;
        _bloomEff._iterations = lv.bloomSet.iterations;
        _bloomEff._softThreshold = lv.bloomSet.softThreshold;
        _bloomEff._threshold = lv.bloomSet.threshold;
        // Far blur starts at 0; ApplyFade raises it towards _dofMaxBlur and OnPreRender copies it
        // to the effect.
        _dofFarScale = 0f;
        _dofMaxBlur = lv.dofSet.farBlurScale;
        _depthOfFieldEff._blurIterations = lv.dofSet.iterations;
        _depthOfFieldEff._focusDistance = lv.dofSet.focusDepth;
        _depthOfFieldEff._farBlurScale = 0f;
        _depthOfFieldEff._nearBlurScale = 0f;
        _areaLightCol = _areaLEff._areaLightCol = lv.areaLightSet.lightCol;
        _LightBrightness = _areaLEff._LightBrightness = lv.areaLightSet.lightBrightness;
        _initLightRad = _lightRadius = _areaLEff._lightRadius = lv.areaLightSet.rayRadius;
        _maxArealightRad = lv.dofSet.zoomInAreaLradius;
        _lightPowFac = _areaLEff._lightPowFac = lv.areaLightSet.rayPowFac;
        _iterations = _areaLEff._iterations = lv.areaLightSet.iterations;
        _sampleRayOffset = _areaLEff._sampleRayOffset = lv.areaLightSet.rayDampDis;
        _downSampleRate = _areaLEff._downSampleRate = 4;
    }

    /// <summary>The built-in values, for a camera without quality data that should still show every effect.</summary>
    public void InitImgEffectData()
    {
        _initDistor = _waterDistor = 10f;
        _maxDistor = 100f;
        _LightBrightness = _areaLEff._LightBrightness = 1f;
        _areaLightCol = _areaLEff._areaLightCol = new Color(0.3f, 0.3f, 0.5f, 1f);
        _downSampleRate = _areaLEff._downSampleRate = 4;
        _lightPowFac = _areaLEff._lightPowFac = 4f;
        // True only for L4. The level is read from _efflv, which InitRenderData sets, so that call
        // has to come first.
        bool high = _efflv > ImgEffLevel.L3;
        _sampleRayOffset = _areaLEff._sampleRayOffset = high ? 20f : 60f;
        _initLightRad = _lightRadius = _areaLEff._lightRadius = high ? 0.6f : 0.9f;
        _iterations = _areaLEff._iterations = high ? 2 : 1;
        _bloomMaxIntensity = _bloomIntensity = _bloomEff._intensity = 0.5f;
        _bloomEff._iterations = 3;
        _bloomEff._softThreshold = 0f;
        _bloomEff._threshold = 0.25f;
        _dofFarScale = _depthOfFieldEff._nearBlurScale = _depthOfFieldEff._farBlurScale = 0f;
        _depthOfFieldEff._blurIterations = 2;
        _depthOfFieldEff._focusDistance = 0.78f;
        _maxArealightRad = 0.9f;
        _dofMaxBlur = 5f;
    }

    public void ResetPos()
    {
        // Marks wait and glide as done, so MoveToDefaultPos returns at once from now on until
        // AwakeCam resets the flags.
        _animPlayed = true;
        _animLerped = true;
        transform.SetLocalPositionAndRotation(_camInitPos_Relative, _camInitRot_Relative);
        _camOriPos_World = transform.localPosition;
        if (_cam != null)
            _cam.fieldOfView = _initFieldOfView;
        Mgr?.EnablePlayerDynamicBone(true);
    }

    public void ResetPos(bool animActive)
    {
        if (animActive && Engine.Object.IsAlive(_anim))
        {
            _anim!.Stop();
            _anim.Play();
            return;
        }
        ResetPos();
    }

    // ---- frame steps ----

    private void Update()
    {
        // Runs once after each AwakeCam, on the first update: it restarts the intro or, without
        // one, goes to the rest pose.
        if (!_noAnimCamINit)
        {
            _noAnimCamINit = true;
            ResetPos(AnimEnabled);
        }
        // Depth of field is kept for narrow views. Zooming from 27 to 15 degrees, the field of
        // view falls below 25 once progress passes one sixth, so the effect that ZoomInStep
        // switches on at the end of the zoom lasts.
        if (_cam != null && _cam.fieldOfView >= DepthOfFieldMaxFov)
            _dofEnabled = false;
    }

    private void LateUpdate() => Step(Time.deltaTime);

    /// <summary>The late step: glide, then the zoom (in, out or the fade after a zoom-in).</summary>
    internal void Step(float dt)
    {
        MoveToDefaultPos(dt);
        if (!_lerpProcess)
            return;
        if (_zoomIN) ZoomInStep(dt);
        else if (_zoomOUT) ZoomOutStep(dt);
        else if (_zoomInBeginBlur) FadeStep(dt);
    }

    public void MoveToDefaultPos() => MoveToDefaultPos(Time.deltaTime);

    private void MoveToDefaultPos(float dt)
    {
        if (_animLerped)
            return;
        if (!_animPlayed)
        {
            // First phase: the timer counts seconds until _camBeginLerpTime. It is then set to 0
            // and reused as the glide's progress from 0 to 1, starting in the same frame.
            _animCamLerpTimer += dt;
            if (_animCamLerpTimer < _camBeginLerpTime)
                return;
            _animPlayed = true;
            _animCamLerpTimer = 0f;
        }
        if (_animCamLerpTimer < 1f)
        {
            // Adds the share of the duration this frame covers: with 2 seconds and dt 0.5 each
            // frame adds 0.25, so four frames finish the glide.
            _animCamLerpTimer = _animCam2ObserVposTime > 0f ? _animCamLerpTimer + dt / _animCam2ObserVposTime : 1f;
            float t = Mathf.Clamp01(_animCamLerpTimer);
            transform.SetLocalPositionAndRotation(Vector3.Lerp(_camOriPos_Relative, _camInitPos_Relative, t),
                Quaternion.Lerp(_camOriRot_Relative, _camInitRot_Relative, t));
        }
        if (_animCamLerpTimer >= 1f)
            ResetPos();
    }

    public void Zoom(bool zoomIn)
    {
        if (AnimEnabled && _anim!.isPlaying)
            return;
        if (zoomIn)
        {
            if (_zoomIN)
                return;
            _zoomOUT = false;
            _zoomInBeginBlur = false;
            _zoomIN = true;
            _lerpProcess = true;
            return;
        }
        if (_zoomOUT)
            return;
        // The timers are left alone, so a zoom-out begun halfway only undoes that half; from rest
        // the next step just sets the rest values and ends.
        _zoomOUT = true;
        _zoomIN = false;
        _zoomInBeginBlur = false;
        _lerpProcess = true;
        // FadeStep switches bloom off when it finishes, so it has to be on again for its intensity
        // to rise during the zoom-out.
        if (_dynamicImgEff)
            _bloomEnabled = true;
    }

    private void ApplyZoom(float t)
    {
        // Each value depends on t and fixed end points alone, so running t backwards retraces the
        // zoom. With 27 and 15 degrees, t 0.5 gives 21.
        transform.localPosition = Vector3.Lerp(_camOriPos_World, _camZoomInPos, t);
        if (_cam != null)
            _cam.fieldOfView = Mathf.Lerp(_initFieldOfView, _zoomFieldOfView, t);
        _waterDistor = Mathf.Lerp(_initDistor, _maxDistor, t);
    }

    private void ApplyFade(float u)
    {
        // At u 0.25 a full intensity of 2 becomes 1.5. The results are only fields here; they
        // reach the effects in the next OnPreRender.
        _bloomIntensity = Mathf.Lerp(_bloomMaxIntensity, 0f, u);
        _dofFarScale = Mathf.Lerp(0f, _dofMaxBlur, u);
        _lightRadius = Mathf.Lerp(_initLightRad, _maxArealightRad, u);
    }

    private void ZoomInStep(float dt)
    {
        _zoomTimer += dt;
        ApplyZoom(Ratio(_zoomTimer, _zoomInTime));
        if (_zoomTimer < _zoomInTime)
            return;
        _zoomIN = false;
        if (_dynamicImgEff)
        {
            // _lerpProcess stays true here so that Step goes on into FadeStep; without the fade it
            // is cleared and the zoom ends.
            _zoomInBeginBlur = true;
            _dofEnabled = true;
        }
        else
        {
            _lerpProcess = false;
        }
        // Cuts off the overshoot: a timer of 1.05 for a 1 second zoom becomes 1, so a later
        // zoom-out starts exactly from full zoom.
        _zoomTimer = _zoomInTime;
        _waterDistor = _maxDistor;
    }

    private void FadeStep(float dt)
    {
        if (!_dynamicImgEff)
        {
            _zoomInBeginBlur = false;
            _lerpProcess = false;
            return;
        }
        _fadeTimer += dt;
        ApplyFade(Ratio(_fadeTimer, _zoomFadeTime));
        if (_fadeTimer < _zoomFadeTime)
            return;
        _bloomEnabled = false;
        _bloomIntensity = 0f;
        _fadeTimer = _zoomFadeTime;
        _zoomInBeginBlur = false;
        _dofFarScale = _dofMaxBlur;
        _lightRadius = _maxArealightRad;
        _lerpProcess = false;
    }

    private void ZoomOutStep(float dt)
    {
        // The timer counts down against _zoomInTime: from 1 second, a dt of 0.25 leaves 0.75,
        // three quarters zoomed.
        _zoomTimer -= dt;
        if (_zoomTimer > 0f)
        {
            ApplyZoom(Ratio(_zoomTimer, _zoomInTime));
        }
        else
        {
            _zoomOUT = false;
            _waterDistor = _initDistor;
            if (_cam != null)
                _cam.fieldOfView = _initFieldOfView;
            transform.localPosition = _camOriPos_World;
            _zoomTimer = 0f;
            _lerpProcess = false;
        }
        if (!_dynamicImgEff)
            return;
        // The fade runs back in the same step as the zoom, not after it; once its timer reaches 0
        // the start values are set exactly.
        _fadeTimer -= dt;
        if (_fadeTimer > 0f)
        {
            ApplyFade(Ratio(_fadeTimer, _zoomFadeTime));
            return;
        }
        _dofFarScale = 0f;
        _dofEnabled = false;
        _lightRadius = _initLightRad;
        _bloomIntensity = _bloomMaxIntensity;
        _fadeTimer = 0f;
    }

    // ---- rendering ----

    private bool AnyEffect => _bloomEnabled || _dofEnabled || _areaLEnabled;

    internal void OnPreRender()
    {
        // Returns what an earlier frame may have left and restores the rect, which must be the
        // camera's own before it is read below.
        ReleaseFrame();
        if (!AnyEffect || _cam == null)
            return;
        (int sw, int sh) = Services.ScreenSize();
        Rect r = _cam.rect;
        // A camera covering half of a 1920 pixel wide screen gets a 960 pixel wide texture.
        int w = (int)MathF.Round(sw * r.width), h = (int)MathF.Round(sh * r.height);
        if (w < 1 || h < 1)
            return;
        // The frame textures hold just the camera's part of the screen: it draws into the whole of them and the
        // chain's last pass puts them back into that part.
        _camRect = r;
        _cam.rect = new Rect(0f, 0f, 1f, 1f);
        // Only this texture has depth and stencil; RunChain binds them together with the colour of
        // the second one for the bloom's stencil pass.
        _fbo_Col_Depth_Stencil = Gfx.GetTemporary(w, h, 24, RenderTextureFormat.ARGB32);
        _buffer_Stencil_Depth = Gfx.GetTemporary(w, h, 0, RenderTextureFormat.ARGB32);
        _cam.targetTexture = _fbo_Col_Depth_Stencil;
        if (_dofEnabled)
        {
            Mgr?.DepthCamRender(_cam);
            _depthOfFieldEff._farBlurScale = _dofFarScale;
        }
        if (_bloomEnabled)
        {
            _bloomEff.stencilRefVal = BloomEffect.CharacterStencil;
            _bloomEff._debug = false;
            _bloomEff._intensity = _bloomIntensity;
        }
        if (_areaLEnabled)
        {
            _lightTrans = Mgr?.GetLightSrcTrans();
            _areaLEff._lightTrans = _lightTrans;
            _areaLEff._lightPos2ViewPort = _lightTrans != null ? _cam.WorldToViewportPoint(_lightTrans.position) : Vector3.zero;
            _areaLEff._areaLightCol = _areaLightCol;
            _areaLEff._lightRadius = _lightRadius;
            _areaLEff._LightBrightness = _LightBrightness;
        }
    }

    internal void OnPostRender()
    {
        // With data loaded but nothing to draw, the component switches itself off, which also ends
        // its update steps until it is enabled again and starts over through AwakeCam. Without
        // data it stays enabled.
        if (!AnyEffect && _hasData)
        {
            ReleaseFrame();
            enabled = false;
            Mgr?.SyncWaterDistortion(_waterDistor);
            return;
        }
        RenderTexture? f = _fbo_Col_Depth_Stencil, b = _buffer_Stencil_Depth;
        if (f != null && b != null && _cam != null)
        {
            // Detached first, since the frame becomes the chain's source and a null destination
            // has to mean the screen.
            _cam.targetTexture = null;
            Gfx.ScreenViewport = _camRect ?? new Rect(0f, 0f, 1f, 1f);
            _postEffMat = Mgr?._postEffMat;
            if (!Engine.Object.IsAlive(_postEffMat))
                Gfx.Copy(f, null);
            else
                RunChain(_postEffMat!, f, b);
        }
        ReleaseFrame();
        Mgr?.SyncWaterDistortion(_waterDistor);
    }

    private void RunChain(Material mat, RenderTexture f, RenderTexture b)
    {
        Gfx.ClearColorAndDepth(b);
        // Must follow the clear, which binds b by itself. Bloom relies on this binding, so it also
        // has to come before the other effects, whose blits change the target.
        Gfx.SetTarget(b, f);
        RenderTexture? d = Mgr?._depth_ColorBuffer;
        bool dof = _dofEnabled, bloom = _bloomEnabled, shafts = _areaLEnabled;
        int w = f.width, h = f.height;
        RenderTexture? t1 = null, t2 = null;
        RenderTexture source = f;
        // Whichever effect runs last draws to null, the screen. With all three the frame goes f,
        // t2, t1, screen; with bloom and shafts f, t1, screen. Each effect thus reads one texture
        // and writes another.
        if (bloom)
        {
            RenderTexture? dest = null;
            if (dof) dest = t2 = Gfx.GetTemporary(w, h, 0, RenderTextureFormat.ARGB32);
            else if (shafts) dest = t1 = Gfx.GetTemporary(w, h, 0, RenderTextureFormat.ARGB32);
            _bloomEff.OnPostRender(mat, f, b, dest);
            if (dest != null) source = dest;
        }
        if (dof)
        {
            // t1 is still free here, because bloom writes to t2 whenever depth of field is on.
            RenderTexture? dest = shafts ? t1 = Gfx.GetTemporary(w, h, 0, RenderTextureFormat.ARGB32) : null;
            _depthOfFieldEff.OnPostRender(mat, source, d, dest);
            if (dest != null) source = dest;
        }
        if (shafts)
            _areaLEff.OnPostRender(mat, source, null, null);
        if (t1 != null) Gfx.ReleaseTemporary(t1);
        if (t2 != null) Gfx.ReleaseTemporary(t2);
    }

    private void ReleaseFrame()
    {
        // Can be called repeatedly: each part is given back only if present, and the fields end as
        // null.
        if (_camRect is Rect rect && _cam != null)
            _cam.rect = rect;
        _camRect = null;
        if (_fbo_Col_Depth_Stencil != null)
        {
            // Detaches only the controller's own texture, before it goes back to the pool, and
            // leaves a target set by others in place.
            if (_cam != null && ReferenceEquals(_cam.targetTexture, _fbo_Col_Depth_Stencil))
                _cam.targetTexture = null;
            Gfx.ReleaseTemporary(_fbo_Col_Depth_Stencil);
        }
        if (_buffer_Stencil_Depth != null)
            Gfx.ReleaseTemporary(_buffer_Stencil_Depth);
        _fbo_Col_Depth_Stencil = null;
        _buffer_Stencil_Depth = null;
    }
}
