using System.Numerics;
using System.Runtime.InteropServices;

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
    private readonly NavEdgeTable _edges;
    private readonly NavSearchNode[] _nodes;
    private readonly NavOpenList _open = new();
    private readonly int[] _closedOrder;
    private int _stamp;
    private int _goal;

    public NavPathFinder(NavEdgeTable edges)
    {
        _edges = edges;
        _nodes = new NavSearchNode[edges.PolygonCount];
        _closedOrder = new int[edges.PolygonCount];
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
        if (startPoly == endPoly)
        {
            // The start is taken first and is the goal: a corridor of one polygon, as the search would give.
            corridor.Clear();
            corridor.Add(startPoly);
            edges.Clear();
            return startPoly;
        }
        NextStamp();
        int stamp = _stamp;
        NavSearchNode[] nodes = _nodes;
        NavOpenList open = _open;
        int[] closedOrder = _closedOrder;
        int closedCount = 0;
        open.Clear();
        _goal = endPoly;
        Open(startPoly, 0, start, -1, -1, end);

        int best = -1;
        int[] first = _edges.First;
        NavLink[] links = _edges.Link;
        while (open.TryDequeue(out int current))
        {
            ref NavSearchNode node = ref nodes[current];
            if (node.ClosedStamp == stamp) continue;
            node.ClosedStamp = stamp;
            if (current == endPoly)
            {
                best = current;
                break;
            }
            closedOrder[closedCount++] = current;

            float currentCost = node.Cost;
            Vector3 currentEntry = node.Entry;
            int firstSlot = first[current];
            for (int slot = firstSlot, stop = first[current + 1]; slot < stop; slot++)
            {
                ref readonly NavLink link = ref links[slot];
                int next = link.Neighbour;
                if (next == NavPolygon.NoNeighbour) continue;
                ref NavSearchNode beyond = ref nodes[next];
                if (beyond.ClosedStamp == stamp) continue;
                Vector3 mid = link.Midpoint;
                float cost = currentCost + Vector3.Distance(currentEntry, mid);
                if (next == endPoly) cost += Vector3.Distance(mid, end);
                if (beyond.SeenStamp != stamp || cost < beyond.Cost)
                    Open(next, cost, mid, current, slot - firstSlot, end);
            }
        }

        if (best < 0)
        {
            // The goal was not reached: the reached polygon nearest to the end, the first of equals in the order
            // they were closed (only now measured, so a search that reaches its goal measures none).
            best = startPoly;
            float bestDistance = float.MaxValue;
            for (int i = 0; i < closedCount; i++)
            {
                int p = closedOrder[i];
                float distance = Vector3.DistanceSquared(_edges.ClosestPoint(p, end), end);
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = p;
                }
            }
        }

        // The corridor back from the last polygon, written from its end.
        int length = 0;
        for (int p = best; p != -1; p = nodes[p].Parent) length++;
        CollectionsMarshal.SetCount(corridor, length);
        CollectionsMarshal.SetCount(edges, length - 1);
        Span<int> polygons = CollectionsMarshal.AsSpan(corridor), crossed = CollectionsMarshal.AsSpan(edges);
        for (int p = best, i = length - 1; p != -1; p = nodes[p].Parent, i--)
        {
            polygons[i] = p;
            if (i > 0) crossed[i - 1] = nodes[p].ParentEdge;
        }
        return best;
    }

    private void Open(int poly, float cost, Vector3 entry, int parent, int parentEdge, Vector3 end)
    {
        ref NavSearchNode node = ref _nodes[poly];
        node.SeenStamp = _stamp;
        node.Cost = cost;
        node.Entry = entry;
        node.Parent = parent;
        node.ParentEdge = parentEdge;
        // The goal's cost already holds the rest of the way to the end.
        _open.Enqueue(poly, poly == _goal ? cost : cost + Vector3.Distance(entry, end));
    }

    // Stamps tell this search's marks from older ones, so nothing is cleared between searches; only when the
    // stamp would wrap are the old marks wiped.
    private void NextStamp()
    {
        if (++_stamp != int.MaxValue) return;
        for (int p = 0; p < _nodes.Length; p++)
            _nodes[p].SeenStamp = _nodes[p].ClosedStamp = 0;
        _stamp = 1;
    }
}
