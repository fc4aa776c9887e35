using Engine;

namespace Client;

/// <summary>
/// Walks a character along nav-mesh paths. A script gives a target (<see cref="Move"/>, <see cref="MoveEx"/>)
/// or a joystick direction (<see cref="Raycast"/>); the per-frame step walks the path's corners at the agent's
/// speed and applies the map's cell rules at every placement: a blocked cell (252) ends the move where the agent
/// stands, stepping into another region (253) ends it on the region's first cell, and a jump cell (254) starts
/// its connection, whose hops fly on arcs the script supplies hop by hop through <see cref="JumpAction"/>.
/// <see cref="Jump"/> and <see cref="JumpToPoint"/> are free jumps.
/// <para>
/// Reports, delivered synchronously: the frame report (walking progress every <c>m_frameLength</c> units and
/// every jump phase, by code), the end report (once per move; <c>isBreak</c> true when the move was cut off),
/// the jump report of a free jump, the cell-change report and the path report. The callbacks of a move are
/// cleared before its end report, so a script may start the next move from inside it.
/// </para>
/// <para>
/// The path report hands out the agent's own 256-float buffer, not a copy: its first <c>pathPontLength</c>
/// floats are valid until the agent plans again, so a script that keeps the path must copy it.
/// </para>
/// </summary>
public partial class RecastNavAgent : ScriptBehaviour
{
    /// <summary>The agent's states; the same numbers are the codes of the frame and jump reports.</summary>
    public enum MoveType
    {
        Stand = 1,
        Move = 2,
        Raycast = 4,
        Turn = 5,
        Jump = 6,
        JumpStart = 7,
        JumpEnd = 8,
        JumpReadyUp = 9,
        JumpUp = 10,
        JumpReadyDown = 11,
        JumpDown = 12,
        JumpReady = 13,
        JumpHigh = 16,
    }

    public delegate void EndMoveCallBack(Vector3 pos, float distance, int gridType, int gridEXType, bool isBreak);

    public delegate void FrameMoveCallBack(Vector3 pos, float distance, int gridType, int gridEXType, int moveType);

    public delegate void MapPointTypeChange(int gridType, int gridEXType);

    public delegate void MoveDataCallBack(float[] pathPoint, int pathPontLength, float totalLength);

    internal const string RaycastFailedText = "Raycast faild";
    internal const string MoveExTypeText = "MoveEx的移动类型必须是Move（2）或者Raycast（4）";

    private const int PathBufferSize = 256;
    private const float CastLength = 20000f;
    private const float TurnRate = 6.2831855f;
    private const float SampleStep = 50f;
    private const float ArrivalDistance = 5f;
    private const float JumpLandingReach = 10f;
    private const double SameCastDot = 0.995;

    private MoveType m_moveType = MoveType.Stand;
    private MoveType m_lastType = MoveType.Stand;
    private int m_lastPathPoint;
    private float m_lastPtDistance;
    private float m_movedDistance;
    private float m_awaydistance;
    private Vector3 m_lastPosition;
    private Vector3 m_target;
    private Vector3 m_lastRycDirt;
    private EndMoveCallBack? m_endMoveCallBack;
    private FrameMoveCallBack? m_frameMoveCallBack;
    private FrameMoveCallBack? m_jumpCallBack;
    private int m_jumpIndex;
    private int m_jumpMutex;
    private int m_jumpCount;
    private JumpInfo? m_jumpInfo;
    private bool m_isJumping;
    private float m_jumpSpeed = 600f;
    private float m_jumpUpSpeed;
    private float m_jumpUpForce;
    private float m_jumpHighTime;
    private float m_jumpUpWait;
    private float m_jumpDownWait;
    private bool m_isJumpUp;
    private float m_jumpWaitTime;
    private float m_jumpDistance;
    private Vector3 m_jumpTargetPosition;
    private float m_jumpTargetDistance;
    private float m_jumpTotalTime;
    private Vector3 m_jumpTargetDict;
    private bool m_jumpToStop;
    private float m_pathLength;
    private int m_pathPointSize;
    private readonly float[] m_pathPoints = new float[PathBufferSize];
    private float m_framemoved;
    private float m_frameLength = 100f;
    private float m_defSpeed = 300f;
    private float m_speed = 300f;
    private bool m_autoRot;

    /// <summary>The value <see cref="Move"/>, <see cref="Raycast"/> and <see cref="UpdateMovePoint"/> copy into the
    /// move's own turning flag.</summary>
    public bool isAutoRotation;

    /// <summary>Path of the child object to turn; empty for the agent's own object. Read on the first frame.</summary>
    public string m_autoRotChildName = "";

    /// <summary>The object that is turned, resolved on the first frame.</summary>
    public Transform? m_autoRotTransform;

