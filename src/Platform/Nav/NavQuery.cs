using System.Numerics;

namespace Platform.Nav;

/// <summary>
/// The queries on one <see cref="NavMesh"/>: nearest polygon, path, straight walk and path length.
/// Keeps its work space between calls, so it serves one caller at a time (the mesh itself may be shared).
/// <para>
/// A point counts as on the mesh when a polygon lies within <see cref="HorizontalExtent"/> of it in x/z and
/// within <see cref="VerticalExtent"/> of it in height there; of several, the one whose nearest point is
/// closest wins (the lowest index on a tie).
/// </para>
/// <para>
/// Paths: the first corner is the start point as given; the last is the end point as given when the end lies
/// on a polygon (in x/z) that the start can reach. When the end is near the mesh but beside it, the path ends
/// at the nearest mesh point to it; when the end is off the mesh or cannot be reached (another island), the
/// path leads to the point nearest the end among the polygons the start can reach, and its last corner is
/// not the end. No path comes only from a start that is off the mesh. A path has at least two corners; start
/// and end at the same point give two equal corners.
/// </para>
/// </summary>
public sealed class NavQuery
{
    public const float HorizontalExtent = 2f;
    public const float VerticalExtent = 4f;

    private readonly NavPathFinder _finder;
    private readonly NavRaycaster _raycaster;
    private readonly List<int> _corridor = new();
    private readonly List<int> _edges = new();
    private readonly List<(Vector3, Vector3)> _portals = new();
    private readonly List<Vector3> _corners = new();

    public NavQuery(NavMesh mesh)
    {
        Mesh = mesh;
        _finder = new NavPathFinder(mesh);
        _raycaster = new NavRaycaster(mesh);
    }

    public NavMesh Mesh { get; }

    /// <summary>
    /// The index of the polygon at or near <paramref name="point"/>, or -1; <paramref name="nearest"/> is the
    /// polygon's point nearest to it (the point itself, at the mesh height, when it lies inside in x/z).
    /// </summary>
    public int FindNearestPoly(Vector3 point, out Vector3 nearest)
    {
        nearest = point;
        if (!IsFinite(point)) return -1;
        int best = -1;
        float bestScore = float.MaxValue;
        NavPolygon[] polys = Mesh.PolygonArray;
        for (int p = 0; p < polys.Length; p++)
        {
            NavPolygon poly = polys[p];
            if (point.X < poly.MinX - HorizontalExtent || point.X > poly.MaxX + HorizontalExtent
                || point.Z < poly.MinZ - HorizontalExtent || point.Z > poly.MaxZ + HorizontalExtent
                || point.Y < poly.MinY - VerticalExtent || point.Y > poly.MaxY + VerticalExtent)
                continue;
            Vector3 q = NavGeometry.ClosestPoint(Mesh, poly, point);
            if (NavGeometry.DistanceXZSquared(q, point) > HorizontalExtent * HorizontalExtent
                || Math.Abs(q.Y - point.Y) > VerticalExtent)
                continue;
            float score = Vector3.DistanceSquared(q, point);
            if (score < bestScore)
            {
                bestScore = score;
                best = p;
                nearest = q;
            }
        }
        return best;
    }

    /// <summary>
    /// Finds the path from <paramref name="start"/> toward <paramref name="end"/> (see the class comment) and
    /// puts its corners in <paramref name="corners"/>. False, with no corners, when the start is off the mesh.
    /// <paramref name="reachedEnd"/> tells whether the last corner is the end point itself.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 end, List<Vector3> corners, out bool reachedEnd)
    {
        corners.Clear();
        reachedEnd = false;
        int startPoly = FindNearestPoly(start, out Vector3 startOnMesh);
        if (startPoly < 0 || !IsFinite(end)) return false;

        int endPoly = FindNearestPoly(end, out Vector3 endOnMesh);
        bool endInside = endPoly >= 0 && NavGeometry.DistanceXZSquared(endOnMesh, end) == 0;
        Vector3 endTarget = endInside ? end : endOnMesh;

        int last = _finder.Search(startPoly, startOnMesh, endPoly, endTarget, _corridor, _edges);
        Vector3 target = last == endPoly ? endTarget : NavGeometry.ClosestPoint(Mesh, Mesh.PolygonArray[last], end);
        reachedEnd = last == endPoly && endInside;

        NavFunnel.StringPull(Mesh, startOnMesh, target, _corridor, _edges, corners, _portals);
        corners[0] = start;
        return true;
    }

    /// <summary>The length of the path <see cref="FindPath"/> gives (the sum of its corner distances), 0 for none.</summary>
    public float GetPathLength(Vector3 start, Vector3 end)
    {
        if (!FindPath(start, end, _corners, out _)) return 0;
        float length = 0;
        for (int i = 0; i + 1 < _corners.Count; i++)
            length += Vector3.Distance(_corners[i], _corners[i + 1]);
        return length;
    }

    /// <summary>
    /// Walks straight from <paramref name="start"/> toward <paramref name="end"/> along the mesh. True when the
    /// start is on the mesh; <paramref name="hit"/> is then the end itself when nothing blocks, else the point
    /// on the wall where the walk stops. False, with <paramref name="hit"/> = start, when the start is off it.
    /// </summary>
    public bool Raycast(Vector3 start, Vector3 end, out Vector3 hit)
    {
        hit = start;
        int startPoly = FindNearestPoly(start, out Vector3 startOnMesh);
        if (startPoly < 0 || !IsFinite(end)) return false;
        hit = _raycaster.Cast(startPoly, startOnMesh, end);
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
