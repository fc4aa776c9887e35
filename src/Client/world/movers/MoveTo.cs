using Engine;

namespace Client;

/// <summary>
/// Walks its object along a short polyline of up to four given points on the scaled frame time, or follows another
/// object, reporting the distance walked every 100 units with the cell type under the mover, and once at the end.
/// Point 0 of the polyline is always where the walk starts; a walk whose object was moved by something else since
/// the last step ends at once. The cell type comes from the current map (0 outside its grid).
/// <para>
/// Reports are synchronous. The end callback is dropped before it runs and the move is reset after it returns, so a
/// move the end callback itself starts is cancelled. Main thread only.
/// </para>
/// </summary>
public class MoveTo : ScriptBehaviour
{
    public enum MoveType
    {
        Stand = 0,
        Move = 1,
        Follow = 2,
    }

    /// <summary>A report: the mover's position, the distance walked since the last frame report and the cell type.</summary>
    public delegate void MoveCallBack(Vector3 pos, float distance, int postype);

    internal const float TurnRate = 6.2831855f;
    internal const string FullPathText = "MoveTo: a path holds at most four points after its start; the point is refused";

    private MoveType m_moveType = MoveType.Stand;
    private float m_speed;
    private float m_distance;
    private Transform? m_followTarget;
    private readonly MoverPolyline m_path = new();
    private Vector3 m_lastPosition;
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

    /// <summary>Points stored, the start included.</summary>
    internal int PointCount => m_path.Count;

    /// <summary>Appends a point; the first one pushed also stores the mover's position as the start.</summary>
    public void PushPoint(Vector3 pos)
    {
        if (!m_path.Push(transform.position, pos))
            Debug.LogError(FullPathText);
    }

    /// <summary>Removes the last point and its segment's length; the argument is not used.</summary>
    public void PopPoint(Vector3 pos) => m_path.Pop();

    public void CleanupPoint() => m_path.Clear();

    /// <summary>
    /// Walks the pushed polyline, ending <paramref name="distance"/> short of its end. Nothing happens without points;
    /// a polyline that does not start where the mover stands (it moved since the points were pushed) is dropped.
    /// </summary>
    public void Move(float distance, MoveCallBack? endcallback, MoveCallBack? framecallback)
    {
        if (m_path.Count == 0)
            return;
        Vector3 position = transform.position;
        if (m_path[0] != position)
        {
            m_path.Clear();
            return;
        }
        m_distance = distance;
        m_endcallback = endcallback;
        m_framecallback = framecallback;
        m_lastPosition = position;
        m_path.BeginWalk();
        m_followTarget = null;
        m_moveType = MoveType.Move;
    }

    public void MoveNoCB(Vector3[]? points, float awaydistance) => MoveThrough(points, awaydistance, null, null);

    public void MoveWithEnd(Vector3[]? points, float awaydistance, MoveCallBack? callback) =>
        MoveThrough(points, awaydistance, callback, null);

    public void MoveWithEndFrame(Vector3[]? points, float awaydistance, MoveCallBack? endCallback, MoveCallBack? frameCallback) =>
        MoveThrough(points, awaydistance, endCallback, frameCallback);

    public void Follow(Engine.Object? followTarget, float distance, MoveCallBack? endcallback) =>
        Follow(followTarget, distance, endcallback, null);

    /// <summary>Follows <paramref name="followTarget"/> (a scene object or one of its components) until within
    /// <paramref name="distance"/> of it.</summary>
    public void Follow(Engine.Object? followTarget, float distance, MoveCallBack? endcallback, MoveCallBack? framecallback)
    {
        Transform? target = FollowTarget.Of(followTarget);
        if (target == null)
        {
            Debug.LogError("MoveTo.Follow: no object to follow");
            return;
        }
        m_followTarget = target;
        m_distance = distance;
        m_endcallback = endcallback;
        m_framecallback = framecallback;
        m_lastPosition = transform.position;
        m_moveType = MoveType.Follow;
    }

    /// <summary>Ends the current move at once, with its end report.</summary>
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
        m_followTarget = null;
        m_framemoved = 0f;
        m_path.Clear();
    }

    /// <summary>Units per second, also for the move under way.</summary>
    public void SetSpeed(float speed) => m_speed = speed;

    public void SetAutoRotation(bool isAutoRotation) => m_isAutoRotation = isAutoRotation;

    private void Update() => Step(Time.deltaTime);

    /// <summary>One frame of <paramref name="dt"/> scaled seconds.</summary>
    internal void Step(float dt)
    {
        if (m_moveType == MoveType.Stand)
            return;
        float step = dt > 0f && m_speed > 0f ? dt * m_speed : 0f;
        bool goesOn = m_moveType == MoveType.Move ? StepMove(step, dt) : StepFollow(step, dt);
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

    private bool StepMove(float step, float dt)
    {
        Transform t = transform;
        if (t.position != m_lastPosition)
        {
            StopMove();
            return false;
        }
        if (!m_path.Advance(step, out Vector3 position, out Vector3 direction))
        {
            t.position = position;
            StopMove();
            return false;
        }
        t.position = position;
        if (m_isAutoRotation)
            TurnTowards(direction, dt);
        if (m_path.MovedDistance >= m_path.Length - m_distance)
        {
            StopMove();
            return false;
        }
        m_lastPosition = position;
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
        Vector3 target = m_followTarget.position;
        Vector3 d = target - t.position;
        float r = d.magnitude;
        if (m_isAutoRotation)
            TurnTowards(d, dt);
        if (r - step <= 0f)
        {
            t.position = target;
            StopMove();
            return false;
        }
        t.position += d / r * step;
        m_lastPosition = t.position;
        if (r - step <= m_distance)
        {
            StopMove();
            return false;
        }
        return true;
    }

    // A zero direction leaves the rotation as it is.
    private void TurnTowards(Vector3 direction, float dt)
    {
        if (direction.sqrMagnitude < 1e-10f)
            return;
        Transform t = transform;
        t.rotation = Quaternion.Lerp(t.rotation, Quaternion.LookRotation(direction), dt * TurnRate);
    }

    private void MoveThrough(Vector3[]? points, float awaydistance, MoveCallBack? endcallback, MoveCallBack? framecallback)
    {
        m_path.Clear();
        if (points != null && points.Length >= MoverPolyline.Capacity)
        {
            Debug.LogError(FullPathText + " (" + points.Length + " points given); no move starts");
            return;
        }
        if (points != null)
        {
            Vector3 start = transform.position;
            foreach (Vector3 p in points)
                m_path.Push(start, p);
        }
        Move(awaydistance, endcallback, framecallback);
    }

    private int CellType(Vector3 position)
    {
        Map.GetMapPointType(position, out byte grid, out _);
        return grid;
    }
}
