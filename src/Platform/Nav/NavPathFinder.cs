using System.Numerics;

namespace Platform.Nav;

/// <summary>
/// A* over the polygons of one mesh. A polygon is entered at the midpoint of the edge crossed into it; the
/// cost of a step is the distance between those points, and the goal adds the distance from its entry point
/// to the end. The heuristic is the straight distance to the end.
/// <para>
/// When the goal cannot be reached (or there is no goal polygon) the search runs over everything reachable
/// and settles for the reached polygon that comes nearest to the end. Keeps its work arrays between
/// searches; one instance serves one search at a time.
/// </para>
/// </summary>
internal sealed class NavPathFinder
{
    private readonly NavMesh _mesh;
    private readonly float[] _cost;
    private readonly Vector3[] _entry;
    private readonly int[] _parent;
    private readonly int[] _parentEdge;
    private readonly int[] _seenStamp;
    private readonly int[] _closedStamp;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _closedOrder = new();
    private int _stamp;
    private int _goal;

    public NavPathFinder(NavMesh mesh)
    {
        _mesh = mesh;
        int count = mesh.PolygonCount;
        _cost = new float[count];
        _entry = new Vector3[count];
        _parent = new int[count];
        _parentEdge = new int[count];
        _seenStamp = new int[count];
        _closedStamp = new int[count];
    }

    /// <summary>
    /// Finds the polygons from <paramref name="startPoly"/> toward <paramref name="endPoly"/> (-1 when the end
    /// is on no polygon). <paramref name="corridor"/> receives the polygons in order and
    /// <paramref name="edges"/> the edge of each one (but the last) crossed into the next.
    /// Returns the polygon the corridor ends in: <paramref name="endPoly"/> when reached, otherwise the reached
    /// polygon nearest to <paramref name="end"/>.
    /// </summary>
    public int Search(int startPoly, Vector3 start, int endPoly, Vector3 end, List<int> corridor, List<int> edges)
    {
        NextStamp();
        _open.Clear();
        _goal = endPoly;
        Open(startPoly, 0, start, -1, -1, end);

        int best = -1;
        NavPolygon[] polys = _mesh.PolygonArray;
        _closedOrder.Clear();
        while (_open.TryDequeue(out int current, out _))
        {
            if (_closedStamp[current] == _stamp) continue;
            _closedStamp[current] = _stamp;
            if (current == endPoly)
            {
                best = current;
                break;
            }
            _closedOrder.Add(current);

            NavPolygon poly = polys[current];
            for (int edge = 0; edge < poly.Count; edge++)
            {
                int next = poly.NeighbourIndices[edge];
                if (next == NavPolygon.NoNeighbour || _closedStamp[next] == _stamp) continue;
                Vector3 mid = NavGeometry.EdgeMidpoint(_mesh, poly, edge);
                float cost = _cost[current] + Vector3.Distance(_entry[current], mid);
                if (next == endPoly) cost += Vector3.Distance(mid, end);
                if (_seenStamp[next] != _stamp || cost < _cost[next])
                    Open(next, cost, mid, current, edge, end);
            }
        }

        if (best < 0)
        {
            // The goal was not reached: the reached polygon nearest to the end, the first of equals in the order
            // they were closed (only now measured, so a search that reaches its goal measures none).
            best = startPoly;
            float bestDistance = float.MaxValue;
            foreach (int p in _closedOrder)
            {
                float distance = Vector3.DistanceSquared(NavGeometry.ClosestPoint(_mesh, polys[p], end), end);
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = p;
                }
            }
        }

        corridor.Clear();
        edges.Clear();
        for (int p = best; p != -1; p = _parent[p])
        {
            corridor.Add(p);
            if (_parent[p] != -1) edges.Add(_parentEdge[p]);
        }
        corridor.Reverse();
        edges.Reverse();
        return best;
    }

    private void Open(int poly, float cost, Vector3 entry, int parent, int parentEdge, Vector3 end)
    {
        _seenStamp[poly] = _stamp;
        _cost[poly] = cost;
        _entry[poly] = entry;
        _parent[poly] = parent;
        _parentEdge[poly] = parentEdge;
        // The goal's cost already holds the rest of the way to the end.
        _open.Enqueue(poly, poly == _goal ? cost : cost + Vector3.Distance(entry, end));
    }

    private void NextStamp()
    {
        if (++_stamp != int.MaxValue) return;
        Array.Clear(_seenStamp);
        Array.Clear(_closedStamp);
        _stamp = 1;
    }
}
