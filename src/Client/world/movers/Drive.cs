using Engine;

namespace Client;

/// <summary>
/// Drives its object along the sampled spline of the <see cref="CatmullRomInterpolator"/> on the same object, at
/// <see cref="Speed"/> units per second of scaled time, optionally turning a child (or the object) towards where
/// it goes, and calls its end callback once after the last point. Several close points can be passed in one frame;
/// each passed point leaves the frame's full step for the next. A speed of 0 or less stands still. Main thread only.
/// </summary>
public class Drive : ScriptBehaviour
{
    public delegate void EndMoveCallBack();

    private const float TurnRate = 5f;

    public float Speed = 100f;

    private CatmullRomInterpolator? _catmullRomInterpolator;
    private Vector3[]? _path;
    private int _index;
    private EndMoveCallBack? _endMoveCallBack;
    private Transform? _autoRotTransform;
    private bool _autoRot;
    private Tweener? _speedTween;

    /// <summary>The spline the object drives along; the interpolator on the same object unless another is set.</summary>
    internal CatmullRomInterpolator? Interpolator
    {
        get => _catmullRomInterpolator;
        set => _catmullRomInterpolator = value;
    }

    /// <summary>The index of the next path point to reach.</summary>
    internal int Index => _index;

    internal Vector3[]? Path => _path;

    /// <summary>Drives from the start again: samples the spline and puts the object on its first point.</summary>
    public void Reset()
    {
        _index = 0;
        if (_catmullRomInterpolator == null)
            _catmullRomInterpolator = GetComponent<CatmullRomInterpolator>();
        if (_catmullRomInterpolator == null)
        {
            Debug.LogWarning("Drive: the object has no CatmullRomInterpolator; nothing to drive along");
            _path = null;
            return;
        }
        _path = _catmullRomInterpolator.CalcPath();
        if (_path.Length > 0)
            transform.position = _path[0];
    }

    /// <summary>
    /// Drives from the start. <paramref name="rotChildName"/> names the child that turns (empty: the one already
    /// held, else the object itself); <paramref name="autoRot"/> turns it towards where it goes.
    /// </summary>
    public void StartDrive(string? rotChildName, bool autoRot, EndMoveCallBack? endMoveCallBack)
    {
        Reset();
        _endMoveCallBack = endMoveCallBack;
        Transform? child = string.IsNullOrEmpty(rotChildName) ? null : transform.Find(rotChildName);
        if (child != null)
            _autoRotTransform = child;
        else if (_autoRotTransform == null)
            _autoRotTransform = transform;
        _autoRot = autoRot;
    }

    public void SetSpeed(float speed) => Speed = speed;

    /// <summary>
    /// Changes <see cref="Speed"/> to <paramref name="destSpeed"/> over <paramref name="duration"/> seconds of scaled
    /// time, with the tweening library's default ease. A speed change still under way is dropped first, so two never
    /// pull at the speed together.
    /// </summary>
    public void DoSpeed(float destSpeed, float duration)
    {
        if (_speedTween != null && _speedTween.IsActive)
            _speedTween.Kill();
        _speedTween = Tweens.To(() => Speed, v => Speed = v, destSpeed, duration).SetTarget(this);
    }

    private void Awake()
    {
        if (_catmullRomInterpolator == null)
            _catmullRomInterpolator = GetComponent<CatmullRomInterpolator>();
    }

    private void Update() => Step(Time.deltaTime);

    private void OnDestroy()
    {
        if (_speedTween != null && _speedTween.IsActive)
            _speedTween.Kill();
        _speedTween = null;
    }

    /// <summary>One frame of <paramref name="dt"/> scaled seconds.</summary>
    internal void Step(float dt)
    {
        if (_path == null || _index >= _path.Length || !(Speed > 0f) || !(dt > 0f))
            return;
        Transform t = transform;
        float step = dt * Speed;
        Vector3 position = t.position;
        while (true)
        {
            Vector3 d = _path[_index] - position;
            float distance = d.magnitude;
            if (distance > step)
            {
                t.position = position + d / distance * step;
                if (_autoRot)
                {
                    Transform turning = _autoRotTransform != null ? _autoRotTransform : t;
                    turning.rotation = Quaternion.Slerp(turning.rotation, Quaternion.LookRotation(d), dt * TurnRate);
                }
                return;
            }
            _index++;
            if (_index < _path.Length)
                continue;
            t.position = _path[_path.Length - 1];
            EndMoveCallBack? callback = _endMoveCallBack;
            _endMoveCallBack = null;
            callback?.Invoke();
            return;
        }
    }
}
