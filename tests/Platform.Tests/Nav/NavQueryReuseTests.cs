using System.Numerics;
using System.Reflection;
using Platform.Nav;
using static Platform.Tests.Nav.NavTestMeshes;

namespace Platform.Tests.Nav;

/// <summary>
/// A query keeps its work space from one path to the next (search marks told apart by a stamp, the open list,
/// the flat edge tables); none of that may show in the answers: a query used for thousands of paths answers
/// as a new one does, also when the stamp runs out and starts again, its open list hands out equal priorities
/// in the order a <see cref="PriorityQueue{TElement, TPriority}"/> would, and its edge tables give the
/// geometry of the mesh itself, to the bit.
/// </summary>
public class NavQueryReuseTests
{
    private static Vector3 RandomPoint(Random random) =>
        new(random.NextSingle() * 190f - 5f, random.NextSingle() * 9f - 1f, random.NextSingle() * 110f - 5f);

    [Fact]
    public void A_query_used_for_many_paths_answers_as_a_new_one()
    {
        NavMesh mesh = Hilly();
        var reused = new NavQuery(mesh);
        var random = new Random(3);
        var corners = new List<Vector3>();
        var fresh = new List<Vector3>();
        int paths = 0, unreached = 0;
        for (int i = 0; i < 3000; i++)
        {
            Vector3 start = RandomPoint(random), end = RandomPoint(random);
            bool found = reused.FindPath(start, end, corners, out bool reached);
            if (i % 10 != 0) continue; // a new query for every tenth: its building costs more than a path
            bool freshFound = new NavQuery(mesh).FindPath(start, end, fresh, out bool freshReached);
            Assert.Equal((freshFound, freshReached), (found, reached));
            Assert.True(fresh.SequenceEqual(corners), $"path {i} from {start} to {end}");
            paths += found ? 1 : 0;
            unreached += found && !reached ? 1 : 0;
        }
        // The draw must have given both kinds of path, or the comparison says little.
        Assert.InRange(paths, 50, 300);
        Assert.InRange(unreached, 5, paths - 5);
    }

    [Fact]
    public void Searches_across_the_wrap_of_the_stamp_find_what_a_new_search_finds()
    {
        NavMesh mesh = Hilly();
        var table = new NavEdgeTable(mesh);
        var query = new NavQuery(mesh);
        var random = new Random(21);
        var pairs = new List<(int From, Vector3 Start, int To, Vector3 End)>();
        while (pairs.Count < 40)
        {
            Vector3 start = RandomPoint(random), end = RandomPoint(random);
            int from = query.FindNearestPoly(start, out Vector3 onMesh), to = query.FindNearestPoly(end, out _);
            if (from >= 0 && from != to) pairs.Add((from, onMesh, to, end));
        }
        var stamp = typeof(NavPathFinder).GetField("_stamp", BindingFlags.NonPublic | BindingFlags.Instance)!;
        List<int> corridor = new(), edges = new(), freshCorridor = new(), freshEdges = new();
        for (int i = 0; i < pairs.Count; i++)
        {
            var (from, start, to, end) = pairs[i];
            var (otherFrom, otherStart, otherTo, otherEnd) = pairs[(i + 1) % pairs.Count];
            // A search leaves its marks under the first stamp; as after two billion searches, one more takes the
            // last stamp and the next starts again from the first, where the old marks (of the very same search,
            // so they lie in its way) must not count.
            var worn = new NavPathFinder(table);
            worn.Search(from, start, to, end, corridor, edges);
            stamp.SetValue(worn, int.MaxValue - 2);
            worn.Search(otherFrom, otherStart, otherTo, otherEnd, corridor, edges);
            int last = worn.Search(from, start, to, end, corridor, edges);

            int freshLast = new NavPathFinder(table).Search(from, start, to, end, freshCorridor, freshEdges);
            Assert.Equal(freshLast, last);
            Assert.Equal(freshCorridor, corridor);
            Assert.Equal(freshEdges, edges);
        }
    }

