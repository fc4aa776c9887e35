namespace Engine;

/// <summary>
/// A camera: draws the renderers of the layers in <see cref="cullingMask"/> that lie in its view into
/// <see cref="targetTexture"/> (or the screen), once per frame in <see cref="depth"/> order while enabled, or on
/// demand with <see cref="Render"/> at any time, also from inside another camera's render.
/// <para>
/// The camera looks down its +z axis (left-handed, y up). Its <see cref="worldToCameraMatrix"/> maps to a
/// right-handed view space looking down -z, as OpenGL expects, and <see cref="projectionMatrix"/> to clip space
/// with depth -1..1; both are computed from the transform and the settings until a script sets them, and then
/// stay until <see cref="ResetWorldToCameraMatrix"/> or <see cref="ResetProjectionMatrix"/>. An orthographic
/// camera's <see cref="orthographicSize"/> is half the height of its view.
/// </para>
/// <para>
/// Script components on the camera's object get OnPreCull, OnPreRender (the target may still be changed there),
/// OnPostRender, and OnRenderImage(source, destination): with such components the camera renders into a
/// temporary texture and hands it through them in component order, the last writing to the camera's target.
/// Renderers' objects get OnWillRenderObject once per camera that draws them.
/// </para>
/// </summary>
public sealed class Camera : Behaviour
{
    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private bool _orthographic;
    private float _orthographicSize = 5f;
    private float _depth;
    private int _cullingMask = -1;
    private CameraClearFlags _clearFlags = CameraClearFlags.Skybox;
    private Color _background = new(0.12f, 0.14f, 0.18f, 1f);
    private Rect _rect = new(0f, 0f, 1f, 1f);
    private RenderTexture? _target;
    private float _aspect = -1f;
    private Matrix4x4? _worldToCamera;
    private Matrix4x4? _projection;

    public static event CameraCallback? onPreCull;
    public static event CameraCallback? onPreRender;
    public static event CameraCallback? onPostRender;

    internal static void RaisePreCull(Camera c) => onPreCull?.Invoke(c);
    internal static void RaisePreRender(Camera c) => onPreRender?.Invoke(c);
    internal static void RaisePostRender(Camera c) => onPostRender?.Invoke(c);

    /// <summary>The order of enabling, the tie-break of cameras of equal depth.</summary>
    internal long EnableOrder { get; set; }

