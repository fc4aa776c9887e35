using System.Numerics;
using Platform.Nav;

namespace Platform.Tests.Nav;

/// <summary>
/// The nearest-polygon search looks only at the polygons near the point; it must answer what a look at every
/// polygon answers: the closest one within the search extent (the first of equals), or none.
/// </summary>
public class NavNearestPolyTests
{
    private static int EveryPolygon(NavMesh mesh, Vector3 point)
    {
        int best = -1;
        float bestScore = float.MaxValue;
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            Vector3 q = NavGeometry.ClosestPoint(mesh, mesh.PolygonArray[p], point);
            if (NavGeometry.DistanceXZSquared(q, point) > NavQuery.HorizontalExtent * NavQuery.HorizontalExtent
                || Math.Abs(q.Y - point.Y) > NavQuery.VerticalExtent)
                continue;
            float score = Vector3.DistanceSquared(q, point);
            if (score < bestScore)
            {
                bestScore = score;
                best = p;
            }
        }
        return best;
    }

    [Fact]
    public void A_point_anywhere_gets_the_polygon_a_look_at_every_polygon_gives()
    {
        // A 40 x 30 grid of cells 8 x 5 with blocked blobs, so the mesh has polygons of many sizes and holes.
        var builder = new NavMeshBuilder(40, 30, 8f, 5f) { MaxCellsPerSide = 6 };
        var random = new Random(7);
        for (int r = 0; r < 30; r++)
            for (int c = 0; c < 40; c++)
                builder.SetWalkable(c, r, random.Next(5) != 0 && !(c > 10 && c < 14 && r != 15));
        Assert.True(builder.TryBuild(out NavMesh? mesh, out string error), error);
        var query = new NavQuery(mesh!);

        var points = new List<Vector3>();
        for (int i = 0; i < 4000; i++)
            points.Add(new Vector3(random.NextSingle() * 340f - 10f, random.NextSingle() * 6f - 3f, random.NextSingle() * 170f - 10f));
        // On cell corners and edges, where polygons meet, and just beyond the mesh's edge.
        for (int c = 0; c <= 40; c++)
            for (int r = 0; r <= 30; r += 3)
                points.Add(new Vector3(c * 8f, 0f, r * 5f));
        points.Add(new Vector3(-2f, 0f, 0f));
        points.Add(new Vector3(322f, 0f, 152f));
        points.Add(new Vector3(-2.001f, 0f, 10f));

        foreach (Vector3 p in points)
            Assert.True(EveryPolygon(mesh!, p) == query.FindNearestPoly(p, out _), $"at {p}");
    }
}
