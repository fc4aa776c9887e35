using Engine;

namespace Client;

/// <summary>
/// The map camera, on the orthographic main camera of the scene "Start". It follows an object across the map,
/// keeps its view inside the map, tells the tile streaming which part of the map is on screen, sets its
/// orthographic size at once or as a tween (the background quad and the hero optionally scale with it), moves by
/// tweens for scripted scenes, and plays the curve shakes of a <see cref="ShakeScreen"/>. The camera sits 3000 units from the view centre on a line pitched 35 degrees down;
/// its rotation comes from the scene and is kept from the first frame.
/// <para>
/// Conditions: following (an object is followed; every late step places the camera), tweening (a scripted move is
/// running; the late step only keeps the tiles in step with the camera) or still. A shake advances only while
/// following. A window minimised to a height of 0 keeps the last good screen shape, so the extents and tile
/// counts stay numbers. The late step runs after every per-frame step, so the agents and movers have moved first.
/// </para>
/// </summary>
public class CameraController : ScriptBehaviour
{
    /// <summary>World units along z per unit of view height: 1 ÷ sin 35°.</summary>
    public const float DepthFactor = 1.7434468f;

    /// <summary>The orthographic size at which the background and the hero have their own scale.</summary>
    public const float ReferenceSize = 340f;

    private const float PerTile = 0.001953125f;

    private Camera? m_camera;
    private Vector3 m_cameraOffset;
    private Vector3 m_cameraSize;
    private int m_showCol = 5;
    private int m_showRow = 3;
    private Transform? m_mapBgImageTran;
    private Transform? m_followTransform;
    private Transform? m_followRootTransform;
    private bool m_isDoMove;
    private Vector3 m_lastFollowPos;
    private float m_shakeTimeRunning;
    private ShakeScreen? m_shakeScreen;
    private Quaternion m_origRot = Quaternion.identity;

    private bool m_started;
    private float m_lastAspect = 16f / 9f;
    private ICameraMapView m_map = MapManagerCameraView.Instance;

    /// <summary>Where the map's extent and the tile window go (tests put a recorder here).</summary>
    internal ICameraMapView MapView
    {
        get => m_map;
        set => m_map = value ?? MapManagerCameraView.Instance;
    }

    /// <summary>The screen size in pixels; the window's by default.</summary>
    internal Func<int> ScreenWidth { get; set; } = () => Screen.width;
    internal Func<int> ScreenHeight { get; set; } = () => Screen.height;

    public Vector3 CameraOffset => m_cameraOffset;

    /// <summary>The visible half extents: x and y on screen, z the ground depth half the view height covers.</summary>
    public Vector3 CameraSize => m_cameraSize;

    public int ShowCol => m_showCol;
    public int ShowRow => m_showRow;
    public Vector3 LastFollowPos => m_lastFollowPos;
    public bool IsDoMove => m_isDoMove;
    public ShakeScreen? RunningShake => m_shakeScreen;
    public float ShakeTime => m_shakeTimeRunning;
    public Transform? FollowTransform => m_followTransform;

    private void Start() => Initialise();

    /// <summary>The first-frame work, done once (earlier when a script calls in before the first frame).</summary>
    internal void Initialise()
    {
        if (m_started)
            return;
        m_started = true;
        m_camera = GetComponent<Camera>();
        if (m_camera != null)
            m_camera.farClipPlane = 10000f;
        else
            XLog.LogError("CameraController: the object {0} has no camera", gameObject.name);
        UpdateCameraSize(m_camera != null ? m_camera.orthographicSize : ReferenceSize);
        m_cameraOffset = Quaternion.Euler(35f, 0f, 0f) * new Vector3(0f, 0f, -3000f);
        if (TagManager.IsTagDefined("Map"))
        {
            GameObject? map = GameObject.FindWithTag("Map");
            m_mapBgImageTran = map == null ? null : map.transform.Find("Background/bg");
        }
        m_origRot = transform.rotation;
    }