    [SerializeProperty]
    public float fieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Mathf.Clamp(value, 1e-5f, 179f);
    }

    [SerializeProperty]
    public float nearClipPlane
    {
        get => _near;
        set => _near = value;
    }

    [SerializeProperty]
    public float farClipPlane
    {
        get => _far;
        set => _far = value;
    }

    [SerializeProperty]
    public bool orthographic
    {
        get => _orthographic;
        set => _orthographic = value;
    }

    /// <summary>Half the height of an orthographic camera's view, in world units.</summary>
    [SerializeProperty]
    public float orthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value;
    }

    /// <summary>Cameras render in increasing depth; equal depths in the order they were enabled.</summary>
    [SerializeProperty]
    public float depth
    {
        get => _depth;
        set => _depth = value;
    }

    /// <summary>The layers drawn, one bit per layer.</summary>
    [SerializeProperty]
    public int cullingMask
    {
        get => _cullingMask;
        set => _cullingMask = value;
    }

    [SerializeProperty]
    public CameraClearFlags clearFlags
    {
        get => _clearFlags;
        set => _clearFlags = value;
    }

    [SerializeProperty]
    public Color backgroundColor
    {
        get => _background;
        set => _background = value;
    }

    /// <summary>The part of the target drawn into, 0..1 of its width and height.</summary>
    [SerializeProperty]
    public Rect rect
    {
        get => _rect;
        set
        {
            float x = Mathf.Clamp01(value.x), y = Mathf.Clamp01(value.y);
            _rect = new Rect(x, y, Mathf.Clamp(value.width, 0f, 1f - x), Mathf.Clamp(value.height, 0f, 1f - y));
        }
    }

    /// <summary>The texture drawn into; null for the screen.</summary>
    [SerializeProperty]
    public RenderTexture? targetTexture
    {
        get => IsAlive(_target) ? _target : null;
        set => _target = value;
    }

    public bool useOcclusionCulling { get; set; } = true;
    public bool allowHDR { get; set; }
    public bool allowMSAA { get; set; }
    public bool allowDynamicResolution { get; set; }
    public DepthTextureMode depthTextureMode { get; set; }
    public int eventMask { get; set; } = -1;

    /// <summary>The replacement shader set by <see cref="SetReplacementShader"/>, and its tag.</summary>
    internal Shader? ReplacementShader { get; private set; }
    internal string ReplacementTag { get; private set; } = "";

    // ---- viewport ----

    /// <summary>The viewport in pixels of the target.</summary>
    public Rect pixelRect
    {
        get
        {
            float w = TargetWidth, h = TargetHeight;
            return new Rect(MathF.Round(_rect.x * w), MathF.Round(_rect.y * h), MathF.Round(_rect.width * w), MathF.Round(_rect.height * h));
        }
        set
        {
            float w = TargetWidth, h = TargetHeight;
            rect = new Rect(value.x / w, value.y / h, value.width / w, value.height / h);
        }
    }

    public int pixelWidth => Math.Max(1, (int)pixelRect.width);
    public int pixelHeight => Math.Max(1, (int)pixelRect.height);
    public int scaledPixelWidth => pixelWidth;
    public int scaledPixelHeight => pixelHeight;

    internal int TargetWidth => targetTexture?.width ?? Screen.width;
    internal int TargetHeight => targetTexture?.height ?? Screen.height;

    /// <summary>Width over height: of the viewport, unless a script set it (until <see cref="ResetAspect"/>).</summary>
    public float aspect
    {
        get => _aspect > 0f ? _aspect : (float)pixelWidth / pixelHeight;
        set => _aspect = value > 0f ? value : -1f;
    }

    public void ResetAspect() => _aspect = -1f;

    // ---- matrices ----

    /// <summary>World to view space (right-handed, looking down -z); the transform's unless set.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get => _worldToCamera ?? DefaultWorldToCamera();
        set => _worldToCamera = value;
    }

    public Matrix4x4 cameraToWorldMatrix => worldToCameraMatrix.inverse;

    public void ResetWorldToCameraMatrix() => _worldToCamera = null;

    /// <summary>View to clip space; from the settings unless set.</summary>
    public Matrix4x4 projectionMatrix
    {
        get => _projection ?? DefaultProjection();
        set => _projection = value;
    }

    public Matrix4x4 nonJitteredProjectionMatrix => projectionMatrix;

    public void ResetProjectionMatrix() => _projection = null;

    public void ResetMatrices()
    {
        _worldToCamera = null;
        _projection = null;
    }

    private Matrix4x4 DefaultWorldToCamera()
    {
        Transform t = transform;
        return Matrix4x4.Scale(new Vector3(1f, 1f, -1f)) * Matrix4x4.TRS(t.position, t.rotation, Vector3.one).inverse;
    }

    private Matrix4x4 DefaultProjection()
    {
        float a = aspect;
        if (_orthographic)
            return Matrix4x4.Ortho(-_orthographicSize * a, _orthographicSize * a, -_orthographicSize, _orthographicSize, _near, _far);
        return Matrix4x4.Perspective(_fieldOfView, a, _near, _far);
    }

    /// <summary>
    /// The projection made oblique so that its near plane is <paramref name="clipPlane"/> (a plane in view space,
    /// (normal, distance) with the view behind it).
    /// </summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 clipPlane)
    {
        Matrix4x4 p = projectionMatrix;
        Vector4 q = p.inverse * new Vector4(Mathf.Sign(clipPlane.x) * (clipPlane.x == 0f ? 0f : 1f),
            Mathf.Sign(clipPlane.y) * (clipPlane.y == 0f ? 0f : 1f), 1f, 1f);
        Vector4 c = clipPlane * (2f / Vector4.Dot(clipPlane, q));
        Vector4 row3 = p.GetRow(3);
        p.SetRow(2, c - row3);
        return p;
    }

    // ---- replacement shaders ----

    /// <summary>
    /// Renders with <paramref name="shader"/> instead of each renderer's shader. With an empty tag every renderer
    /// is drawn with all passes of the shader; with a tag, a renderer whose shader has the value V for the tag is
    /// drawn with the passes of the replacement whose value for the tag is V, and not at all when none has.
    /// </summary>
    public void SetReplacementShader(Shader? shader, string? replacementTag)
    {
        ReplacementShader = shader;
        ReplacementTag = replacementTag ?? "";
    }

    public void ResetReplacementShader()
    {
        ReplacementShader = null;
        ReplacementTag = "";
    }

    // ---- rendering ----

    /// <summary>Renders the camera once now (also when disabled, also from inside another render).</summary>
    public void Render() => CameraRenderer.Render(this, ReplacementShader, ReplacementTag);

    /// <summary>Renders once with a replacement shader (see <see cref="SetReplacementShader"/>).</summary>
    public void RenderWithShader(Shader shader, string replacementTag) => CameraRenderer.Render(this, shader, replacementTag ?? "");

    /// <summary>Takes every setting of <paramref name="other"/> and its transform's placement.</summary>
    public void CopyFrom(Camera other)
    {
        if (!IsAlive(other))
            return;
        _fieldOfView = other._fieldOfView;
        _near = other._near;
        _far = other._far;
        _orthographic = other._orthographic;
        _orthographicSize = other._orthographicSize;
        _depth = other._depth;
        _cullingMask = other._cullingMask;
        _clearFlags = other._clearFlags;
        _background = other._background;
        _rect = other._rect;
        _target = other._target;
        _aspect = other._aspect;
        _worldToCamera = other._worldToCamera;
        _projection = other._projection;
        useOcclusionCulling = other.useOcclusionCulling;
        allowHDR = other.allowHDR;
        allowMSAA = other.allowMSAA;
        allowDynamicResolution = other.allowDynamicResolution;
        depthTextureMode = other.depthTextureMode;
        ReplacementShader = other.ReplacementShader;
        ReplacementTag = other.ReplacementTag;
        transform.SetPositionAndRotation(other.transform.position, other.transform.rotation);
    }

    // ---- conversions ----

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        Vector3 view = worldToCameraMatrix.MultiplyPoint(position);
        Vector4 clip = projectionMatrix * new Vector4(view.x, view.y, view.z, 1f);
        float w = clip.w == 0f ? 1e-6f : clip.w;
        return new Vector3((clip.x / w + 1f) * 0.5f, (clip.y / w + 1f) * 0.5f, -view.z);
    }

    /// <summary>Pixels of the target (origin bottom left) and, in z, the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        Rect r = pixelRect;
        return new Vector3(r.x + position.x * r.width, r.y + position.y * r.height, position.z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        Rect r = pixelRect;
        return new Vector3((position.x - r.x) / Math.Max(1f, r.width), (position.y - r.y) / Math.Max(1f, r.height), position.z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        Ray ray = ViewportRay(position.x, position.y, out Vector3 forward);
        float along = Vector3.Dot(ray.direction, forward);
        Vector3 cameraPos = cameraToWorldMatrix.MultiplyPoint(Vector3.zero);
        float toOrigin = Vector3.Dot(ray.origin - cameraPos, forward);
        float t = along == 0f ? 0f : (position.z - toOrigin) / along;
        return ray.origin + ray.direction * t;
    }

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    /// <summary>The ray from the near plane through a point of the viewport.</summary>
    public Ray ViewportPointToRay(Vector3 position) => ViewportRay(position.x, position.y, out _);

    public Ray ScreenPointToRay(Vector3 position)
    {
        Vector3 v = ScreenToViewportPoint(position);
        return ViewportRay(v.x, v.y, out _);
    }

    private Ray ViewportRay(float vx, float vy, out Vector3 forward)
    {
        Matrix4x4 inv = (projectionMatrix * worldToCameraMatrix).inverse;
        float nx = vx * 2f - 1f, ny = vy * 2f - 1f;
        Vector3 near = inv.MultiplyPoint(new Vector3(nx, ny, -1f));
        Vector3 far = inv.MultiplyPoint(new Vector3(nx, ny, 1f));
        Matrix4x4 toWorld = cameraToWorldMatrix;
        forward = toWorld.MultiplyVector(new Vector3(0f, 0f, -1f)).normalized;
        return new Ray(near, far - near);
    }

    // ---- all cameras ----

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main => RenderRegistry.MainCamera();

    /// <summary>The camera rendering now, or null outside a render.</summary>
    public static Camera? current => CameraRenderer.Current;

    public static Camera[] allCameras => RenderRegistry.EnabledCameras().ToArray();

    public static int allCamerasCount => RenderRegistry.EnabledCameraCount();

    public static int GetAllCameras(Camera[] cameras)
    {
        int i = 0;
        foreach (Camera c in RenderRegistry.EnabledCameras())
        {
            if (i >= cameras.Length) break;
            cameras[i++] = c;
        }
        return i;
    }

    internal override void OnLifecycleEnable() => RenderRegistry.AddCamera(this);

    internal override void OnLifecycleDisable() => RenderRegistry.RemoveCamera(this);
}
