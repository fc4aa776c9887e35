using Engine;

namespace Client;

/// <summary>
/// The short polyline a mover walks: at most five points, point 0 being where the walk starts, with the length of
/// each segment beside its first point, and the walk's progress along it (the current segment, the path distance at
/// which that segment begins and the path distance moved). Main thread only.
/// </summary>
internal sealed class MoverPolyline
{
    /// <summary>Points a polyline holds, its start included.</summary>
    public const int Capacity = 5;

    private readonly Vector3[] m_pathPoints = new Vector3[Capacity];
    private readonly float[] m_pathDistances = new float[Capacity];
    private byte m_pathPointNumber;
    private byte m_lastPathPoint;
    private float m_pathLength;
    private float m_lastPtDistance;
    private float m_movedDistance;

    /// <summary>Points in use.</summary>
    public int Count => m_pathPointNumber;

    /// <summary>The sum of the segment lengths.</summary>
    public float Length => m_pathLength;

    /// <summary>The path distance walked since <see cref="BeginWalk"/>.</summary>
    public float MovedDistance => m_movedDistance;

    public Vector3 this[int index] => m_pathPoints[index];

    /// <summary>
    /// Appends <paramref name="pos"/>. An empty polyline starts at <paramref name="start"/> with the point as its
    /// second. False, with the polyline unchanged, when it is full.
    /// </summary>
    public bool Push(Vector3 start, Vector3 pos)
    {
        if (m_pathPointNumber == 0)
        {
            m_pathPoints[0] = start;
            m_pathPoints[1] = pos;
            m_pathDistances[0] = Vector3.Distance(start, pos);
            m_pathDistances[1] = 0f;
            m_pathPointNumber = 2;
            m_pathLength = m_pathDistances[0];
            return true;
        }
        if (m_pathPointNumber >= Capacity)
            return false;
        int last = m_pathPointNumber - 1;
        float length = Vector3.Distance(m_pathPoints[last], pos);
        m_pathDistances[last] = length;
        m_pathPoints[last + 1] = pos;
        m_pathDistances[last + 1] = 0f;
        m_pathPointNumber++;
        m_pathLength += length;
        return true;
    }

    /// <summary>Removes the last point and the segment that led to it; nothing when empty.</summary>
    public void Pop()
    {
        if (m_pathPointNumber == 0)
            return;
        m_pathPointNumber--;
        int last = m_pathPointNumber - 1;
        if (last >= 0)
        {
            m_pathLength -= m_pathDistances[last];
            m_pathDistances[last] = 0f;
        }
        if (m_pathPointNumber <= 1)
            m_pathLength = 0f;
    }

    public void Clear()
    {
        m_pathPointNumber = 0;
        m_pathLength = 0f;
        m_pathDistances[0] = 0f;
        ResetWalk();
    }

    /// <summary>Starts the walk at point 0.</summary>
    public void BeginWalk() => ResetWalk();

    /// <summary>
    /// Walks <paramref name="step"/> further. True with the new place and the current segment's direction (not
    /// normalised; zero on a zero-length segment) while the path goes on; false, with the last point as the place,
    /// once the walk has reached the end of the path.
    /// </summary>
    public bool Advance(float step, out Vector3 position, out Vector3 direction)
    {
        m_movedDistance += step;
        while (m_movedDistance >= m_lastPtDistance + m_pathDistances[m_lastPathPoint])
        {
            if (m_lastPathPoint + 2 >= m_pathPointNumber)
            {
                position = m_pathPoints[Math.Max(m_pathPointNumber - 1, 0)];
                direction = Vector3.zero;
                return false;
            }
            m_lastPtDistance += m_pathDistances[m_lastPathPoint];
            m_lastPathPoint++;
        }
        int i = m_lastPathPoint;
        Vector3 from = m_pathPoints[i];
        direction = m_pathPoints[i + 1] - from;
        // The loop above leaves only a segment longer than the distance walked into it, so its length is above 0.
        position = from + direction * ((m_movedDistance - m_lastPtDistance) / m_pathDistances[i]);
        return true;
    }

    private void ResetWalk()
    {
        m_lastPathPoint = 0;
        m_lastPtDistance = 0f;
        m_movedDistance = 0f;
    }
}
