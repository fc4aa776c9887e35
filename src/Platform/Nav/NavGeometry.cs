using System.Numerics;

namespace Platform.Nav;

/// <summary>
/// Plane geometry on the x/z ground of a mesh, with heights taken from the polygons' vertices.
/// Polygons are clockwise seen from above, so a point inside lies on the right of (or on) every edge:
/// <see cref="Cross"/> of an edge and the point is then at most 0.
/// </summary>
internal static class NavGeometry
{
    /// <summary>How far (in world units) outside a polygon's edges a point may lie and still count as inside it.</summary>
    public const float InsideTolerance = 1e-4f;

    /// <summary>The x/z cross product of (a→b) and (a→c): positive when c lies left of a→b seen from above.</summary>
    public static float Cross(Vector3 a, Vector3 b, Vector3 c) =>
        (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);

    public static float DistanceXZSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    public static Vector3 Vertex(NavMesh mesh, NavPolygon poly, int corner)
    {
        int v = poly.VertexIndices[corner] * 3;
        float[] c = mesh.Coords;
        return new Vector3(c[v], c[v + 1], c[v + 2]);
    }

    public static Vector3 EdgeMidpoint(NavMesh mesh, NavPolygon poly, int edge) =>
        (Vertex(mesh, poly, edge) + Vertex(mesh, poly, (edge + 1) % poly.Count)) * 0.5f;

    public static bool ContainsXZ(NavMesh mesh, NavPolygon poly, float x, float z)
    {
        if (x < poly.MinX - InsideTolerance || x > poly.MaxX + InsideTolerance
            || z < poly.MinZ - InsideTolerance || z > poly.MaxZ + InsideTolerance)
            return false;
        var p = new Vector3(x, 0, z);
        int n = poly.Count;
        for (int i = 0; i < n; i++)
        {
            Vector3 a = Vertex(mesh, poly, i), b = Vertex(mesh, poly, (i + 1) % n);
            float len = MathF.Sqrt(DistanceXZSquared(a, b));
            if (Cross(a, b, p) > InsideTolerance * len) return false;
        }
        return true;
    }

    /// <summary>
    /// The point of the polygon nearest to <paramref name="p"/> in x/z (p itself when inside), with the
    /// polygon's height there.
    /// </summary>
    public static Vector3 ClosestPoint(NavMesh mesh, NavPolygon poly, Vector3 p)
    {
        if (ContainsXZ(mesh, poly, p.X, p.Z))
            return new Vector3(p.X, HeightInside(mesh, poly, p.X, p.Z), p.Z);

        Vector3 best = default;
        float bestDistance = float.MaxValue;
        int n = poly.Count;
        for (int i = 0; i < n; i++)
        {
            Vector3 q = ClosestOnSegmentXZ(Vertex(mesh, poly, i), Vertex(mesh, poly, (i + 1) % n), p);
            float d = DistanceXZSquared(p, q);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = q;
            }
        }
        return best;
    }

    /// <summary>The height of the polygon at an x/z point on it (inside or on its border).</summary>
    public static float HeightAt(NavMesh mesh, NavPolygon poly, float x, float z) =>
        ClosestPoint(mesh, poly, new Vector3(x, 0, z)).Y;

    /// <summary>Nearest point of segment a–b to p in x/z; its height is interpolated along the segment.</summary>
    public static Vector3 ClosestOnSegmentXZ(Vector3 a, Vector3 b, Vector3 p)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float lengthSquared = dx * dx + dz * dz;
        float t = lengthSquared > 0 ? ((p.X - a.X) * dx + (p.Z - a.Z) * dz) / lengthSquared : 0;
        t = Math.Clamp(t, 0f, 1f);
        return a + (b - a) * t;
    }

    // Fan triangles from vertex 0; the one holding the point gives the height by barycentric weights.
    private static float HeightInside(NavMesh mesh, NavPolygon poly, float x, float z)
    {
        if (poly.MinY == poly.MaxY) return poly.MinY;
        var p = new Vector3(x, 0, z);
        Vector3 a = Vertex(mesh, poly, 0);
        float bestY = a.Y, bestOutside = float.MaxValue;
        for (int i = 1; i + 1 < poly.Count; i++)
            if (FanStep(a, Vertex(mesh, poly, i), Vertex(mesh, poly, i + 1), p, ref bestY, ref bestOutside)) break;
        return bestY;
    }

    /// <summary>
    /// One triangle a–b–c of a polygon's fan from its corner a, for the height at p (in x/z): when p lies less
    /// far outside it than <paramref name="bestOutside"/>, takes its height there by barycentric weights. A
    /// triangle of collinear corners (of a split edge) is skipped. True once p lies inside: no triangle does better.
    /// </summary>
    public static bool FanStep(Vector3 a, Vector3 b, Vector3 c, Vector3 p, ref float bestY, ref float bestOutside)
    {
        float area = Cross(a, b, c);
        if (area == 0) return false;
        float wa = Cross(b, c, p) / area, wb = Cross(c, a, p) / area, wc = 1 - wa - wb;
        float outside = Math.Max(0, -Math.Min(wa, Math.Min(wb, wc)));
        if (!(outside < bestOutside)) return false;
        bestOutside = outside;
        bestY = wa * a.Y + wb * b.Y + wc * c.Y;
        return outside == 0;
    }
}
