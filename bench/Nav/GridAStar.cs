namespace Nav;

/// <summary>
/// A* over the walkable cells of a grid, eight neighbours (no corner cutting past a blocked cell), steps costing
/// their world distance, the straight-line distance as heuristic. Arrays are made once and reused with a search
/// stamp, so a query does not allocate. Returns the path length between the cell centres, 0 when there is none.
/// </summary>
public sealed class GridAStar
{
    private readonly int _cols;
    private readonly int _rows;
    private readonly float _w;
    private readonly float _d;
    private readonly bool[] _walkable;
    private readonly float[] _cost;
    private readonly int[] _seen;
    private readonly bool[] _closed;
    private readonly PriorityQueue<int, float> _open = new();
    private int _stamp;

    public GridAStar(int cols, int rows, float cellWidth, float cellDepth, bool[] walkable)
    {
        _cols = cols;
        _rows = rows;
        _w = cellWidth;
        _d = cellDepth;
        _walkable = walkable;
        _cost = new float[walkable.Length];
        _seen = new int[walkable.Length];
        _closed = new bool[walkable.Length];
    }

    public float FindPath(int from, int to)
    {
        if (!_walkable[from] || !_walkable[to])
            return 0;
        _stamp++;
        _open.Clear();
        Visit(from, 0, to);
        while (_open.TryDequeue(out int cell, out _))
        {
            if (_closed[cell])
                continue; // a stale entry: the cell was reached more cheaply later
            _closed[cell] = true;
            if (cell == to)
                return _cost[cell];
            int col = cell % _cols, row = cell / _cols;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0)
                        continue;
                    int c = col + dx, r = row + dz;
                    if (c < 0 || r < 0 || c >= _cols || r >= _rows || !_walkable[c + _cols * r])
                        continue;
                    if (dx != 0 && dz != 0 && (!_walkable[c + _cols * row] || !_walkable[col + _cols * r]))
                        continue;
                    float step = MathF.Sqrt(dx * dx * _w * _w + dz * dz * _d * _d);
                    Visit(c + _cols * r, _cost[cell] + step, to);
                }
            }
        }
        return 0;
    }

    private void Visit(int cell, float cost, int to)
    {
        if (_seen[cell] == _stamp)
        {
            if (_closed[cell] || cost >= _cost[cell])
                return;
        }
        else
        {
            _seen[cell] = _stamp;
            _closed[cell] = false;
        }
        _cost[cell] = cost;
        float hx = (cell % _cols - to % _cols) * _w, hz = (cell / _cols - to / _cols) * _d;
        _open.Enqueue(cell, cost + MathF.Sqrt(hx * hx + hz * hz));
    }
}