    private void LateUpdate()
    {
        if (m_isDoMove)
            ReportCameraCentre();
        if (m_followTransform == null)
            return;
        transform.position = CalcPos(FollowPoint(m_followTransform));
    }

    /// <summary>Follows <paramref name="gObject"/> (null stops following): drops a running shake, places the camera
    /// at once and refreshes the tiles.</summary>
    public void SetFollowObject(GameObject? gObject)
    {
        Initialise();
        m_shakeScreen = null;
        m_followTransform = gObject == null ? null : gObject.transform;
        m_isDoMove = false;
        if (m_followTransform == null)
            return;
        Vector3 follow = FollowPoint(m_followTransform);
        m_lastFollowPos = follow;
        transform.position = CalcPos(follow);
        ReportCameraCentre();
    }

    /// <summary>Adds the local position of <paramref name="gObject"/> to the follow point (null: nothing added).</summary>
    public void SetFollowObjectEX(GameObject? gObject) =>
        m_followRootTransform = gObject == null ? null : gObject.transform;

    /// <summary>True: the background quad leaves its parent and stands at world position <paramref name="fixPos"/>;
    /// false: it becomes a child of the camera at local position <paramref name="fixPos"/>.</summary>
    public void SetFixed(bool isFixed, Vector3 fixPos)
    {
        Initialise();
        if (m_mapBgImageTran == null)
        {
            XLog.LogError("CameraController.SetFixed: there is no background quad");
            return;
        }
        if (isFixed)
        {
            m_mapBgImageTran.SetParent(null, true);
            m_mapBgImageTran.position = fixPos;
        }
        else
        {
            m_mapBgImageTran.SetParent(transform, false);
            m_mapBgImageTran.localPosition = fixPos;
        }
    }

    /// <summary>Sets the orthographic size, the extents and the tile counts; the background quad and the followed
    /// object optionally scale by size ÷ 340. The tiles catch up with the next step that moves the view.</summary>
    public void SetCameraSize(float size, bool enlargeBg, bool enlargeHero)
    {
        Initialise();
        if (m_camera != null)
            m_camera.orthographicSize = size;
        UpdateCameraSize(size);
        float scale = size / ReferenceSize;
        if (enlargeBg && m_mapBgImageTran != null)
            m_mapBgImageTran.localScale = new Vector3(scale, scale, scale);
        if (enlargeHero && m_followTransform != null)
            m_followTransform.localScale = new Vector3(scale, scale, scale);
    }

    /// <summary>A tween of the orthographic size to <paramref name="size"/> over <paramref name="duration"/> seconds;
    /// the background quad scales with it, the followed object does not. Null without a camera.</summary>
    public Tweener? DoCameraSize(float size, float duration)
    {
        Initialise();
        Camera? camera = m_camera;
        if (camera == null)
            return null;
        return Tweens.To(() => camera.orthographicSize, v => SetCameraSize(v, true, false), size, duration).SetTarget(this);
    }

    /// <summary>Stops following and tweens the camera to the view of <paramref name="gObject"/>'s own position (no
    /// follow offset, no root) over <paramref name="duration"/> seconds. Null when there is no object.</summary>
    public Tweener? DoMoveToTransform(GameObject? gObject, float duration)
    {
        Initialise();
        if (gObject == null)
        {
            XLog.LogError("CameraController.DoMoveToTransform: no object to move to");
            return null;
        }
        m_followTransform = null;
        m_followRootTransform = null;
        m_isDoMove = true;
        Vector3 target = gObject.transform.position;
        m_lastFollowPos = target;
        return transform.TweenMove(CalcPos(target), duration, false);
    }

    /// <summary>Stops following and tweens the camera back to the view of the followed object's follow point over
    /// <paramref name="duration"/> seconds; it stays there until <see cref="SetFollowObject"/>. Without a followed
    /// object nothing changes and null is returned.</summary>
    public Tweener? DoReset(float duration)
    {
        Initialise();
        if (m_followTransform == null)
            return null;
        Vector3 point = FollowPoint(m_followTransform);
        m_followTransform = null;
        m_followRootTransform = null;
        m_isDoMove = true;
        m_lastFollowPos = point;
        return transform.TweenMove(CalcPos(point), duration, false);
    }