    private MapPointTypeChange? m_mapPointTypeChange;
    private byte m_gridByte;
    private byte m_gridEXByte;

    private INavMapQueries? m_map;

    /// <summary>The map the agent walks on; the process-wide <see cref="MapManager"/> unless a test sets another.</summary>
    internal INavMapQueries Map
    {
        get => m_map ??= MapManager.GetInstance();
        set => m_map = value;
    }

    /// <summary>The current state as its number.</summary>
    public int GetMoveType() => (int)m_moveType;

    public bool IsJumping => m_isJumping;

    /// <summary>The cell type and extra byte of the agent's current cell, as last read.</summary>
    public (byte Grid, byte GridEX) CellBytes => (m_gridByte, m_gridEXByte);

    public void SetSpeed(float speed)
    {
        m_defSpeed = speed;
        m_speed = speed;
    }

    public void SetFrameLength(float frameLength) => m_frameLength = frameLength;

    public void SetAutoRotation(bool autoRot) => SetAutoRotation(autoRot, "");

    public void SetAutoRotation(bool autoRot, string? child)
    {
        isAutoRotation = autoRot;
        m_autoRotChildName = child ?? "";
    }

    /// <summary>Stores the cell-change report and, when it is set and the agent's cell is not (0, 0), calls it at
    /// once with the agent's cell.</summary>
    public void SetMapPointTypeChangeCallBack(MapPointTypeChange? callBack)
    {
        m_mapPointTypeChange = callBack;
        if (callBack != null && (m_gridByte != 0 || m_gridEXByte != 0))
            callBack(m_gridByte, m_gridEXByte);
    }

    public bool Move(Vector3 target, float awaydistance) => Move(target, awaydistance, null, null, null);

    public bool Move(Vector3 target, float awaydistance, EndMoveCallBack? endcallback) =>
        Move(target, awaydistance, endcallback, null, null);

    public bool Move(Vector3 target, float awaydistance, EndMoveCallBack? endcallback, FrameMoveCallBack? framecallback) =>
        Move(target, awaydistance, endcallback, framecallback, null);

    /// <summary>
    /// Walks to <paramref name="target"/> along the nav mesh, stopping <paramref name="awaydistance"/> before the
    /// end of the path; a target on a jump cell walks to the end of its connection instead. Without a path it
    /// walks straight as far as the mesh lets it; false (after logging "Raycast faild") when not even that
    /// starts, and while a jump is under way.
    /// </summary>
    public bool Move(Vector3 target, float awaydistance, EndMoveCallBack? endcallback, FrameMoveCallBack? framecallback,
        MoveDataCallBack? dataCallBack)
    {
        if (m_isJumping)
            return false;
        EndCutOff();
        m_target = target;
        Map.GetMapPointType(target, out byte g, out byte x);
        if (g == MapManager.JumpType && x != 0 && TryGetConnection(x, out JumpInfo? info)
            && info.TryGetLastPosition(out Vector3 last))
            m_target = last;

        if (PlanPath(m_target) == 0 && !CastPath(m_target, ref awaydistance))
            return false;
        DropLastCornerFor(ref awaydistance);
        BeginMove(awaydistance, m_defSpeed, isAutoRotation, endcallback, framecallback);
        dataCallBack?.Invoke(m_pathPoints, m_pathPointSize, m_pathLength - m_awaydistance);
        return true;
    }

    public bool MoveEx(Vector3 target, float awaydistance, int type, float speed, bool antoRot) =>
        MoveEx(target, awaydistance, type, speed, antoRot, null, null, null);

    public bool MoveEx(Vector3 target, float awaydistance, int type, float speed, bool antoRot, EndMoveCallBack? endcallback) =>
        MoveEx(target, awaydistance, type, speed, antoRot, endcallback, null, null);

    public bool MoveEx(Vector3 target, float awaydistance, int type, float speed, bool antoRot, EndMoveCallBack? endcallback,
        FrameMoveCallBack? framecallback) =>
        MoveEx(target, awaydistance, type, speed, antoRot, endcallback, framecallback, null);

    /// <summary>
    /// <see cref="Move"/> with its own speed and turning, and a choice of path (type 2) or straight walk (type 4);
    /// no redirection for jump cells. Another type logs an error and changes nothing.
    /// </summary>
    public bool MoveEx(Vector3 target, float awaydistance, int type, float speed, bool antoRot, EndMoveCallBack? endcallback,
        FrameMoveCallBack? framecallback, MoveDataCallBack? dataCallBack)
    {
        if (m_isJumping)
            return false;
        if (type != (int)MoveType.Move && type != (int)MoveType.Raycast)
        {
            Debug.LogError(MoveExTypeText);
            return false;
        }
        EndCutOff();
        m_target = target;
        bool planned = type == (int)MoveType.Move && PlanPath(m_target) != 0;
        if (!planned && !CastPath(m_target, ref awaydistance))
            return false;
        DropLastCornerFor(ref awaydistance);
        BeginMove(awaydistance, speed, antoRot, endcallback, framecallback);
        dataCallBack?.Invoke(m_pathPoints, m_pathPointSize, m_pathLength - m_awaydistance);
        return true;
    }

