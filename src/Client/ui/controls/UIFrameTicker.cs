namespace Client;

/// <summary>
/// The interval stepping shared by the UI animators: time accumulates each frame, and the frame callback runs once
/// for every whole interval the accumulator holds, the rest carrying over. An interval of 0 or less means once per
/// frame, zero-step frames included.
/// </summary>
internal sealed class UIFrameTicker
{
    private float m_frameelapsed;

    public float Elapsed => m_frameelapsed;

    public void Reset() => m_frameelapsed = 0f;

    public void Step(float dt, float interval, Action? callback)
    {
        m_frameelapsed += dt;
        float step = interval > 0f ? interval : dt;
        if (step <= 0f)
        {
            // A zero step would never use the accumulator up: run once.
            callback?.Invoke();
            return;
        }
        while (m_frameelapsed >= step)
        {
            callback?.Invoke();
            m_frameelapsed -= step;
        }
    }
}
