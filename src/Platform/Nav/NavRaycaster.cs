using System.Numerics;

namespace Platform.Nav;

/// <summary>
/// A straight walk along the mesh in x/z. In each polygon the segment is followed to where it leaves; there
/// the walk goes on in a polygon touching that point (across the edge, or around a shared corner) in which
/// the segment runs on, choosing the one it runs on in longest. It ends when the end lies in the current
/// polygon, or when no touching polygon takes the segment further (a wall). Choosing by how far the segment
/// runs on lets a walk slide exactly along an edge or through a corner, as paths along walls do.
/// Works in double precision, since the casts can be thousands of units long.
/// One instance serves one cast at a time.
/// </summary>
internal sealed class NavRaycaster
{
    // Distance in world units under which two points count as the same.
    private const double TieDistance = 1e-3;
    private const double ParallelSine = 1e-9;

    private readonly NavMesh _mesh;
    private readonly int[] _visitedStamp;
    private readonly int[][] _polygonsOfVertex;
    private readonly List<int> _candidates = new();
    private int _stamp;

    public NavRaycaster(NavMesh mesh)
    {
        _mesh = mesh;
        _visitedStamp = new int[mesh.PolygonCount];
        var lists = new List<int>[mesh.VertexCount];
        for (int p = 0; p < mesh.PolygonCount; p++)
            foreach (int v in mesh.PolygonArray[p].VertexIndices)
                (lists[v] ??= new List<int>()).Add(p);
        _polygonsOfVertex = lists.Select(l => l?.ToArray() ?? []).ToArray();
    }

    /// <summary>
    /// Walks from <paramref name="start"/> (a point of <paramref name="startPoly"/>) toward
    /// <paramref name="end"/>. The hit is <paramref name="end"/> itself when nothing blocks, else the point
    /// on the wall where the walk stops, at the mesh height there.
    /// </summary>
    public Vector3 Cast(int startPoly, Vector3 start, Vector3 end)
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_visitedStamp);
            _stamp = 1;
        }
        double dx = (double)end.X - start.X, dz = (double)end.Z - start.Z;
        double length = Math.Sqrt(dx * dx + dz * dz);
        if (length == 0) return end;
        var ray = new Ray(start.X, start.Z, dx, dz, length);

        NavPolygon[] polys = _mesh.PolygonArray;
        _visitedStamp[startPoly] = _stamp;
        (int current, double exitT) = RunsOnLongest(startPoly, ray, 0, includeCurrent: true);
        double t = 0;
        for (int step = 0; step <= polys.Length; step++)
        {
            _visitedStamp[current] = _stamp;
            if (exitT >= 1) return end;
            t = Math.Max(t, exitT);
            (int next, double nextExit) = RunsOnLongest(current, ray, t, includeCurrent: false);
            if (next < 0 || (nextExit - t) * ray.Length <= TieDistance) return PointAt(polys[current], ray, t);
            current = next;
            exitT = nextExit;
        }
        return PointAt(polys[current], ray, t); // only float ties get here: stop where the walk is
    }

    // Of the polygons touching `from` at the ray's point for t (and `from` itself when asked), those not yet
    // walked that hold the point: the one the ray leaves last, with that exit parameter; (-1, t) for none.
    private (int Poly, double ExitT) RunsOnLongest(int from, Ray ray, double t, bool includeCurrent)
    {
        double px = ray.X + ray.Dx * t, pz = ray.Z + ray.Dz * t;
        CollectTouching(from, px, pz);
        if (includeCurrent) _candidates.Insert(0, from);

        int best = -1;
        double bestExit = t;
        foreach (int p in _candidates)
        {
            if (p != from && _visitedStamp[p] == _stamp) continue;
            NavPolygon poly = _mesh.PolygonArray[p];
            if (!Holds(poly, px, pz)) continue;
            double exit = ExitParameter(poly, ray);
            if (best < 0 || exit > bestExit)
            {
                best = p;
                bestExit = exit;
            }
        }
        return (best, bestExit);
    }

    // Neighbours across edges that hold the point, and polygons sharing a corner at the point.
    private void CollectTouching(int from, double px, double pz)
    {
        _candidates.Clear();
        NavPolygon poly = _mesh.PolygonArray[from];
        int n = poly.Count;
        for (int i = 0; i < n; i++)
        {
            Vector3 a = NavGeometry.Vertex(_mesh, poly, i), b = NavGeometry.Vertex(_mesh, poly, (i + 1) % n);
            int next = poly.NeighbourIndices[i];
            if (next != NavPolygon.NoNeighbour && DistanceToSegment(px, pz, a, b) <= TieDistance)
                _candidates.Add(next);
            double vx = a.X - px, vz = a.Z - pz;
            if (vx * vx + vz * vz <= TieDistance * TieDistance)
                foreach (int p in _polygonsOfVertex[poly.VertexIndices[i]])
                    if (p != from) _candidates.Add(p);
        }
    }

    private Vector3 PointAt(NavPolygon poly, Ray ray, double t)
    {
        float x = (float)(ray.X + ray.Dx * t), z = (float)(ray.Z + ray.Dz * t);
        return new Vector3(x, NavGeometry.HeightAt(_mesh, poly, x, z), z);
    }

    // The parameter along the ray's line where it leaves the convex polygon. Inside lies on the right of
    // every edge; the signed side num + t·den passes 0 on an edge the ray heads out through (den > 0).
    private double ExitParameter(NavPolygon poly, Ray ray)
    {
        double exitT = double.MaxValue;
        int n = poly.Count;
        for (int i = 0; i < n; i++)
        {
            Vector3 a = NavGeometry.Vertex(_mesh, poly, i), b = NavGeometry.Vertex(_mesh, poly, (i + 1) % n);
            double ex = (double)b.X - a.X, ez = (double)b.Z - a.Z;
            double den = ex * ray.Dz - ez * ray.Dx;
            if (den <= ParallelSine * Math.Sqrt(ex * ex + ez * ez) * ray.Length) continue;
            double num = ex * (ray.Z - a.Z) - ez * (ray.X - a.X);
            exitT = Math.Min(exitT, -num / den);
        }
        return exitT;
    }

    // Whether the point lies in the polygon or within the tie distance outside it.
    private bool Holds(NavPolygon poly, double px, double pz)
    {
        int n = poly.Count;
        for (int i = 0; i < n; i++)
        {
            Vector3 a = NavGeometry.Vertex(_mesh, poly, i), b = NavGeometry.Vertex(_mesh, poly, (i + 1) % n);
            double ex = (double)b.X - a.X, ez = (double)b.Z - a.Z;
            double side = ex * (pz - a.Z) - ez * (px - a.X);
            if (side > TieDistance * Math.Sqrt(ex * ex + ez * ez)) return false;
        }
        return true;
    }

    private static double DistanceToSegment(double px, double pz, Vector3 a, Vector3 b)
    {
        double ex = (double)b.X - a.X, ez = (double)b.Z - a.Z;
        double lengthSquared = ex * ex + ez * ez;
        double u = lengthSquared > 0 ? Math.Clamp(((px - a.X) * ex + (pz - a.Z) * ez) / lengthSquared, 0, 1) : 0;
        double dx = a.X + ex * u - px, dz = a.Z + ez * u - pz;
        return Math.Sqrt(dx * dx + dz * dz);
    }

    private readonly record struct Ray(double X, double Z, double Dx, double Dz, double Length);
}
