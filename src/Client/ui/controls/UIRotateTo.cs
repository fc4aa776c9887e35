using Engine;

namespace Client;

/// <summary>
/// Turns its UI element to target Euler angles over a time. Each axis turns by the distance between start and target,
/// in the direction the caller chose (negative with <c>clock</c>), so a direction against the difference turns away
/// and takes the target at the end. Reports the end and calls the frame callback at an interval while it runs.
/// </summary>
public class UIRotateTo : ScriptBehaviour
{
    public enum AnimationType
    {
        STOP = 0,
        RUNNING = 1,
    }

    public delegate void CompleteCallBack();

    public delegate void FrameCallBack();

    private RectTransform? m_rectTransform;
    private AnimationType m_type = AnimationType.STOP;
    private CompleteCallBack? m_completeCallBack;
    private Action? m_frameStep;
    private float m_interval;
    private readonly UIFrameTicker m_ticker = new();
    private Vector3 m_originRotation;
    private Vector3 m_targetRotation;
    private Vector3 m_deltaRotation;
    private int m_clock = 1;
    private float m_time;
    private float m_elapsedTime;

    internal AnimationType State => m_type;

    internal Vector3 OriginRotation => m_originRotation;

    private void Awake() => m_rectTransform = transform as RectTransform;

    public void ChangeToRotation(Vector3 rot, float time, bool clock)
    {
        if (m_rectTransform == null) return;
        m_targetRotation = rot;
        Vector3 e = m_rectTransform.eulerAngles;
        m_originRotation = new Vector3(Signed(e.x), Signed(e.y), Signed(e.z));
        m_deltaRotation = new Vector3(MathF.Abs(rot.x - m_originRotation.x), MathF.Abs(rot.y - m_originRotation.y),
            MathF.Abs(rot.z - m_originRotation.z));
        m_time = time;
        m_elapsedTime = 0f;
        m_ticker.Reset();
        m_clock = clock ? -1 : 1;
        m_type = AnimationType.RUNNING;
    }

    public void SetCompleteCallBack(CompleteCallBack? callBack) => m_completeCallBack = callBack;

    public void SetFrameCallBack(FrameCallBack? callback, float interval)
    {
        m_frameStep = callback is null ? null : () => callback();
        m_interval = interval;
    }

    private static float Signed(float a)
    {
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }

    private void Update()
    {
        if (m_type != AnimationType.RUNNING || m_rectTransform == null) return;
        float dt = Time.deltaTime;
        m_elapsedTime += dt;
        if (m_time <= 0f || m_elapsedTime / m_time > 1f)
        {
            m_rectTransform.rotation = Quaternion.Euler(m_targetRotation);
            m_type = AnimationType.STOP;
            m_completeCallBack?.Invoke();
            return;
        }
        float share = dt / m_time * m_clock;
        m_rectTransform.Rotate(Vector3.right, share * m_deltaRotation.x, Space.Self);
        m_rectTransform.Rotate(Vector3.up, share * m_deltaRotation.y, Space.Self);
        m_rectTransform.Rotate(Vector3.forward, share * m_deltaRotation.z, Space.Self);
        m_ticker.Step(dt, m_interval, m_frameStep);
    }
}
