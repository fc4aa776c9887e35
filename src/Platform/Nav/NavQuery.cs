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

    private readonly NavEdgeTable _table;
    private readonly NavPathFinder _finder;
    private readonly NavRaycaster _raycaster;
    private readonly List<int> _corridor = new();
    private readonly List<int> _edges = new();
    private readonly List<(Vector3, Vector3)> _portals = new();
    private readonly List<Vector3> _corners = new();

    // A grid of buckets over the mesh's extent in x/z: each lists, in index order, the polygons whose bounds
    // (widened by the search extent) overlap it, so a point is matched against the polygons near it only.
    // A few buckets to a polygon keep the lists short (about two polygons on the generated 256 x 256 map).
    private const float BucketsPerPolygon = 4;
    private readonly float _gridMinX, _gridMinZ, _gridMaxX, _gridMaxZ, _columnsPerUnit, _rowsPerUnit;
    private readonly int _gridColumns, _gridRows;
    private readonly int[] _bucketStart;
    private readonly NavBucketEntry[] _bucketPolygons;

    public NavQuery(NavMesh mesh)
    {
        Mesh = mesh;
        _table = new NavEdgeTable(mesh);
        _finder = new NavPathFinder(_table);
        _raycaster = new NavRaycaster(mesh);

        NavPolygon[] polys = mesh.PolygonArray;
        // Per polygon: its x/z bounds widened by the search extent, the box a point must lie in to match it
        // (its heights, widened by the vertical extent, are checked from the edge table).
        var reach = new NavBucketEntry[polys.Length];
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int p = 0; p < polys.Length; p++)
        {
            NavPolygon poly = polys[p];
            NavBucketEntry r = reach[p] = new NavBucketEntry(p, poly.MinX - HorizontalExtent, poly.MaxX + HorizontalExtent,
                poly.MinZ - HorizontalExtent, poly.MaxZ + HorizontalExtent);
            minX = Math.Min(minX, r.MinX);
            minZ = Math.Min(minZ, r.MinZ);
            maxX = Math.Max(maxX, r.MaxX);
            maxZ = Math.Max(maxZ, r.MaxZ);
        }
        int side = Math.Clamp((int)MathF.Sqrt(polys.Length * BucketsPerPolygon), 1, 512);
        _gridColumns = _gridRows = polys.Length == 0 ? 1 : side;
        _gridMinX = polys.Length == 0 ? 0 : minX;
        _gridMinZ = polys.Length == 0 ? 0 : minZ;
        _gridMaxX = polys.Length == 0 ? -1 : maxX;
        _gridMaxZ = polys.Length == 0 ? -1 : maxZ;
        _columnsPerUnit = polys.Length == 0 ? 1 : 1 / Math.Max((maxX - minX) / _gridColumns, 1e-3f);
        _rowsPerUnit = polys.Length == 0 ? 1 : 1 / Math.Max((maxZ - minZ) / _gridRows, 1e-3f);
        var counts = new int[_gridColumns * _gridRows + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            for (int p = 0; p < polys.Length; p++)
            {
                int c0 = BucketColumn(reach[p].MinX), c1 = BucketColumn(reach[p].MaxX);
                int r0 = BucketRow(reach[p].MinZ), r1 = BucketRow(reach[p].MaxZ);
                for (int r = r0; r <= r1; r++)
                    for (int c = c0; c <= c1; c++)
                    {
                        int b = c + _gridColumns * r;
                        if (pass == 0) counts[b + 1]++;
                        else _bucketPolygons![_bucketStart![b] + counts[b]++] = reach[p];
                    }
            }
            if (pass == 0)
            {
                for (int b = 1; b < counts.Length; b++) counts[b] += counts[b - 1];
                _bucketStart = counts;
                _bucketPolygons = new NavBucketEntry[counts[^1]];
                counts = new int[counts.Length];
            }
        }
        _bucketStart ??= new int[1];
        _bucketPolygons ??= [];
    }

    // Both are monotonic in the coordinate, which is all a bucket's list needs to hold every polygon that
    // can match a point in it; they are only asked about coordinates inside the grid (at or above its minimum).
    private int BucketColumn(float x) => Math.Clamp((int)((x - _gridMinX) * _columnsPerUnit), 0, _gridColumns - 1);

    private int BucketRow(float z) => Math.Clamp((int)((z - _gridMinZ) * _rowsPerUnit), 0, _gridRows - 1);

    public NavMesh Mesh { get; }

    /// <summary>Held by whoever uses this query, so calls from several threads take turns.</summary>
    internal Lock Turn { get; } = new();

    /// <summary>Room for the corners of a path, for a caller that holds <see cref="Turn"/>.</summary>
    internal List<Vector3> PathCorners { get; } = new();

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
        // A point outside the grid lies beyond every widened bound: no polygon can match it.
        if (point.X < _gridMinX || point.Z < _gridMinZ || point.X > _gridMaxX || point.Z > _gridMaxZ)
            return -1;
        int bucket = BucketColumn(point.X) + _gridColumns * BucketRow(point.Z);
        int first = _bucketStart[bucket];
        NavShape[] shapes = _table.Shape;
        foreach (ref readonly NavBucketEntry entry in _bucketPolygons.AsSpan(first, _bucketStart[bucket + 1] - first))
        {
            if (point.X < entry.MinX || point.X > entry.MaxX || point.Z < entry.MinZ || point.Z > entry.MaxZ)
                continue;
            int p = entry.Polygon;
            ref readonly NavShape shape = ref shapes[p];
            if (point.Y < shape.MinY - VerticalExtent || point.Y > shape.MaxY + VerticalExtent)
                continue;
            Vector3 q = _table.ClosestPoint(p, point);
            if (NavGeometry.DistanceXZSquared(q, point) > HorizontalExtent * HorizontalExtent
                || Math.Abs(q.Y - point.Y) > VerticalExtent)
                continue;
            float score = Vector3.DistanceSquared(q, point);
            if (score < bestScore)
            {
                bestScore = score;
                best = p;
                nearest = q;
                if (score == 0) break; // nothing comes nearer, and the first of equals is kept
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
        Vector3 target = last == endPoly ? endTarget : _table.ClosestPoint(last, end);
        reachedEnd = last == endPoly && endInside;

        NavFunnel.StringPull(_table, startOnMesh, target, _corridor, _edges, corners, _portals);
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
