using Engine;

namespace Client;

/// <summary>
/// Keeps its object near <see cref="Target"/>, facing the way the target last moved over the ground, and once the
/// target has stood still for <see cref="DelayTime"/> seconds spins the object slowly about its own up axis until
/// the target moves again. Idle until <see cref="SetWareParams"/>. Runs late in the frame on scaled time. Main thread
/// only.
/// </summary>
public class TurnAround : ScriptBehaviour
{
    public enum UpdateType
    {
        None = 0,
        Ware = 1,
    }

    public Transform? Target;

    /// <summary>Degrees per second of the spin.</summary>
    public float AroundSpped = 15f;

    public float SmoothSpeed = 1f;

    /// <summary>Seconds the target must stand before the spin starts.</summary>
    public float DelayTime = 5f;

    public float FollowSpeed = 1f;

    private Vector3 lastTargetPos;
    private Vector3 lastTargetDir;
    private float curTime;
    private UpdateType moveType = UpdateType.None;

    internal UpdateType Mode => moveType;

    /// <summary>Seconds the target has stood still.</summary>
    internal float StillTime => curTime;

    /// <summary>Starts keeping near <paramref name="target"/> (a scene object; null stops it).</summary>
    public void SetWareParams(GameObject? target, float aroundSpped, float smoothSpeed, float delayTime, float followSpeed)
    {
        Target = target != null ? target.transform : null;
        AroundSpped = aroundSpped;
        SmoothSpeed = smoothSpeed;
        DelayTime = delayTime;
        FollowSpeed = followSpeed;
        moveType = UpdateType.Ware;
    }

    private void LateUpdate() => Step(Time.deltaTime);

    /// <summary>One frame of <paramref name="dt"/> scaled seconds.</summary>
    internal void Step(float dt)
    {
        if (Target == null || moveType != UpdateType.Ware)
            return;
        Vector3 targetPosition = Target.position;
        var ground = new Vector3(targetPosition.x, 0f, targetPosition.z);
        Vector3 n = (ground - lastTargetPos).normalized;
        lastTargetPos = ground;
        if (n.magnitude > 0.1f)
        {
            curTime = 0f;
            lastTargetDir = n;
        }
        else
        {
            curTime += dt;
        }

        Transform t = transform;
        if (curTime >= DelayTime)
            t.Rotate(Vector3.up, AroundSpped * dt, Space.Self);
        else if (lastTargetDir != Vector3.zero)
            t.rotation = Quaternion.Slerp(t.rotation, Quaternion.LookRotation(lastTargetDir), SmoothSpeed * dt);
        t.position = Vector3.Lerp(t.position, targetPosition, FollowSpeed * dt);
    }
}
