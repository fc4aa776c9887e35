using Engine;

namespace Client.Tests.World;

/// <summary>
/// A map for the agent's tests: a cell grid of 100-unit cells (all (0, 0) unless set), a jump table, and paths and
/// casts that are straight lines unless a test scripts them. Counts the path queries.
/// </summary>
internal sealed class ScriptedMap : INavMapQueries
{
    public const float Cell = 100f;

    private readonly Dictionary<(int, int), (byte, byte)> _cells = new();
    private readonly Dictionary<byte, JumpInfo> _jumps = new();

    /// <summary>The corners of the path from a start to an end; null means no path. Default: the straight line.</summary>
    public Func<Vector3, Vector3, Vector3[]?> Path { get; set; } = (s, e) => [s, e];

    /// <summary>Scripted raw answer of FindPath (floats and count) in place of <see cref="Path"/>, when set.</summary>
    public (float[] Floats, int Count)? RawPath { get; set; }

    /// <summary>The cast from a start toward an end: null when it cannot start, else the hit. Default: the end.</summary>
    public Func<Vector3, Vector3, Vector3?> Cast { get; set; } = (_, e) => e;

    public int PathQueries { get; private set; }

    public void SetCell(int col, int row, byte grid, byte gridEX = 0) => _cells[(col, row)] = (grid, gridEX);

    /// <summary>Sets the cells from (col0, row) to (col1, row) inclusive.</summary>
    public void SetCells(int col0, int col1, int row, byte grid, byte gridEX = 0)
    {
        for (int c = col0; c <= col1; c++)
            SetCell(c, row, grid, gridEX);
    }

    public JumpInfo AddJump(int id, int mutex, params Vector3[] waypoints)
    {
        var info = new JumpInfo
        {
            jumpId = id,
            jumpMutex = mutex,
            positions = waypoints.Select(w => new JumpPos { x = w.x, y = w.y, z = w.z, t = 1, h = 100, c = 0.5f }).ToArray(),
        };
        _jumps[(byte)id] = info;
        return info;
    }

    public float FindPath(Vector3 s, Vector3 e, float[] pathpoints, ref int npoints)
    {
        PathQueries++;
        int capacity = Math.Min(npoints, pathpoints.Length);
        if (RawPath is { } raw)
        {
            Array.Copy(raw.Floats, pathpoints, Math.Min(raw.Floats.Length, capacity));
            npoints = raw.Count;
            return raw.Count >= 4 ? raw.Floats[3] : 0f;
        }
        Vector3[]? corners = Path(s, e);
        npoints = 0;
        if (corners == null)
            return 0f;
        int fit = Math.Min(corners.Length, capacity / 4);
        float length = 0f;
        for (int i = 0; i < fit; i++)
        {
            float d = i + 1 < fit ? Vector3.Distance(corners[i], corners[i + 1]) : 0f;
            pathpoints[4 * i] = corners[i].x;
            pathpoints[4 * i + 1] = corners[i].y;
            pathpoints[4 * i + 2] = corners[i].z;
            pathpoints[4 * i + 3] = d;
            length += d;
        }
        npoints = fit * 4;
        return length;
    }

    public bool Raycast(Vector3 s, Vector3 e, out Vector3 hitPoint)
    {
        Vector3? hit = Cast(s, e);
        hitPoint = hit ?? s;
        return hit != null;
    }

    public void GetMapPointType(Vector3 pos, out byte grid, out byte gridEX)
    {
        (grid, gridEX) = _cells.TryGetValue(((int)MathF.Floor(pos.x / Cell), (int)MathF.Floor(pos.z / Cell)), out var c) ? c : ((byte)0, (byte)0);
    }

    public bool GetOffConnection(byte jump, out JumpInfo? info) => _jumps.TryGetValue(jump, out info);
}
