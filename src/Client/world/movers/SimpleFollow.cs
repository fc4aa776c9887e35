using Engine;

namespace Client;

/// <summary>
/// Keeps its object trailing <see cref="Target"/>: at <see cref="Offset"/> units from it, <see cref="Angle"/>
/// degrees round from the target's facing, always at the absolute height <see cref="Height"/>. It moves at least at
/// <see cref="Speed"/> and at least at the target's own speed, closes a far gap by the frame's share of it, and
/// after each catch-up rests <see cref="CheckTime"/> seconds on the script scheduler. Runs late in the frame on
/// scaled time; a frame of no time (a paused game) changes nothing. Main thread only.
/// </summary>
public class SimpleFollow : ScriptBehaviour
{
    public Transform? Target;
    public float Offset = 100f;
    public float Speed = 300f;
    public float Height = 150f;
    public float Angle = 45f;
    public float TurnSpeed = 5f;
    public float CheckTime = 1f;

    private Vector3 _lastTargetPos;
    private float _targetSpeed;
    private bool _isUpdate = true;

    /// <summary>False while resting after a catch-up.</summary>
    internal bool IsFollowing => _isUpdate;

    /// <summary>Sets the target and the trailing; <paramref name="target"/> is a scene object (null stops the
    /// following).</summary>
    public void SetParams(GameObject? target, float offset, float speed, float height, float angle, float turnSpeed, float checkTime)
    {
        Target = target != null ? target.transform : null;
        Offset = offset;
        Speed = speed;
        Height = height;
        Angle = angle;
        TurnSpeed = turnSpeed;
        CheckTime = checkTime;
    }

    private void LateUpdate() => Step(Time.deltaTime);

    /// <summary>One frame of <paramref name="dt"/> scaled seconds.</summary>
    internal void Step(float dt)
    {
        if (Target == null)
            return;
        Vector3 targetPosition = Target.position;
        var g = new Vector3(targetPosition.x, Height, targetPosition.z);
        if (!(dt > 0f))
        {
            // No time passed: no speed can be measured and nothing moves.
            _lastTargetPos = g;
            return;
        }
        _targetSpeed = MathF.Max((g - _lastTargetPos).magnitude / dt, Speed);
        _lastTargetPos = g;
        if (!_isUpdate)
            return;

        Vector3 euler = Target.eulerAngles;
        Vector3 q = g + Quaternion.Euler(euler.x, euler.y + Angle, euler.z) * Vector3.forward * Offset;
        Transform t = transform;
        Vector3 position = t.position;
        Vector3 d = q - position;
        float m = d.magnitude;
        if (m <= _targetSpeed * dt)
        {
            t.position = new Vector3(q.x, Height, q.z);
            Rest();
            return;
        }
        float v = MathF.Max(_targetSpeed, m);
        var moved = new Vector3(position.x + dt * v * d.x / m, Height, position.z + dt * v * d.z / m);
        t.position = moved;
        var ahead = new Vector3(q.x - moved.x, 0f, q.z - moved.z);
        if (ahead.sqrMagnitude >= 1e-10f)
            t.rotation = Quaternion.Lerp(t.rotation, Quaternion.LookRotation(ahead), dt * TurnSpeed);
    }

    // Rests on the scheduler's clock; without a scheduler the follower keeps following rather than rest for ever.
    private void Rest()
    {
        LuaLooper? looper = LuaLooper.GetInstance();
        if (looper == null)
        {
            Debug.LogWarning("SimpleFollow: no scheduler to time the rest; following on");
            return;
        }
        _isUpdate = false;
        looper.Schedule(_ => _isUpdate = true, CheckTime, 0, CheckTime, false);
    }
}
