using System.Globalization;
using Engine;

namespace Client;

/// <summary>
/// An overlay of two texts refreshed twice a second: "FPS:" with the frame rate measured over the last refresh
/// interval of real time, and "LM:" with the Lua heap in MiB. Numbers are written in the general form with up to
/// seven significant digits.
/// </summary>
public class ProfilerInfo : ScriptBehaviour
{
    private float m_updateInterval = 0.5f;
    private float m_lastInterval;
    private int m_frames;
    private float m_fps;

    public Text? FpsText;
    public Text? LuaMemText;


    internal float Fps => m_fps;

    private void Start()
    {
        m_lastInterval = Services.RealTime();
        m_frames = 0;
        m_fps = 0f;
        m_updateInterval = 0.5f;
    }

    private void Update()
    {
        m_frames++;
        float now = Services.RealTime();
        if (!(now > m_lastInterval + m_updateInterval))
            return;
        m_fps = m_frames / (now - m_lastInterval);
        m_frames = 0;
        m_lastInterval = now;
        if (FpsText != null)
            FpsText.text = "FPS:" + Format(m_fps);
        if (LuaMemText != null)
            LuaMemText.text = "LM:" + Format((float)(Services.LuaMemory() / 1048576.0));
    }

    internal static string Format(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
