using Engine;

namespace Client;

/// <summary>
/// Moves its UI element's 3D anchored position to a target over a time, optionally with a speed factor that grows
/// by a fixed amount every frame. Reports the end through the complete callback and, while it runs, calls the frame
/// callback at a fixed interval. A run with a time of 0 or less ends in its first frame on the target.
/// </summary>
public class UIMoveTo : ScriptBehaviour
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
    private float m_time;
    private float m_elapsedTime;
    private Vector3 m_originPosition;
    private Vector3 m_direction;
    private float m_accelerate;
    private float m_curSpeed;

    internal AnimationType State => m_type;

    internal float CurrentSpeed => m_curSpeed;

    private void Awake() => m_rectTransform = transform as RectTransform;

    public void MoveToPosition(Vector3 pos, float time)
    {
        if (m_rectTransform == null) return;
        m_originPosition = m_rectTransform.anchoredPosition3D;
        m_direction = pos - m_originPosition;
        m_time = time;
        m_elapsedTime = 0f;
        m_ticker.Reset();
        m_type = AnimationType.RUNNING;
    }

    /// <summary>An accelerated move: the speed factor starts at <paramref name="startSpeed"/> and grows by <paramref name="accelerate"/> each frame.</summary>
    public void MoveToPosition(Vector3 pos, float time, float accelerate, float startSpeed)
    {
        if (m_rectTransform == null || accelerate <= 0f) return;
        m_accelerate = accelerate;
        m_curSpeed = startSpeed;
        MoveToPosition(pos, time);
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
        float factor = 1f;
        if (m_accelerate != 0f)
        {
            m_curSpeed += m_accelerate;
            factor = m_curSpeed;
        }
        m_elapsedTime += dt * factor;
        if (m_time <= 0f || m_elapsedTime / m_time > 1f)
        {
            m_rectTransform.anchoredPosition3D = m_originPosition + m_direction;
            m_type = AnimationType.STOP;
            m_completeCallBack?.Invoke();
            return;
        }
        m_rectTransform.anchoredPosition3D = m_originPosition + m_direction * (m_elapsedTime / m_time);
        m_ticker.Step(dt, m_interval, m_frameStep);
    }
}
