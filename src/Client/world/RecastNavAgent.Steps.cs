using Engine;

namespace Client;

// The per-frame step of the agent: walking, placing with the cell rules, and the jumps.
public partial class RecastNavAgent
{
    // A step that lands a jump runs again at once in the same frame; this bounds those reruns.
    private const int MaxRerunsPerFrame = 8;

    /// <summary>
    /// Starts a free jump of <paramref name="distance"/> along the rotation object's forward direction, landing
    /// where a path ends within 10 units of that point, or else where a straight walk toward it stops. False while
    /// a jump is under way, and (after logging "Raycast faild") when no straight walk starts; the current move has
    /// then been ended and the agent stands.
    /// </summary>
    public bool Jump(float distance, float time, float hight, float center, float upWait, float downWait,
        FrameMoveCallBack? jumpcallback)
    {
        if (m_isJumping)
            return false;
        EndCutOff();
        m_jumpTargetDistance = distance;
        m_jumpTargetDict = (RotationObject.rotation * Vector3.forward).normalized;
        Vector3 landing = transform.position + m_jumpTargetDict * distance;
        return StartFreeJump(landing, time, hight, center, upWait, downWait, jumpcallback, turn: false);
    }

    /// <summary><see cref="Jump"/> toward a point: the flight heads horizontally for <paramref name="targetPos"/>,
    /// and with <see cref="isAutoRotation"/> the rotation object turns that way at once.</summary>
    public bool JumpToPoint(Vector3 targetPos, float time, float hight, float center, float upWait, float downWait,
        FrameMoveCallBack? jumpcallback)
    {
        if (m_isJumping)
            return false;
        EndCutOff();
        Vector3 position = transform.position;
        m_jumpTargetDistance = Vector3.Distance(position, targetPos);
        m_jumpTargetDict = Horizontal(targetPos - position);
        return StartFreeJump(targetPos, time, hight, center, upWait, downWait, jumpcallback, turn: isAutoRotation);
    }

    /// <summary>The script's answer to report 9: the landing point and arc of the coming hop. Ignored at any other
    /// time.</summary>
    public void JumpAction(Vector3 pos, float time, float hight, float center, float upWait, float downWait)
    {
        if (m_moveType != MoveType.JumpReadyUp)
            return;
        Vector3 position = transform.position;
        m_jumpTargetPosition = pos;
        m_jumpTargetDistance = Vector3.Distance(position, pos);
        m_jumpTargetDict = Horizontal(pos - position);
        m_jumpUpWait = upWait;
        m_jumpDownWait = downWait;
        SetArc(time, hight, center);
    }

    /// <summary>One frame of the agent with the frame time <paramref name="dt"/>.</summary>
    internal void Step(float dt)
    {
        for (int run = 0; run < MaxRerunsPerFrame; run++)
        {
            if (!StepOnce(dt))
                return;
        }
    }

    // One pass of the step; true when it must run again at once (a jump phase that ends in this frame).
    private bool StepOnce(float dt)
    {
        switch (m_moveType)
        {
            case MoveType.Stand:
                return false;
            case MoveType.JumpReadyUp:
                AimAtWaypoint();
                Frame(MoveType.JumpReadyUp, transform.position, 0f, m_jumpIndex, 0);
                if (m_moveType != MoveType.JumpReadyUp)
                    return false;
                m_moveType = MoveType.JumpUp;
                m_jumpWaitTime = m_jumpUpWait;
                if (m_autoRot && m_jumpTargetDict != Vector3.zero)
                    RotationObject.rotation = Quaternion.LookRotation(m_jumpTargetDict, Vector3.up);
                break;
            case MoveType.JumpReadyDown:
                Map.GetMapPointType(transform.position, out m_gridByte, out m_gridEXByte);
                Frame(MoveType.JumpReadyDown, transform.position, 0f, m_gridByte, m_gridEXByte);
                if (m_jumpCount == 0)
                    m_jumpCallBack?.Invoke(transform.position, 0f, m_gridByte, m_gridEXByte, (int)MoveType.JumpReadyDown);
                if (m_moveType != MoveType.JumpReadyDown)
                    return false;
                m_moveType = MoveType.JumpDown;
                m_jumpWaitTime = m_jumpDownWait;
                break;
        }

        // The waits belong to the jump phases; a wait cut short by SetPosition must not hold up a later walk.
        if (m_jumpWaitTime > 0.001f && m_moveType is MoveType.Jump or MoveType.JumpUp or MoveType.JumpDown)
        {
            m_jumpWaitTime -= dt;
            return false;
        }

        switch (m_moveType)
        {
            case MoveType.Jump:
                Fly(dt);
                return false;
            case MoveType.JumpDown:
                FinishHop();
                return true;
            case MoveType.JumpUp:
                Frame(MoveType.JumpUp, m_jumpTargetPosition, m_jumpTargetDistance, m_jumpIndex, 0);
                if (m_moveType != MoveType.JumpUp)
                    return false;
                m_moveType = MoveType.Jump;
                Fly(dt);
                return false;
            case MoveType.Move:
            case MoveType.Raycast:
                Walk(dt);
                return false;
            default:
                return false;
        }
    }