    [Fact]
    public void The_open_list_hands_out_entries_in_the_order_of_a_priority_queue()
    {
        var list = new NavOpenList();
        var queue = new PriorityQueue<int, float>();
        var random = new Random(5);
        for (int round = 0; round < 3; round++)
        {
            list.Clear();
            queue.Clear();
            for (int step = 0; step < 5000; step++)
            {
                if (random.Next(3) != 0 || queue.Count == 0)
                {
                    // Few distinct priorities, so most entries tie with others.
                    float priority = random.Next(12) * 0.5f;
                    int item = random.Next(1000);
                    list.Enqueue(item, priority);
                    queue.Enqueue(item, priority);
                }
                else
                {
                    Assert.True(list.TryDequeue(out int got));
                    Assert.Equal(queue.Dequeue(), got);
                }
            }
            while (queue.TryDequeue(out int expected, out _))
            {
                Assert.True(list.TryDequeue(out int got));
                Assert.Equal(expected, got);
            }
            Assert.False(list.TryDequeue(out _));
        }
    }

    [Fact]
    public void The_edge_tables_give_the_closest_points_of_the_mesh_geometry()
    {
        NavMesh mesh = Hilly();
        var table = new NavEdgeTable(mesh);
        var random = new Random(9);
        for (int i = 0; i < 20000; i++)
        {
            int p = random.Next(mesh.PolygonCount);
            NavPolygon poly = mesh.GetPolygon(p);
            // Around the polygon: inside, on its border, just beyond it.
            var point = new Vector3(
                poly.MinX - 1 + random.NextSingle() * (poly.MaxX - poly.MinX + 2), random.NextSingle() * 5f,
                poly.MinZ - 1 + random.NextSingle() * (poly.MaxZ - poly.MinZ + 2));
            Assert.Equal(NavGeometry.ClosestPoint(mesh, poly, point), table.ClosestPoint(p, point));
        }
    }

    [Fact]
    public void The_edge_tables_tell_inside_from_outside_as_the_mesh_geometry_does()
    {
        foreach (NavMesh mesh in new[] { Slanted(), Hilly() })
        {
            var table = new NavEdgeTable(mesh);
            var random = new Random(13);
            int boxes = 0;
            for (int p = 0; p < mesh.PolygonCount; p++)
            {
                NavPolygon poly = mesh.GetPolygon(p);
                NavShape shape = table.Shape[p];
                bool hasBox = shape.InnerMinX <= shape.InnerMaxX;
                boxes += hasBox ? 1 : 0;
                void Same(float x, float z) =>
                    Assert.True(NavGeometry.ContainsXZ(mesh, poly, x, z) == table.ContainsXZ(p, x, z), $"polygon {p} at ({x}, {z})");
                if (hasBox)
                {
                    // The box's corners and edges, and just beyond them.
                    foreach (float x in new[] { shape.InnerMinX, shape.InnerMaxX, MathF.BitDecrement(shape.InnerMinX), MathF.BitIncrement(shape.InnerMaxX) })
                        foreach (float z in new[] { shape.InnerMinZ, shape.InnerMaxZ, MathF.BitDecrement(shape.InnerMinZ), MathF.BitIncrement(shape.InnerMaxZ) })
                            Same(x, z);
                    for (int i = 0; i < 50; i++)
                    {
                        Same(shape.InnerMinX + random.NextSingle() * (shape.InnerMaxX - shape.InnerMinX), shape.InnerMinZ);
                        Same(shape.InnerMaxX, shape.InnerMinZ + random.NextSingle() * (shape.InnerMaxZ - shape.InnerMinZ));
                    }
                }
                for (int i = 0; i < 300; i++)
                {
                    // Around the polygon, and on and beside its edges.
                    Same(poly.MinX - 1 + random.NextSingle() * (poly.MaxX - poly.MinX + 2),
                        poly.MinZ - 1 + random.NextSingle() * (poly.MaxZ - poly.MinZ + 2));
                    Vector3 a = NavGeometry.Vertex(mesh, poly, i % poly.Count), b = NavGeometry.Vertex(mesh, poly, (i + 1) % poly.Count);
                    Vector3 on = Vector3.Lerp(a, b, random.NextSingle());
                    Same(on.X, on.Z);
                    Same(on.X + (random.NextSingle() - 0.5f) * 1e-3f, on.Z + (random.NextSingle() - 0.5f) * 1e-3f);
                }
            }
            // Nearly every polygon has a box, or the shortcut is not what is tested.
            Assert.InRange(boxes, mesh.PolygonCount * 9 / 10, mesh.PolygonCount);
        }
    }
}
