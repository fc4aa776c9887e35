using System.Numerics;

namespace Platform.Nav;

/// <summary>
/// A straight walk along the mesh in x/z: from the start polygon the segment is followed through each
/// polygon's exit edge into the neighbour across it, until the end lies in the current polygon or the exit
/// edge is a wall. Works in double precision, since the casts can be thousands of units long.
/// One instance serves one cast at a time.
/// </summary>
internal sealed class NavRaycaster
{
    // Distances in world units under which two exits count as the same point.
    private const double TieDistance = 1e-3;
    private const double ParallelSine = 1e-9;

    private readonly NavMesh _mesh;
    private readonly int[] _visitedStamp;
    private int _stamp;

    public NavRaycaster(NavMesh mesh)
    {
        _mesh = mesh;
        _visitedStamp = new int[mesh.PolygonCount];
    }

    /// <summary>
    /// Walks from <paramref name="start"/> (a point of <paramref name="startPoly"/>) toward
    /// <paramref name="end"/>. The hit is <paramref name="end"/> itself when nothing blocks, else the point
    /// on the wall edge where the walk stops, at the mesh height there.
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
        int current = startPoly;
        double t = 0;
        for (int step = 0; step <= polys.Length; step++)
        {
            _visitedStamp[current] = _stamp;
            NavPolygon poly = polys[current];
            double exitT = ExitParameter(poly, ray);
            if (exitT >= 1) return end;
            t = Math.Max(t, exitT);
            int next = PickExitNeighbour(poly, ray, t);
            if (next == NavPolygon.NoNeighbour) return PointAt(poly, ray, t);
            current = next;
        }
        return PointAt(polys[current], ray, t); // only float ties get here: stop where the walk is
    }

    private Vector3 PointAt(NavPolygon poly, Ray ray, double t)
    {
        float x = (float)(ray.X + ray.Dx * t), z = (float)(ray.Z + ray.Dz * t);
        return new Vector3(x, NavGeometry.HeightAt(_mesh, poly, x, z), z);
    }

    // The parameter along the ray where it leaves the convex polygon. Inside lies on the right of every
    // edge; the signed side num + t·den passes 0 on an edge the ray heads out through (den > 0).
    private double ExitParameter(NavPolygon poly, Ray ray)
    {
        double exitT = double.MaxValue;
        for (int i = 0; i < poly.Count; i++)
        {
            if (EdgeCrossing(poly, i, ray, out double edgeT, out _))
                exitT = Math.Min(exitT, edgeT);
        }
        return exitT;
    }

    // Among the edges the ray leaves through at t, one that holds the exit point and has an unvisited
    // neighbour; so a walk through a corner or past a split edge goes on rather than stopping there.
    private int PickExitNeighbour(NavPolygon poly, Ray ray, double t)
    {
        double px = ray.X + ray.Dx * t, pz = ray.Z + ray.Dz * t;
        for (int i = 0; i < poly.Count; i++)
        {
            int next = poly.NeighbourIndices[i];
            if (next == NavPolygon.NoNeighbour || _visitedStamp[next] == _stamp) continue;
            if (!EdgeCrossing(poly, i, ray, out double edgeT, out double edgeLength)) continue;
            if ((edgeT - t) * ray.Length > TieDistance) continue;
            Vector3 a = NavGeometry.Vertex(_mesh, poly, i), b = NavGeometry.Vertex(_mesh, poly, (i + 1) % poly.Count);
            double ex = (double)b.X - a.X, ez = (double)b.Z - a.Z;
            double along = ((px - a.X) * ex + (pz - a.Z) * ez) / edgeLength;
            if (along >= -TieDistance && along <= edgeLength + TieDistance) return next;
        }
        return NavPolygon.NoNeighbour;
    }

    private bool EdgeCrossing(NavPolygon poly, int edge, Ray ray, out double t, out double edgeLength)
    {
        Vector3 a = NavGeometry.Vertex(_mesh, poly, edge), b = NavGeometry.Vertex(_mesh, poly, (edge + 1) % poly.Count);
        double ex = (double)b.X - a.X, ez = (double)b.Z - a.Z;
        edgeLength = Math.Sqrt(ex * ex + ez * ez);
        double den = ex * ray.Dz - ez * ray.Dx;
        if (den <= ParallelSine * edgeLength * ray.Length)
        {
            t = 0;
            return false;
        }
        double num = ex * (ray.Z - a.Z) - ez * (ray.X - a.X);
        t = -num / den;
        return true;
    }

    private readonly record struct Ray(double X, double Z, double Dx, double Dz, double Length);
}