    // ---- walking ----

    private void Walk(float dt)
    {
        Vector3 position = transform.position;
        if (position != m_lastPosition && Replan() == 0f)
        {
            EndMove(position, m_framemoved, m_gridByte, m_gridEXByte, false);
            return;
        }

        float[] p = m_pathPoints;
        int i = 4 * m_lastPathPoint;
        Vector3 dir = m_pathPointSize >= i + 8 ? new Vector3(p[i + 4] - p[i], 0f, p[i + 6] - p[i + 2]) : Vector3.zero;
        if (m_movedDistance >= m_pathLength - m_awaydistance || m_pathPointSize < i + 8)
        {
            Place(transform.position, dir, isEnd: true, dt);
            return;
        }

        float step = dt * m_speed;
        m_movedDistance += step;
        while (m_movedDistance >= m_lastPtDistance + p[i + 3])
        {
            var next = new Vector3(p[i + 4], p[i + 5], p[i + 6]);
            if (m_moveType == MoveType.Raycast)
            {
                Place(next, m_lastRycDirt, isEnd: false, dt);
                return;
            }
            if (i + 8 >= m_pathPointSize)
            {
                Place(next, dir, isEnd: true, dt);
                return;
            }
            m_lastPtDistance += p[i + 3];
            m_lastPathPoint++;
            dir = new Vector3(p[i + 8] - p[i + 4], 0f, p[i + 10] - p[i + 6]);
            i += 4;
        }

        var corner = new Vector3(p[i], p[i + 1], p[i + 2]);
        Vector3 pos = corner + dir * ((m_movedDistance - m_lastPtDistance) / p[i + 3]);
        if (m_movedDistance >= m_pathLength - m_awaydistance)
        {
            Place(pos, dir, isEnd: true, dt);
            return;
        }
        Place(pos, dir, isEnd: false, dt);
        if (m_moveType is MoveType.Stand or MoveType.JumpReadyUp)
            return;

        m_framemoved += step;
        if (m_framemoved > m_frameLength)
        {
            Frame(m_moveType, transform.position, m_framemoved, m_gridByte, m_gridEXByte);
            m_framemoved = 0f;
        }
    }

    // Places the agent at pos facing dir, with the cell rules: a region other than the agent's stops it there, a
    // jump cell starts its connection (unless it is the one barred), a blocked cell keeps it where it is.
    private void Place(Vector3 pos, Vector3 dir, bool isEnd, float dt)
    {
        Transform turned = RotationObject;
        Quaternion facing = dir != Vector3.zero ? Quaternion.LookRotation(dir, Vector3.up) : turned.rotation;
        Map.GetMapPointType(pos, out byte g, out byte x);

        if (g == MapManager.RegionType && x != 0 && !(m_gridByte == g && m_gridEXByte == x))
        {
            transform.position = pos;
            m_lastPosition = pos;
            m_gridByte = g;
            m_gridEXByte = x;
            EndMove(pos, m_framemoved, g, x, true);
            return;
        }
        if (g == MapManager.JumpType && x != 0 && TryGetConnection(x, out JumpInfo? info))
        {
            if (m_jumpMutex == info.jumpId)
            {
                EndMove(transform.position, m_framemoved, m_gridByte, m_gridEXByte, false);
                return;
            }
            transform.position = pos;
            StartConnection(info, g, x, isEnd, recordState: true);
            return;
        }
        if (g == MapManager.BlockedType)
        {
            EndMove(transform.position, m_framemoved, g, x, true);
            return;
        }

        transform.position = pos;
        m_lastPosition = pos;
        NoteCell(g, x, always: false);
        if (isEnd)
        {
            if (m_autoRot)
                turned.rotation = facing;
            EndMove(pos, m_framemoved, g, x, false);
        }
        else if (m_autoRot)
        {
            turned.rotation = Quaternion.Slerp(turned.rotation, facing, dt * TurnRate);
        }
    }

