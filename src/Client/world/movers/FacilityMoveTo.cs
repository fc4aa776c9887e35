using Engine;

namespace Client;

/// <summary>
/// Walks its object along a short polyline on the real-time clock, so it keeps moving while the game's time scale is
/// 0, and adds parabolic jumps and a report of every change of the cell type under the mover. A path pushed while a
/// jump is in flight starts at the jump's target and is walked after the landing.
/// <para>
/// Moves and jumps have their own end callbacks; each is dropped before it is called, so a callback may start the
/// next move or jump. They receive the position, the cell's type and extra byte, and whether the move was cut off.
/// Main thread only.
/// </para>
/// </summary>
public class FacilityMoveTo : ScriptBehaviour
{
    public enum MoveType
    {
        Stand = 0,
        Move = 1,
        Jump = 2,
        JumpEnd = 3,
    }

    public delegate void MoveCallBack(Vector3 pos, int postype, int postypeEX, bool isBreak);

    public delegate void MapPointTypeChange(int gridType);

    internal const string FullPathText = "FacilityMoveTo: a path holds at most four points after its start; the point is refused";

    private MoveType m_moveType = MoveType.Stand;
    private MoveCallBack? m_defEndCallback;
    private MoveCallBack? m_endCallback;
    private MoveCallBack? m_jumpCallback;
    private float m_defSpeed = 300f;
    private float m_speed = 300f;
    private float m_jumpSpeed = 400f;
    private Vector3 m_jumpTarget;
    private Vector3 m_jumpDirection;
    private float m_jumpUpForce;
    private float m_jumpUpSpeed;
    private float m_jumpTotalTime;
    private readonly MoverPolyline m_path = new();
    private Vector3 m_lastPosition;
    private string m_autoRotChildName = "";
    private Transform? m_autoRotTransform;
    private byte m_curMapPointType;
    private MapPointTypeChange? m_mapPointTypeChange;
    private bool m_autoRot;

    /// <summary>Whether <see cref="Move()"/> and <see cref="MoveTo(Vector3[])"/> turn the rotating object.</summary>
    public bool isAutoRotation;

    private float m_lastTime;
    private float m_deltaTime;

    private INavMapQueries? m_map;

    /// <summary>The map whose cells are reported; the process-wide <see cref="MapManager"/> unless a test sets another.</summary>
    internal INavMapQueries Map
    {
        get => m_map ??= MapManager.GetInstance();
        set => m_map = value;
    }

    internal MoveType State => m_moveType;

    internal int PointCount => m_path.Count;

    internal Vector3 PathPoint(int index) => m_path[index];

    /// <summary>Appends a point; the first one pushed stores the start too: the position, or the target of a jump
    /// in flight.</summary>
    public void PushPoint(Vector3 pos)
    {
        if (!m_path.Push(WalkStart, pos))
            Debug.LogError(FullPathText);
    }

    /// <summary>Removes the last point; the argument is not used.</summary>
    public void PopPoint(Vector3 pos) => m_path.Pop();

    public void CleanupPoint() => m_path.Clear();

    /// <summary>
    /// Walks the pushed polyline at <paramref name="speed"/>. Nothing happens without points; a polyline that does not
    /// start where the walk must start is dropped. The end callback of a move under way is called as cut off. During
    /// a jump the walk waits for the landing.
    /// </summary>
    public void MoveEx(float speed, bool isAutoRot, MoveCallBack? callback)
    {
        if (m_path.Count == 0)
            return;
        if (m_path[0] != WalkStart)
        {
            m_path.Clear();
            return;
        }
        EndMove(true);
        m_lastPosition = transform.position;
        m_speed = speed;
        m_autoRot = isAutoRot;
        m_endCallback = callback;
        m_path.BeginWalk();
        if (m_moveType != MoveType.Jump)
            m_moveType = MoveType.Move;
    }

    public void Move() => MoveEx(m_defSpeed, isAutoRotation, m_defEndCallback);

