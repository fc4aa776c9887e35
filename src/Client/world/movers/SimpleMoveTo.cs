using Engine;

namespace Client;

/// <summary>
/// Walks its object straight to a point, or follows an object at an offset, on the scaled frame time, reporting the
/// distance walked every 100 units and once at the end with the cell type under it. The end callback is dropped
/// before it runs and the move reset after it returns, so a move the end callback starts is cancelled. Main thread
/// only.
/// </summary>
public class SimpleMoveTo : ScriptBehaviour
{
    public enum MoveType
    {
        Stand = 0,
        Move = 1,
        Follow = 2,
    }

    /// <summary>A report: the mover's position, the distance walked since the last frame report and the cell type.</summary>
    public delegate void MoveCallBack(Vector3 pos, float distance, int postype);

    private const float FollowTurnRate = 6.2831855f;

    private MoveType m_moveType = MoveType.Stand;
    private float m_speed;
    private float m_distance;
    private float m_targetDistance;
    private Vector3 m_offset;
    private Vector3 m_direction;
    private Vector3 m_targetPoint;
    private Transform? m_followTarget;
    private float m_movedDistance;
    private MoveCallBack? m_framecallback;
    private MoveCallBack? m_endcallback;
    private float m_framemoved;
    private float m_frameLength = 100f;
    private bool m_isAutoRotation;

    private INavMapQueries? m_map;

    /// <summary>The map whose cells are reported; the process-wide <see cref="MapManager"/> unless a test sets another.</summary>
    internal INavMapQueries Map
    {
        get => m_map ??= MapManager.GetInstance();
        set => m_map = value;
    }

    internal MoveType State => m_moveType;

    /// <summary>Whether a move turns the object towards where it goes.</summary>
    public bool AutoRotation
    {
        get => m_isAutoRotation;
        set => m_isAutoRotation = value;
    }

    public void Move(Vector3 targetPoint, float distance, MoveCallBack? endcallback) =>
        Move(targetPoint, distance, endcallback, null);

    /// <summary>
    /// Walks straight to <paramref name="targetPoint"/>, ending <paramref name="distance"/> short of it. Already that
    /// close, the end callback is called at once with the distance 0 and a move under way goes on. A target where the
    /// mover stands has no direction: the rotation stays, and the move ends on the target on the next frame.
    /// </summary>
    public void Move(Vector3 targetPoint, float distance, MoveCallBack? endcallback, MoveCallBack? framecallback)
    {
        Transform t = transform;
        Vector3 position = t.position;
        m_targetPoint = targetPoint;
        m_distance = distance;
        Vector3 toTarget = targetPoint - position;
        m_targetDistance = toTarget.magnitude;
        m_direction = m_targetDistance > 1e-5f ? toTarget / m_targetDistance : Vector3.zero;
        if (m_isAutoRotation && m_direction != Vector3.zero)
            t.rotation = Quaternion.LookRotation(m_direction);
        if (m_distance > m_targetDistance)
        {
            endcallback?.Invoke(position, 0f, CellType(position));
            return;
        }
        m_endcallback = endcallback;
        m_framecallback = framecallback;
        m_movedDistance = 0f;
        m_moveType = MoveType.Move;
    }

    public void Follow(Engine.Object? followTarget, float distance, MoveCallBack? endcallback) =>
        Follow(followTarget, distance, Vector3.zero, endcallback, null);

    public void Follow(Engine.Object? followTarget, float distance, Vector3 offset, MoveCallBack? endcallback) =>
        Follow(followTarget, distance, offset, endcallback, null);

    /// <summary>Follows the point <paramref name="offset"/> away from <paramref name="followTarget"/> until within
    /// <paramref name="distance"/> of it.</summary>
    public void Follow(Engine.Object? followTarget, float distance, Vector3 offset, MoveCallBack? endcallback, MoveCallBack? framecallback)
    {
        Transform? target = FollowTarget.Of(followTarget);
        if (target == null)
        {
            Debug.LogError("SimpleMoveTo.Follow: no object to follow");
            return;
        }
        m_followTarget = target;
        m_distance = distance;
        m_offset = offset;
        m_endcallback = endcallback;
        m_framecallback = framecallback;
        m_moveType = MoveType.Follow;
    }

    /// <summary>Ends the move at once with its end report; the follow target stays set.</summary>
    public void StopMove()
    {
        MoveCallBack? callback = m_endcallback;
        m_endcallback = null;
        if (callback != null)
        {
            Vector3 position = transform.position;
            callback(position, m_framemoved, CellType(position));
        }
        m_endcallback = null;
        m_moveType = MoveType.Stand;
        m_framecallback = null;
        m_framemoved = 0f;
    }

    public void SetSpeed(float speed) => m_speed = speed;

    private void Update() => Step(Time.deltaTime);

    /// <summary>One frame of <paramref name="dt"/> scaled seconds.</summary>
    internal void Step(float dt)
    {
        if (m_moveType == MoveType.Stand)
            return;
        float step = dt > 0f && m_speed > 0f ? dt * m_speed : 0f;
        bool goesOn = m_moveType == MoveType.Move ? StepMove(step) : StepFollow(step, dt);
        if (!goesOn)
            return;
        m_framemoved += step;
        if (m_framecallback != null && m_framemoved > m_frameLength)
        {
            Vector3 position = transform.position;
            m_framecallback(position, m_framemoved, CellType(position));
            m_framemoved = 0f;
        }
    }

    private bool StepMove(float step)
    {
        Transform t = transform;
        m_movedDistance += step;
        if (m_targetDistance <= m_movedDistance)
        {
            t.position = m_targetPoint;
            StopMove();
            return false;
        }
        t.position += m_direction * step;
        if (m_movedDistance >= m_targetDistance - m_distance)
        {
            StopMove();
            return false;
        }
        return true;
    }

    private bool StepFollow(float step, float dt)
    {
        if (m_followTarget == null)
        {
            StopMove();
            return false;
        }
        Transform t = transform;
        Vector3 p = m_followTarget.position + m_offset;
        Vector3 d = p - t.position;
        float r = d.magnitude;
        if (m_isAutoRotation && d.sqrMagnitude >= 1e-10f)
            t.rotation = Quaternion.Lerp(t.rotation, Quaternion.LookRotation(d), dt * FollowTurnRate);
        if (r - step <= 0f)
        {
            t.position = p;
            StopMove();
            return false;
        }
        t.position += d / r * step;
        if (r - step <= m_distance)
        {
            StopMove();
            return false;
        }
        return true;
    }

    private int CellType(Vector3 position)
    {
        Map.GetMapPointType(position, out byte grid, out _);
        return grid;
    }
}