    // ---- jumps ----

    // Starts a connection from the agent's position. recordState keeps the walking state to return to after
    // landing; a connection chained at a landing keeps the one recorded when the first connection started.
    private void StartConnection(JumpInfo info, byte g, byte x, bool isEnd, bool recordState)
    {
        info.TryGetLastPosition(out Vector3 last);
        m_isJumping = true;
        m_jumpInfo = info;
        m_jumpIndex = 0;
        m_jumpCount = info.positions!.Length;
        m_jumpWaitTime = 0f;
        m_jumpDistance = 0f;
        if (recordState)
            m_lastType = m_moveType;
        m_moveType = MoveType.JumpReadyUp;
        m_jumpMutex = info.jumpMutex;
        m_gridByte = g;
        m_gridEXByte = x;
        Frame(MoveType.JumpStart, last, 0f, info.jumpId, 0);
        m_jumpToStop = isEnd;
        m_framemoved = 0f;
        m_lastPtDistance = 0f;
        m_lastPosition = last;
    }

    // Before report 9: aims the coming hop at the connection's own waypoint with its time, height and centre, so
    // that a hop the scripts leave unanswered (a joystick walk gives no frame callback) still lands where the
    // connection goes, instead of on a landing point never set (the world origin) or the previous hop's.
    // The script's JumpAction during the report replaces these values.
    private void AimAtWaypoint()
    {
        JumpPos[]? hops = m_jumpInfo?.positions;
        if (hops == null || m_jumpIndex < 0 || m_jumpIndex >= hops.Length)
            return;
        JumpPos hop = hops[m_jumpIndex];
        Vector3 position = transform.position;
        var pos = new Vector3(hop.x, hop.y, hop.z);
        m_jumpTargetPosition = pos;
        m_jumpTargetDistance = Vector3.Distance(position, pos);
        m_jumpTargetDict = Horizontal(pos - position);
        SetArc(hop.t, hop.h, hop.c);
    }

    private bool StartFreeJump(Vector3 landing, float time, float hight, float center, float upWait, float downWait,
        FrameMoveCallBack? jumpcallback, bool turn)
    {
        Vector3 position = transform.position;
        if (!(PlanPath(landing) >= 8 && Vector3.Distance(LastCorner(), landing) <= JumpLandingReach))
        {
            if (!Map.Raycast(position, landing, out Vector3 hit))
            {
                Debug.Log(RaycastFailedText);
                return false;
            }
            landing = hit;
            m_jumpTargetDistance = Vector3.Distance(position, hit);
        }
        m_pathPointSize = 0;
        m_jumpTargetPosition = landing;
        m_jumpTotalTime = time;
        m_jumpDownWait = downWait;
        m_jumpWaitTime = upWait;
        m_jumpIndex = 0;
        m_jumpMutex = 0;
        m_jumpCount = 0;
        m_jumpDistance = 0f;
        m_jumpInfo = null;
        m_jumpCallBack = jumpcallback;
        m_jumpToStop = false;
        m_lastType = m_moveType;
        m_moveType = MoveType.Jump;
        SetArc(time, hight, center);
        m_isJumping = true;
        m_lastPosition = landing;
        if (turn && m_jumpTargetDict != Vector3.zero)
            RotationObject.rotation = Quaternion.LookRotation(m_jumpTargetDict, Vector3.up);
        m_jumpCallBack?.Invoke(landing, m_jumpTargetDistance, m_gridByte, m_gridEXByte, (int)MoveType.JumpStart);
        return true;
    }