    /// <summary>Walks through the last four of <paramref name="points"/> (earlier ones are dropped).</summary>
    public void MoveToEx(Vector3[]? points, float speed, bool autoRot, MoveCallBack? callback)
    {
        m_path.Clear();
        if (points != null)
        {
            Vector3 start = WalkStart;
            for (int i = Math.Max(0, points.Length - (MoverPolyline.Capacity - 1)); i < points.Length; i++)
                m_path.Push(start, points[i]);
        }
        MoveEx(speed, autoRot, callback);
    }

    public void MoveTo(Vector3[]? points) => MoveToEx(points, m_defSpeed, isAutoRotation, m_defEndCallback);

    /// <summary>
    /// Jumps to <paramref name="pos"/> along an arc <paramref name="hight"/> units above the take-off height, at
    /// <paramref name="speed"/> units per second over the ground. A jump in flight is cut off on its target, and the
    /// move under way ends as cut off. <paramref name="autoRot"/> is not used: the jump faces its direction when the
    /// last walk turned the object.
    /// </summary>
    public void JumpEX(Vector3 pos, float speed, float hight, bool autoRot, MoveCallBack? callback)
    {
        Transform t = transform;
        if (m_moveType == MoveType.Jump)
        {
            t.position = m_jumpTarget;
            m_lastPosition = m_jumpTarget;
            m_moveType = MoveType.JumpEnd;
            EndJump(true);
        }
        EndMove(true);
        m_path.Clear();

        Vector3 position = t.position;
        float distance = Vector3.Distance(position, pos);
        m_jumpTarget = pos;
        m_jumpSpeed = speed;
        m_jumpDirection = (pos - position).normalized;
        m_jumpTotalTime = speed > 0f ? distance / speed : 0f;
        if (!(speed > 0f) && distance > 0f)
            Debug.LogWarning("FacilityMoveTo.JumpEX: a jump needs a speed above 0; it lands at once");
        float half = m_jumpTotalTime / 2f;
        if (half > 0f)
        {
            m_jumpUpForce = -2f * hight / (half * half);
            m_jumpUpSpeed = -half * m_jumpUpForce;
        }
        else
        {
            // No flight: the landing on the next frame puts the object on the target.
            m_jumpUpForce = 0f;
            m_jumpUpSpeed = 0f;
        }
        if (m_autoRot && (m_jumpDirection.x != 0f || m_jumpDirection.z != 0f))
            RotationObject.rotation = Quaternion.LookRotation(m_jumpDirection);
        m_jumpCallback = callback;
        m_moveType = MoveType.Jump;
    }

    public void Jump(Vector3 pos, float speed, float hight) => JumpEX(pos, speed, hight, false, m_defEndCallback);

    /// <summary>Ends a jump in flight on its target and the current move, both as cut off.</summary>
    public void StopMove()
    {
        if (m_moveType == MoveType.Jump)
        {
            transform.position = m_jumpTarget;
            m_lastPosition = m_jumpTarget;
            m_moveType = MoveType.Stand;
            EndJump(true);
        }
        MoveCallBack? callback = m_endCallback;
        m_endCallback = null;
        m_path.Clear();
        m_moveType = MoveType.Stand;
        Call(callback, true);
    }

    /// <summary>The speed of later walks; the walk under way keeps its own.</summary>
    public void SetSpeed(float speed) => m_defSpeed = speed;

    public void SetEndMoveCallBack(MoveCallBack? callback) => m_defEndCallback = callback;

    public void SetAutoRotation(bool autoRot) => SetAutoRotation(autoRot, "");

    /// <summary>Sets the turning default and the child that turns (empty: the one held, else the object itself).</summary>
    public void SetAutoRotation(bool autoRot, string? child)
    {
        isAutoRotation = autoRot;
        m_autoRotChildName = child ?? "";
        if (isActiveAndEnabled)
            ResolveRotationObject();
    }

    /// <summary>Stores the cell-change callback and reports the current cell when it differs from the last one
    /// reported.</summary>
    public void SetMapPointTypeChangeCallBack(MapPointTypeChange? callBack)
    {
        m_mapPointTypeChange = callBack;
        CheckMoveType();
    }

    /// <summary>Reports the cell type under the mover when it changed.</summary>
    public void CheckMoveType()
    {
        Map.GetMapPointType(transform.position, out byte grid, out _);
        if (grid == m_curMapPointType)
            return;
        m_curMapPointType = grid;
        m_mapPointTypeChange?.Invoke(grid);
    }