    /// <summary>Makes <paramref name="shakeScreen"/> the running shake, its clock starting at 0.</summary>
    public void SetShakeScreen(ShakeScreen? shakeScreen)
    {
        m_shakeScreen = shakeScreen;
        m_shakeTimeRunning = 0f;
    }

    /// <summary>Hands the last view centre and the tile counts to the tile streaming.</summary>
    public void UpdateMapShowPosition() => m_map.UpdateMapShowPosition(m_lastFollowPos, m_showRow, m_showCol);

    /// <summary>One step from a follow point to a camera position: smoothing, shake, height, clamping, tiles.</summary>
    internal Vector3 CalcPos(Vector3 followPos)
    {
        transform.rotation = m_origRot;
        float dt = Time.deltaTime;
        Vector3 p = Vector3.Lerp(m_lastFollowPos, followPos, dt * 300f);
        float x = p.x, y = p.y, z = p.z;
        m_shakeTimeRunning += dt;
        if (m_shakeScreen != null)
        {
            if (m_shakeScreen.IsOverTime(m_shakeTimeRunning))
            {
                m_shakeScreen = null;
                m_shakeTimeRunning = 0f;
            }
            else
            {
                float t = m_shakeTimeRunning;
                transform.Rotate(new Vector3(0f, 0f, 1f), m_shakeScreen.GetRotEvaluate(t), Space.Self);
                SetCameraSize(followPos.y * 0.5f + ReferenceSize + m_shakeScreen.GetSizeEvaluate(t), true, true);
                x += m_shakeScreen.GetXEvaluate(t);
                y += m_shakeScreen.GetYEvaluate(t);
            }
        }
        if (y > 0f)
            z += y * DepthFactor;

        float mapWidth = m_map.MapWidth(), mapHeight = m_map.MapHeight();
        if (x < m_cameraSize.x)
            x = m_cameraSize.x;
        else if (x > mapWidth - m_cameraSize.x)
            x = mapWidth - m_cameraSize.x;
        if (z < m_cameraSize.z)
            z = m_cameraSize.z;
        else if (z > mapHeight - m_cameraSize.z)
            z = mapHeight - m_cameraSize.z;

        if (x != m_lastFollowPos.x || z != m_lastFollowPos.z)
            m_map.UpdateMapShowPosition(new Vector3(x, 0f, z), m_showRow, m_showCol);
        m_lastFollowPos = new Vector3(x, 0f, z);
        return m_lastFollowPos + m_cameraOffset;
    }

    /// <summary>An object's follow point: its position, 100 units deeper, plus the root's local position.</summary>
    internal Vector3 FollowPoint(Transform target)
    {
        Vector3 point = target.position + new Vector3(0f, 0f, 100f);
        if (m_followRootTransform != null)
            point += m_followRootTransform.localPosition;
        return point;
    }

    private void ReportCameraCentre()
    {
        Vector3 centre = transform.position - m_cameraOffset;
        m_map.UpdateMapShowPosition(new Vector3(centre.x, 0f, centre.z), m_showRow, m_showCol);
    }

    // The extents and tile counts of an orthographic size; a screen without height keeps the last good shape.
    private void UpdateCameraSize(float size)
    {
        int w = ScreenWidth(), h = ScreenHeight();
        float x;
        if (w > 0 && h > 0)
        {
            m_lastAspect = (float)w / h;
            x = w * size / h;
        }
        else
        {
            x = size * m_lastAspect;
        }
        m_cameraSize = new Vector3(x, size, size * DepthFactor);
        m_showCol = (int)MathF.Ceiling(m_cameraSize.x * PerTile) * 2 + 1;
        m_showRow = (int)MathF.Ceiling(m_cameraSize.y * PerTile) * 2 + 1;
    }
}