    // The flight's values from its time, height and centre: the height above the take-off rises to hight at half
    // the time and is back to 0 at its end. A time of 0 or less lands at the next flight step.
    private void SetArc(float time, float hight, float center)
    {
        if (!(time > 0f))
        {
            m_jumpUpForce = 0f;
            m_jumpUpSpeed = 0f;
            m_jumpSpeed = 0f;
            m_jumpTotalTime = 0f;
            m_jumpHighTime = 0f;
            m_isJumpUp = true;
            return;
        }
        float half = time * 0.5f;
        m_jumpUpForce = -2f * hight / (half * half);
        m_jumpUpSpeed = -half * m_jumpUpForce;
        m_jumpSpeed = m_jumpTargetDistance / time;
        m_jumpTotalTime = time;
        m_jumpHighTime = time * center;
        m_isJumpUp = true;
    }

    private void Fly(float dt)
    {
        m_jumpDistance += dt * m_jumpSpeed;
        m_jumpTotalTime -= dt;
        if (m_jumpTotalTime <= 0f)
        {
            transform.position = m_jumpTargetPosition;
            m_jumpDistance = 0f;
            m_moveType = MoveType.JumpReadyDown;
            m_jumpIndex++;
            return;
        }
        transform.position += m_jumpTargetDict * (dt * m_jumpSpeed)
            + new Vector3(0f, m_jumpUpSpeed * dt + 0.5f * m_jumpUpForce * dt * dt, 0f);
        m_jumpUpSpeed += m_jumpUpForce * dt;
        m_jumpHighTime -= dt;
        if (m_jumpHighTime <= 0f && m_isJumpUp)
        {
            m_isJumpUp = false;
            Frame(MoveType.JumpHigh, transform.position, 0f, m_jumpIndex, 0);
        }
    }

    // After the down wait: the next hop, the connection's landing, or the end of a free jump.
    private void FinishHop()
    {
        if (m_jumpCount > 0 && m_jumpIndex >= m_jumpCount)
        {
            LandConnection(m_jumpToStop);
            return;
        }
        if (m_jumpCount > 0)
        {
            Frame(MoveType.JumpDown, transform.position, 0f, m_jumpIndex - 1, 0);
            if (m_moveType == MoveType.JumpDown)
                m_moveType = MoveType.JumpReadyUp;
            return;
        }
        m_isJumping = false;
        Vector3 position = transform.position;
        Map.GetMapPointType(position, out m_gridByte, out m_gridEXByte);
        EndMove(position, 0f, m_gridByte, m_gridEXByte, true);
        m_jumpCallBack?.Invoke(position, 0f, m_gridByte, m_gridEXByte, (int)MoveType.JumpEnd);
    }

    private void LandConnection(bool isEnd)
    {
        Vector3 position = transform.position;
        m_lastPosition = position;
        m_isJumping = false;
        Map.GetMapPointType(position, out byte g, out byte x);
        m_gridByte = g;
        m_gridEXByte = x;
        if (Vector3.Distance(position, m_target) <= ArrivalDistance)
        {
            Frame(MoveType.JumpEnd, position, 0f, g, x);
            EndMove(position, 0f, g, x, false);
            return;
        }
        if (g == MapManager.JumpType && x != 0 && TryGetConnection(x, out JumpInfo? next))
        {
            Frame(MoveType.JumpEnd, position, 0f, g, x);
            StartConnection(next, g, x, isEnd, recordState: false);
            return;
        }
        if (g == MapManager.RegionType && x != 0)
        {
            Frame(MoveType.JumpEnd, position, 0f, g, x);
            EndMove(position, 0f, g, x, true);
            return;
        }
        if (isEnd)
        {
            Frame(MoveType.JumpEnd, position, 0f, g, x);
            StopMove();
        }
        else
        {
            m_moveType = m_lastType;
            float walkable = Replan();
            Frame(MoveType.JumpEnd, position, walkable, g, x);
            if (walkable == 0f)
                EndMove(position, 0f, g, x, false);
        }
        m_mapPointTypeChange?.Invoke(g, x);
    }

    private Vector3 LastCorner()
    {
        int i = m_pathPointSize - 4;
        return i < 0 ? transform.position : new Vector3(m_pathPoints[i], m_pathPoints[i + 1], m_pathPoints[i + 2]);
    }

    private static Vector3 Horizontal(Vector3 v) => new Vector3(v.x, 0f, v.z).normalized;
}
