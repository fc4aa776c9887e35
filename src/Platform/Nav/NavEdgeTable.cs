using System.Numerics;

namespace Platform.Nav;

/// <summary>
/// The polygons of one mesh laid out flat for the queries: every polygon's edges in one run of slots (edge i
/// of polygon p is slot <c>First[p] + i</c>), each slot holding the edge's first corner, its midpoint, its
/// neighbour and its inside tolerance, and every polygon's bounds. The values are those
/// <see cref="NavGeometry"/> computes from the mesh, computed once in the same way, so the answers of the
/// geometry here are bit for bit the answers of the geometry there.
/// </summary>
internal sealed class NavEdgeTable
{
    private const float InsideTolerance = NavGeometry.InsideTolerance;

    /// <summary>Polygon p's edges are the slots First[p] up to First[p + 1].</summary>
    public readonly int[] First;

    /// <summary>Per slot: the corner the edge starts at, with the edge's inside tolerance.</summary>
    public readonly NavCorner[] Corner;

    /// <summary>Per slot: the edge's midpoint and the polygon across it (or <see cref="NavPolygon.NoNeighbour"/>).</summary>
    public readonly NavLink[] Link;

    /// <summary>Per polygon: its corners' place in the table, its bounds for the inside test, its heights.</summary>
    public readonly NavShape[] Shape;

    public NavEdgeTable(NavMesh mesh)
    {
        NavPolygon[] polys = mesh.PolygonArray;
        First = new int[polys.Length + 1];
        for (int p = 0; p < polys.Length; p++)
            First[p + 1] = First[p] + polys[p].Count;
        int slots = First[^1];
        Corner = new NavCorner[slots];
        Link = new NavLink[slots];
        Shape = new NavShape[polys.Length];
        for (int p = 0; p < polys.Length; p++)
        {
            NavPolygon poly = polys[p];
            int n = poly.Count;
            for (int i = 0; i < n; i++)
            {
                int s = First[p] + i;
                Vector3 a = NavGeometry.Vertex(mesh, poly, i), b = NavGeometry.Vertex(mesh, poly, (i + 1) % n);
                float len = MathF.Sqrt(NavGeometry.DistanceXZSquared(a, b));
                Corner[s] = new NavCorner(a, InsideTolerance * len);
                Link[s] = new NavLink(NavGeometry.EdgeMidpoint(mesh, poly, i), poly.NeighbourIndices[i]);
            }
            (float innerMinX, float innerMaxX, float innerMinZ, float innerMaxZ) = InnerBox(poly, new(Corner, First[p], n));
            Shape[p] = new NavShape(First[p], n, poly.MinX - InsideTolerance, poly.MaxX + InsideTolerance,
                poly.MinZ - InsideTolerance, poly.MaxZ + InsideTolerance, poly.MinY, poly.MaxY,
                innerMinX, innerMaxX, innerMinZ, innerMaxZ);
        }
    }

    // A box about the corners' centre, as large as a few tries find, whose four corners pass every edge test. The
    // test of each edge is monotonic in x and in z, float rounding included (each difference and product rounds
    // monotonically), so over a box it is largest at a corner: every point of the box passes too. A polygon
    // where no try passes gets an empty box.
    private static (float MinX, float MaxX, float MinZ, float MaxZ) InnerBox(NavPolygon poly, ReadOnlySpan<NavCorner> corners)
    {
        float cx = 0, cz = 0;
        foreach (NavCorner corner in corners)
        {
            cx += corner.Position.X;
            cz += corner.Position.Z;
        }
        cx /= corners.Length;
        cz /= corners.Length;
        foreach (float share in (ReadOnlySpan<float>)[1f, 0.75f, 0.5f, 0.35f, 0.25f, 0.125f])
        {
            float minX = cx - (cx - poly.MinX) * share, maxX = cx + (poly.MaxX - cx) * share;
            float minZ = cz - (cz - poly.MinZ) * share, maxZ = cz + (poly.MaxZ - cz) * share;
            if (minX >= poly.MinX && maxX <= poly.MaxX && minZ >= poly.MinZ && maxZ <= poly.MaxZ
                && EdgesHold(corners, minX, minZ) && EdgesHold(corners, minX, maxZ)
                && EdgesHold(corners, maxX, minZ) && EdgesHold(corners, maxX, maxZ))
                return (minX, maxX, minZ, maxZ);
        }
        return (float.PositiveInfinity, float.NegativeInfinity, float.PositiveInfinity, float.NegativeInfinity);
    }

    public int PolygonCount => Shape.Length;

    /// <summary>The slot of the edge after <paramref name="slot"/> in polygon <paramref name="poly"/> (wrapping to its first).</summary>
    public int Next(int poly, int slot) => slot + 1 == First[poly + 1] ? First[poly] : slot + 1;

    /// <summary>As <see cref="NavGeometry.ContainsXZ"/>.</summary>
    public bool ContainsXZ(int poly, float x, float z)
    {
        ref readonly NavShape shape = ref Shape[poly];
        if (x < shape.InsideMinX || x > shape.InsideMaxX || z < shape.InsideMinZ || z > shape.InsideMaxZ)
            return false;
        if (x >= shape.InnerMinX && x <= shape.InnerMaxX && z >= shape.InnerMinZ && z <= shape.InnerMaxZ)
            return true;
        return EdgesHold(Corners(shape), x, z);
    }

    // The edge tests of the inside test: the point lies at most each edge's slack left of it.
    private static bool EdgesHold(ReadOnlySpan<NavCorner> corners, float x, float z)
    {
        var p = new Vector3(x, 0, z);
        Vector3 a = corners[^1].Position;
        for (int i = corners.Length - 1, j = 0; j < corners.Length; i = j++)
        {
            // Edge i runs from corner i to corner i + 1 (the last edge back to corner 0).
            Vector3 b = corners[j].Position;
            if (NavGeometry.Cross(a, b, p) > corners[i].Slack) return false;
            a = b;
        }
        return true;
    }

    /// <summary>As <see cref="NavGeometry.ClosestPoint"/>.</summary>
    public Vector3 ClosestPoint(int poly, Vector3 p)
    {
        if (ContainsXZ(poly, p.X, p.Z))
            return new Vector3(p.X, HeightInside(poly, p.X, p.Z), p.Z);

        Vector3 best = default;
        float bestDistance = float.MaxValue;
        ReadOnlySpan<NavCorner> corners = Corners(Shape[poly]);
        for (int i = 0; i < corners.Length; i++)
        {
            Vector3 q = NavGeometry.ClosestOnSegmentXZ(corners[i].Position, corners[i + 1 == corners.Length ? 0 : i + 1].Position, p);
            float d = NavGeometry.DistanceXZSquared(p, q);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = q;
            }
        }
        return best;
    }

    private ReadOnlySpan<NavCorner> Corners(in NavShape shape) => new(Corner, shape.First, shape.Count);

    // As the fan of triangles in NavGeometry: from corner 0, the one holding the point gives the height.
    private float HeightInside(int poly, float x, float z)
    {
        ref readonly NavShape shape = ref Shape[poly];
        if (shape.MinY == shape.MaxY) return shape.MinY;
        var p = new Vector3(x, 0, z);
        ReadOnlySpan<NavCorner> corners = Corners(shape);
        Vector3 a = corners[0].Position;
        float bestY = a.Y, bestOutside = float.MaxValue;
        for (int i = 1; i + 1 < corners.Length; i++)
            if (NavGeometry.FanStep(a, corners[i].Position, corners[i + 1].Position, p, ref bestY, ref bestOutside)) break;
        return bestY;
    }
}