    public bool Raycast(Vector3 direction) => Raycast(direction, null, null);

    public bool Raycast(Vector3 direction, EndMoveCallBack? endcallback) => Raycast(direction, endcallback, null);

    /// <summary>
    /// Walks straight along <paramref name="direction"/> until the nav mesh stops it (joystick control). A
    /// direction within the 0.995 dot of the current cast keeps that cast and its callbacks and returns true.
    /// False when the cast cannot start (the agent then stands) and while a jump is under way.
    /// </summary>
    public bool Raycast(Vector3 direction, EndMoveCallBack? endcallback, FrameMoveCallBack? framecallback)
    {
        if (m_isJumping)
            return false;
        Vector3 dir = direction.normalized;
        if (m_moveType == MoveType.Raycast
            && (double)dir.x * m_lastRycDirt.x + (double)dir.y * m_lastRycDirt.y + (double)dir.z * m_lastRycDirt.z > SameCastDot)
            return true;
        EndCutOff();
        m_lastRycDirt = dir;
        Vector3 position = transform.position;
        if (!Map.Raycast(position, position + dir * CastLength, out Vector3 hit))
            return false;
        SetTwoCorners(position, hit);
        m_awaydistance = 0f;
        ResetCounters();
        m_jumpMutex = 0;
        m_moveType = MoveType.Raycast;
        m_speed = m_defSpeed;
        m_autoRot = isAutoRotation;
        m_lastPosition = position;
        m_endMoveCallBack = endcallback;
        m_frameMoveCallBack = framecallback;
        m_jumpCallBack = null;
        return true;
    }

    /// <summary>
    /// While walking a path, re-plans toward a target that moved by 1 unit or more in x or z; the walk starts
    /// again from the agent's position along the new path, with the same callbacks.
    /// </summary>
    public void UpdateMovePoint(Vector3 target)
    {
        if (m_moveType != MoveType.Move)
            return;
        if (MathF.Abs(target.x - m_target.x) < 1f && MathF.Abs(target.z - m_target.z) < 1f)
            return;
        m_target = target;
        PlanPath(target);
        ResetCounters();
        m_speed = m_defSpeed;
        m_autoRot = isAutoRotation;
        m_lastPosition = transform.position;
    }

    /// <summary>Ends the current move as cut off; during a jump, marks the jump to end the move when it lands.</summary>
    public void StopMove()
    {
        if (m_isJumping)
            m_jumpToStop = true;
        else
            EndCutOff();
    }

    /// <summary>
    /// Puts the agent at <paramref name="pos"/> without cell rules, ending any move (and a jump under way) as cut
    /// off, with a cell-change report when the cell differs.
    /// </summary>
    public void SetPosition(Vector3 pos)
    {
        transform.position = pos;
        Map.GetMapPointType(pos, out byte g, out byte x);
        if (m_isJumping)
        {
            m_frameMoveCallBack?.Invoke(pos, 0f, m_jumpCount > 0 && m_jumpInfo != null ? m_jumpInfo.jumpId : 0, 0,
                (int)MoveType.JumpEnd);
            m_isJumping = false;
        }
        NoteCell(g, x, always: false);
        EndMove(transform.position, m_framemoved, g, x, true);
    }

    /// <summary>Puts the agent at <paramref name="pos"/> and plans again from there; the next step re-plans once
    /// more and ends the move when nothing is left to walk.</summary>
    public void ResetPath(Vector3 pos)
    {
        transform.position = pos;
        Replan();
    }

    private void Start()
    {
        Transform? child = string.IsNullOrEmpty(m_autoRotChildName) ? null : transform.Find(m_autoRotChildName);
        m_autoRotTransform = child != null ? child : transform;
    }

    private void Update() => Step(Time.deltaTime);

    private Transform RotationObject => m_autoRotTransform != null ? m_autoRotTransform : transform;

    // ---- path planning ----

    // Plans a path from the agent to the target into the buffer; a count below 8 floats (fewer than two
    // corners) is no path. Returns the count.
    private int PlanPath(Vector3 target)
    {
        m_pathPointSize = PathBufferSize;
        m_pathLength = Map.FindPath(transform.position, target, m_pathPoints, ref m_pathPointSize);
        if (m_pathPointSize < 8)
        {
            m_pathPointSize = 0;
            m_pathLength = 0f;
        }
        return m_pathPointSize;
    }