    /// <summary>Stops where the mover is without calling any callback, and forgets the path and the callbacks.</summary>
    public void Clear()
    {
        m_moveType = MoveType.Stand;
        m_defEndCallback = null;
        m_endCallback = null;
        m_jumpCallback = null;
        m_path.Clear();
    }

    private void Awake()
    {
        m_lastTime = Time.realtimeSinceStartup;
    }

    private void Start() => ResolveRotationObject();

    private void Update() => Step();

    /// <summary>One frame on the real-time clock.</summary>
    internal void Step()
    {
        float now = Time.realtimeSinceStartup;
        m_deltaTime = now - m_lastTime;
        m_lastTime = now;
        float dt = m_deltaTime > 0f ? m_deltaTime : 0f;
        switch (m_moveType)
        {
            case MoveType.Jump:
                StepJump(dt);
                break;
            case MoveType.Move:
            case MoveType.JumpEnd:
                StepWalk(dt);
                break;
        }
    }

    private Vector3 WalkStart => m_moveType == MoveType.Jump ? m_jumpTarget : transform.position;

    private Transform RotationObject => m_autoRotTransform != null ? m_autoRotTransform : transform;

    private void StepJump(float dt)
    {
        Transform t = transform;
        m_jumpTotalTime -= dt;
        if (m_jumpTotalTime > 0f)
        {
            t.position += new Vector3(m_jumpDirection.x * m_jumpSpeed * dt,
                m_jumpUpSpeed * dt + 0.5f * m_jumpUpForce * dt * dt,
                m_jumpDirection.z * m_jumpSpeed * dt);
            m_jumpUpSpeed += m_jumpUpForce * dt;
            return;
        }
        t.position = m_jumpTarget;
        m_lastPosition = m_jumpTarget;
        EndJump(false);
        if (m_moveType != MoveType.Jump)
            return; // the jump callback cut this landing short (StopMove, Clear)
        if (m_path.Count > 0 && m_path[0] == t.position)
        {
            m_path.BeginWalk();
            m_moveType = MoveType.Move;
            return;
        }
        m_path.Clear();
        m_moveType = MoveType.Stand;
        EndMove(false);
    }

    private void StepWalk(float dt)
    {
        Transform t = transform;
        if (t.position != m_lastPosition)
        {
            m_path.Clear();
            m_moveType = MoveType.Stand;
            EndMove(true);
            return;
        }
        if (m_moveType == MoveType.JumpEnd)
            return;
        float step = m_speed > 0f ? dt * m_speed : 0f;
        if (!m_path.Advance(step, out Vector3 position, out Vector3 direction))
        {
            t.position = position;
            CheckMoveType();
            m_path.Clear();
            m_moveType = MoveType.Stand;
            EndMove(false);
            return;
        }
        t.position = position;
        CheckMoveType();
        if (m_autoRot && direction.sqrMagnitude >= 1e-10f)
        {
            Transform turning = RotationObject;
            turning.rotation = Quaternion.Lerp(turning.rotation, Quaternion.LookRotation(direction), m_deltaTime * global::Client.MoveTo.TurnRate);
        }
        m_lastPosition = t.position;
    }

    private void ResolveRotationObject()
    {
        Transform? child = string.IsNullOrEmpty(m_autoRotChildName) ? null : transform.Find(m_autoRotChildName);
        if (child != null)
            m_autoRotTransform = child;
        else if (m_autoRotTransform == null)
            m_autoRotTransform = transform;
    }

    // Takes the move's end callback, drops it and calls it.
    private void EndMove(bool isBreak)
    {
        MoveCallBack? callback = m_endCallback;
        m_endCallback = null;
        Call(callback, isBreak);
    }

    private void EndJump(bool isBreak)
    {
        MoveCallBack? callback = m_jumpCallback;
        m_jumpCallback = null;
        Call(callback, isBreak);
    }

    private void Call(MoveCallBack? callback, bool isBreak)
    {
        if (callback == null)
            return;
        Vector3 position = transform.position;
        Map.GetMapPointType(position, out byte grid, out byte gridEX);
        callback(position, grid, gridEX, isBreak);
    }
}
