using Engine;

namespace Client;

/// <summary>
/// Jitters its object's local position around where it stood when enabled: every frame of a shake a random point
/// inside the unit sphere times the amplitude. The amplitude does not fade; the fade factor stretches the duration
/// (2 makes the jitter last twice as long).
/// </summary>
public class CamShake : ScriptBehaviour
{
    private static readonly Random s_random = new();

    public float _duration;
    public float _shakeAmt;
    public float _fadeFactor = 1f;
    public float _timer;
    public bool _isShaking;
    public Vector3 _oriLocalPos;

    public bool IsShaking => _isShaking;

    private void OnEnable()
    {
        _oriLocalPos = transform.localPosition;
        _isShaking = false;
    }

    public void Shake(float duration, float amt, float fadeFactor)
    {
        _duration = duration;
        _shakeAmt = amt;
        _fadeFactor = fadeFactor;
        _isShaking = true;
        _timer = 0f;
    }

    private void Update()
    {
        if (!_isShaking)
            return;
        if (_duration > _timer)
        {
            transform.localPosition = _oriLocalPos + InsideUnitSphere() * _shakeAmt;
            _timer += Time.deltaTime / _fadeFactor;
        }
        else
        {
            _timer = 0f;
            transform.localPosition = _oriLocalPos;
            _isShaking = false;
        }
    }

    private static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3((float)s_random.NextDouble() * 2f - 1f, (float)s_random.NextDouble() * 2f - 1f,
                (float)s_random.NextDouble() * 2f - 1f);
            if (p.sqrMagnitude <= 1f)
                return p;
        }
    }
}
