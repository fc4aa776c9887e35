using Engine;

namespace Client;

/// <summary>
/// Flies its object along a cubic Bezier curve to a moving target, then destroys the object and calls back. The
/// curve first bends upward and then approaches along the start direction; its end follows the target.
/// </summary>
public class PickUpFollowEffect : ScriptBehaviour
{
    public Transform? Target;
    private Action? _endCallBack;
    private Vector3 _p0;
    private Vector3 _p1;
    private Vector3 _p2;
    private bool _running;
    private float _speed;
    private float _t;

    public bool IsRunning => _running;

    /// <summary>
    /// Starts the flight; <paramref name="standDistance"/> acts as a speed in world units per second.
    /// </summary>
    public void SetParams(GameObject? target, Action? endCallBack, float standDistance, float coefficient1, float coefficient2)
    {
        if (target == null) return;
        Vector3 own = transform.position;
        Vector3 to = target.transform.position - own;
        float d = to.magnitude;
        Vector3 dir = d > 0f ? to / d : Vector3.zero;
        Target = target.transform;
        _endCallBack = endCallBack;
        // A target on the spot is reached at once rather than dividing by a zero distance.
        _speed = d > 0f ? standDistance / d : float.PositiveInfinity;
        _p0 = own;
        _p1 = own + Vector3.up * (d * coefficient1);
        _p2 = own + dir * (d * coefficient2);
        _t = 0f;
        _running = true;
    }

    private void LateUpdate()
    {
        if (!_running) return;
        if (!Engine.Object.IsAlive(Target))
        {
            _running = false;
            Engine.Object.Destroy(gameObject);
            return;
        }
        transform.position = Point(_t, Target!.position);
        float next = _t + Time.deltaTime * _speed;
        if (next >= 1f)
        {
            _running = false;
            Engine.Object.Destroy(gameObject);
            _endCallBack?.Invoke();
        }
        else if (next >= 0f)
        {
            _t = next;
        }
    }

    private Vector3 Point(float t, Vector3 p3)
    {
        float u = 1f - t;
        return _p0 * (u * u * u) + _p1 * (3f * u * u * t) + _p2 * (3f * u * t * t) + p3 * (t * t * t);
    }
}
