using Engine;

namespace Client;

/// <summary>
/// Tells a swipe from a tap. A press opens at <see cref="PointerDown"/>; <see cref="PointerUp"/> closes it and
/// answers true when the release lies more than the sensitivity (5 % of the screen width when made) from the
/// press. The longer axis names the swipe (a tie is vertical); screen y grows upwards, so "up" is towards the top.
/// The answer is true even when the matching callback is not set, so that an unhandled swipe still is no tap.
/// One press is open at a time: a second press replaces the begin point and the first release closes it.
/// </summary>
public class FingerGestureCore
{
    public delegate void GestureCallBack();

    private GestureCallBack? m_onMoveUp;
    private GestureCallBack? m_onMoveDown;
    private GestureCallBack? m_onMoveLeft;
    private GestureCallBack? m_onMoveRight;
    private readonly float m_sensitivity;
    private float m_beginX;
    private float m_beginY;
    private float m_currentX;
    private float m_currentY;
    private float m_segmentX;
    private float m_segmentY;
    private bool m_begin;

    public FingerGestureCore() => m_sensitivity = Screen.width * 0.05f;

    /// <summary>The shortest swipe in screen pixels.</summary>
    internal float Sensitivity => m_sensitivity;

    public void PointerDown(Vector3 mousePosition)
    {
        m_beginX = mousePosition.x;
        m_beginY = mousePosition.y;
        m_begin = true;
    }

    /// <summary>Closes the open press at <paramref name="mousePosition"/>; true when it was a swipe.</summary>
    public bool PointerUp(Vector3 mousePosition)
    {
        if (!m_begin) return false;
        m_begin = false;
        m_currentX = mousePosition.x;
        m_currentY = mousePosition.y;
        m_segmentX = m_currentX - m_beginX;
        m_segmentY = m_currentY - m_beginY;
        if (m_segmentX * m_segmentX + m_segmentY * m_segmentY <= m_sensitivity * m_sensitivity) return false;
        Recognise();
        return true;
    }

    public void SetMoveUpCallBack(GestureCallBack? callback) => m_onMoveUp = callback;

    public void SetMoveDownCallBack(GestureCallBack? callback) => m_onMoveDown = callback;

    public void SetMoveLeftCallBack(GestureCallBack? callback) => m_onMoveLeft = callback;

    public void SetMoveRightCallBack(GestureCallBack? callback) => m_onMoveRight = callback;

    private void Recognise()
    {
        if (MathF.Abs(m_segmentX) > MathF.Abs(m_segmentY))
        {
            m_segmentY = 0f;
            if (m_segmentX > 0f) m_onMoveRight?.Invoke();
            else m_onMoveLeft?.Invoke();
        }
        else
        {
            m_segmentX = 0f;
            if (m_segmentY > 0f) m_onMoveUp?.Invoke();
            else m_onMoveDown?.Invoke();
        }
    }
}
