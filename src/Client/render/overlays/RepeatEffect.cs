using Engine;

namespace Client;

/// <summary>Restarts its object, and so everything under it, every <see cref="m_repeatTime"/> seconds; 0 is off.</summary>
public class RepeatEffect : ScriptBehaviour
{
    public float m_repeatTime;
    private float _timer;

    private void Update()
    {
        if (m_repeatTime == 0f) return;
        _timer += Time.deltaTime;
        if (_timer < m_repeatTime) return;
        _timer = 0f;
        gameObject.SetActive(false);
        gameObject.SetActive(true);
    }
}
