using Engine;

namespace Client;

/// <summary>
/// A countdown driven each frame and shown on a display of its object: type 1 a slider's value, 2 an image's fill
/// amount, 3 a text of the remaining hours, minutes and seconds, 0 nothing.
/// <para>
/// Time mode (<see cref="StartCountDown"/>): a run of <c>duration</c> seconds whose progress rises from 0 to 1 (or
/// falls from 1 to 0); the end function gets the progress at the end of each run, the frame function the progress
/// every <c>interval</c> seconds (every frame when the interval is 0 or less). Value mode
/// (<see cref="StartValueCountDown"/>, type 1 only): the slider moves at <c>speed</c> units a second toward a
/// target; reaching it ends the countdown.
/// </para>
/// <para>
/// Sound choices: a frame step of 0 calls the frame function at most once that frame; each repeat starts its run
/// from 0 (the overshoot is kept); the text never shows a negative second; a time countdown forgets the target of
/// an earlier value countdown.
/// </para>
/// </summary>
public class LuaCountDown : ScriptBehaviour
{
    private Action<float>? m_endFunc;
    private Action<float>? m_frameFunc;
    private float m_duration;
    private float m_toValue = -1f;
    private float m_interval;
    private int m_repeat;
    private int m_type;
    private bool m_up = true;
    private float m_speed = 1f;
    private Slider? m_slider;
    private Image? m_image;
    private Text? m_text;
    private bool m_paused = true;
    private float m_elapsed;
    private float m_frameelapsed;
    private int m_shownSecond = -1;
    private string? m_shownText;

    internal bool Paused => m_paused;
    internal float Elapsed => m_elapsed;
    internal float FrameElapsed => m_frameelapsed;

    public void SetData(int type, bool up, Action<float>? endfunc, Action<float>? framefunc)
    {
        m_type = type;
        m_up = up;
        m_endFunc = endfunc;
        m_frameFunc = framefunc;
        switch (type)
        {
            case 3: m_text = GetComponent<Text>(); break;
            case 2: m_image = GetComponent<Image>(); break;
            case 1: m_slider = GetComponent<Slider>(); break;
        }
    }

    public void StartCountDown(float duration, float interval, int repeat)
    {
        if (!(duration > 0f) || !HasDisplay())
            return;
        m_duration = duration;
        m_interval = interval;
        m_repeat = repeat;
        m_toValue = -1f;
        m_paused = false;
        m_elapsed = 0f;
        m_frameelapsed = 0f;
    }

    public void StartValueCountDown(float toValue, float speed, float interval)
    {
        if (m_type != 1 || m_slider == null || !(toValue >= 0f) || toValue == m_slider.value)
            return;
        m_toValue = toValue;
        m_interval = interval;
        m_speed = speed;
        m_paused = false;
        m_frameelapsed = 0f;
    }

    public void StopCountDown()
    {
        m_paused = true;
        if (m_type == 3 && m_text != null)
            m_text.text = "00:00:00";
    }

    private bool HasDisplay() => m_type switch
    {
        1 => m_slider != null,
        2 => m_image != null,
        3 => m_text != null,
        0 => m_endFunc != null,
        _ => true,
    };

    private void Update() => Step(Time.deltaTime);

    /// <summary>One frame of <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        if (m_paused)
            return;
        if (m_type == 1 && m_toValue >= 0f && m_slider != null)
            StepValue(dt);
        else
            StepTime(dt);
    }

    private void StepTime(float dt)
    {
        m_elapsed += dt;
        m_frameelapsed += dt;
        float progress = Math.Min(m_elapsed / m_duration, 1f);
        if (!m_up)
            progress = 1f - progress;
        Show(progress);
        if (m_elapsed > m_duration)
        {
            m_endFunc?.Invoke(progress);
            m_repeat--;
            if (m_repeat < 0)
            {
                m_paused = true;
                m_elapsed = 0f;
                m_frameelapsed = 0f;
                return;
            }
            m_elapsed = Math.Max(0f, m_elapsed - m_duration);
        }
        CallFrames(dt, progress);
    }

    private void StepValue(float dt)
    {
        Slider slider = m_slider!;
        m_frameelapsed += dt;
        float v = slider.value + (m_up ? dt : -dt) * m_speed;
        if (m_up ? v > m_toValue : v < m_toValue)
        {
            slider.value = m_toValue;
            m_paused = true;
            m_endFunc?.Invoke(slider.value);
            return;
        }
        slider.value = v;
        CallFrames(dt, slider.value);
    }

    /// <summary>The frame function once per step that has passed; at most once when the step is 0 or less.</summary>
    private void CallFrames(float dt, float value)
    {
        float step = m_interval > 0f ? m_interval : dt;
        if (!(step > 0f))
        {
            if (m_frameelapsed >= 0f)
            {
                m_frameFunc?.Invoke(value);
                m_frameelapsed = 0f;
            }
            return;
        }
        while (m_frameelapsed >= step && !m_paused)
        {
            m_frameFunc?.Invoke(value);
            m_frameelapsed -= step;
        }
    }

    private void Show(float progress)
    {
        switch (m_type)
        {
            case 1:
                if (m_slider != null) m_slider.value = progress;
                break;
            case 2:
                if (m_image != null) m_image.fillAmount = progress;
                break;
            case 3:
                if (m_text != null)
                {
                    int s = Math.Max(0, (int)(m_duration - m_elapsed));
                    // The clock text changes once a second: format it only then, or when something else wrote the text.
                    if (s != m_shownSecond || !ReferenceEquals(m_text.text, m_shownText))
                    {
                        m_text.text = string.Format("{0:D2}:{1:D2}:{2:D2}", s / 3600, s % 3600 / 60, s % 60);
                        m_shownSecond = s;
                        m_shownText = m_text.text;
                    }
                }
                break;
        }
    }
}
