using Engine;

namespace Client;

/// <summary>
/// Scales its UI element to a target: in speed mode every frame closes a share (frame time × speed, the speed growing
/// while accelerating) of the remaining difference until it is below 0.01; in time mode evenly over a time. Reports
/// the end, and calls the frame callback at an interval, in the end frame too (after the complete callback).
/// </summary>
public class UIScaleTo : ScriptBehaviour
{
    public enum AnimationType
    {
        STOP = 0,
        RUNNING = 1,
    }

    public enum UpdateType
    {
        TIMEMOD = 0,
        SPEEDMOD = 1,
    }

    public delegate void CompleteCallBack();

    public delegate void FrameCallBack();

    private const float CloseEnough = 0.01f;

    private RectTransform? m_rectTransform;
    private AnimationType m_type = AnimationType.STOP;
    private CompleteCallBack? m_completeCallBack;
    private Action? m_frameStep;
    private float m_interval;
    private readonly UIFrameTicker m_ticker = new();
    private UpdateType m_updateType = UpdateType.SPEEDMOD;
    private Vector3 m_toScale;
    private float m_speed = 2f;
    private float m_accelerate = 10f;
    private bool m_useAccelerate = true;
    private float m_time;
    private float m_elapsedTime;
    private Vector3 m_fromScale;
    private Vector3 m_deltaScale;

    internal AnimationType State => m_type;

    internal float Speed => m_speed;

    private void Awake() => m_rectTransform = transform as RectTransform;

    /// <summary>A speed run from the current scale with the current speed.</summary>
    public void ChangeToScale(Vector3 toScale)
    {
        if (m_rectTransform == null) return;
        m_toScale = toScale;
        m_ticker.Reset();
        m_type = AnimationType.RUNNING;
        m_updateType = UpdateType.SPEEDMOD;
    }

    /// <summary>Sets the scale to <paramref name="fromScale"/> at once and starts a speed run.</summary>
    public void ChangeToScale(Vector3 fromScale, Vector3 toScale, float speed, bool useAccelerate)
    {
        if (m_rectTransform == null) return;
        m_rectTransform.localScale = fromScale;
        m_speed = speed;
        m_useAccelerate = useAccelerate;
        ChangeToScale(toScale);
    }

    /// <summary>A time run from the current scale.</summary>
    public void ChangeToScale(Vector3 toScale, float time)
    {
        if (m_rectTransform == null) return;
        m_toScale = toScale;
        m_fromScale = m_rectTransform.localScale;
        m_deltaScale = toScale - m_fromScale;
        m_time = time;
        m_elapsedTime = 0f;
        m_ticker.Reset();
        m_type = AnimationType.RUNNING;
        m_updateType = UpdateType.TIMEMOD;
    }

    public void SetCompleteCallBack(CompleteCallBack? callBack) => m_completeCallBack = callBack;

    public void SetFrameCallBack(FrameCallBack? callback, float interval)
    {
        m_frameStep = callback is null ? null : () => callback();
        m_interval = interval;
    }

    private void Update()
    {
        if (m_type != AnimationType.RUNNING || m_rectTransform == null) return;
        float dt = Time.deltaTime;
        if (m_updateType == UpdateType.SPEEDMOD) StepSpeed(m_rectTransform, dt);
        else StepTime(m_rectTransform, dt);
        m_ticker.Step(dt, m_interval, m_frameStep);
    }

    private void StepSpeed(RectTransform rt, float dt)
    {
        if (m_useAccelerate) m_speed += dt * m_accelerate;
        rt.localScale = Vector3.Lerp(rt.localScale, m_toScale, dt * m_speed);
        if ((rt.localScale - m_toScale).magnitude >= CloseEnough) return;
        rt.localScale = m_toScale;
        m_type = AnimationType.STOP;
        m_completeCallBack?.Invoke();
    }

    private void StepTime(RectTransform rt, float dt)
    {
        m_elapsedTime += dt;
        if (m_time <= 0f || m_elapsedTime / m_time > 1f)
        {
            m_type = AnimationType.STOP;
            rt.localScale = m_fromScale + m_deltaScale;
            m_completeCallBack?.Invoke();
            return;
        }
        rt.localScale = m_fromScale + m_deltaScale * (m_elapsedTime / m_time);
    }
}