    // The straight-walk fallback of a move: two corners to where the cast gets; false (logged) when it cannot start.
    private bool CastPath(Vector3 target, ref float awaydistance)
    {
        Vector3 position = transform.position;
        if (!Map.Raycast(position, target, out Vector3 hit))
        {
            Debug.Log(RaycastFailedText);
            return false;
        }
        SetTwoCorners(position, hit);
        awaydistance = 0f;
        return true;
    }

    // With three or more corners and an awaydistance beyond the last segment, the walk ends on the corner before.
    private void DropLastCornerFor(ref float awaydistance)
    {
        if (m_pathPointSize > 8 && awaydistance > m_pathPoints[m_pathPointSize - 8 + 3])
        {
            m_pathPoints[m_pathPointSize - 8 + 3] = 0f;
            m_pathPointSize -= 4;
            awaydistance = 0f;
        }
    }

    private void BeginMove(float awaydistance, float speed, bool autoRot, EndMoveCallBack? endcallback,
        FrameMoveCallBack? framecallback)
    {
        m_awaydistance = awaydistance;
        ResetCounters();
        m_jumpMutex = 0;
        if (m_moveType != MoveType.Jump)
            m_moveType = MoveType.Move;
        m_speed = speed;
        m_autoRot = autoRot;
        m_lastPosition = transform.position;
        m_endMoveCallBack = endcallback;
        m_frameMoveCallBack = framecallback;
        m_jumpCallBack = null;
    }

    private void SetTwoCorners(Vector3 from, Vector3 to)
    {
        float distance = Vector3.Distance(from, to);
        float[] p = m_pathPoints;
        p[0] = from.x;
        p[1] = from.y;
        p[2] = from.z;
        p[3] = distance;
        p[4] = to.x;
        p[5] = to.y;
        p[6] = to.z;
        p[7] = 0f;
        m_pathPointSize = 8;
        m_pathLength = distance;
    }

    private void ResetCounters()
    {
        m_lastPathPoint = 0;
        m_lastPtDistance = 0f;
        m_movedDistance = 0f;
    }

    // Plans again from where the agent is; returns the distance walkable before the first jump cell, in 50-unit
    // samples (0 in a straight walk and in any other state).
    private float Replan()
    {
        Vector3 position = transform.position;
        if (m_moveType == MoveType.Raycast)
        {
            if (!Map.Raycast(position, position + m_lastRycDirt * CastLength, out Vector3 hit))
                hit = position;
            SetTwoCorners(position, hit);
            ResetCounters();
            return 0f;
        }
        if (m_moveType != MoveType.Move)
            return 0f;
        PlanPath(m_target);
        ResetCounters();
        if (m_pathPointSize < 8)
            return 0f;

        float[] p = m_pathPoints;
        int previous = 255;
        float result = 0f;
        for (int i = 0; i + 4 < m_pathPointSize; i += 4)
        {
            var from = new Vector3(p[i], p[i + 1], p[i + 2]);
            var to = new Vector3(p[i + 4], p[i + 5], p[i + 6]);
            float length = p[i + 3];
            if (!(length > 0f))
                continue;
            Vector3 unit = (to - from).normalized;
            for (float m = 0f; m < length; m += SampleStep)
            {
                Map.GetMapPointType(from + unit * m, out byte type, out _);
                if (type == previous)
                    result += SampleStep;
                else if (type == MapManager.JumpType)
                    return result;
                else
                    previous = type;
            }
        }
        return result;
    }

    // ---- ending a move and reports ----

    private void EndMove(Vector3 pos, float distance, int gridType, int gridEXType, bool isBreak)
    {
        EndMoveCallBack? callback = m_endMoveCallBack;
        m_framemoved = 0f;
        m_lastPtDistance = 0f;
        m_moveType = MoveType.Stand;
        m_jumpMutex = 0;
        m_jumpToStop = false;
        m_endMoveCallBack = null;
        m_frameMoveCallBack = null;
        callback?.Invoke(pos, distance, gridType, gridEXType, isBreak);
    }

    private void EndCutOff() => EndMove(transform.position, m_framemoved, m_gridByte, m_gridEXByte, true);

    private void Frame(MoveType code, Vector3 pos, float distance, int gridType, int gridEXType) =>
        m_frameMoveCallBack?.Invoke(pos, distance, gridType, gridEXType, (int)code);

    // Stores the cell as the agent's; the cell-change report goes when it differs, or always when asked.
    private void NoteCell(byte g, byte x, bool always)
    {
        bool changed = g != m_gridByte || x != m_gridEXByte;
        m_gridByte = g;
        m_gridEXByte = x;
        if (changed || always)
            m_mapPointTypeChange?.Invoke(g, x);
    }

    private bool TryGetConnection(byte key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out JumpInfo? info) =>
        Map.GetOffConnection(key, out info) && info != null && info.positions is { Length: > 0 };
}
