/*
 * The constructor brings up the resource manager on the packaged content, builds the scene and
 * initialises the map manager; Loaded then loads the map for a test. One test compares the loaded
 * data with known cells, and the others put a RecastNavAgent on the map and step the runtime until
 * its end callback fires. The map manager is a singleton shared between tests, so it is reset both
 * before and after each one. The content build is a class fixture, made once for all of them.
 */
using Client.Tests.Assets;
using Client.Tests.Core;
using Engine;
using MoveType = Client.RecastNavAgent.MoveType;

namespace Client.Tests.World;

/// <summary>
/// The sample map 2001 as the content tool builds it from content/maps: it loads through the asset-bundle module from
/// the packaged folder, its cells, connections and water are those of its sources, and a character walks from the
/// west bank to the east bank, jumping the river over the islet.
/// </summary>
public sealed class SampleMapTests : IClassFixture<SampleContentBuild>, IDisposable
{
    private const int Id = 2001;
    private const float Frame = 0.02f;
    private readonly ClientTestEnvironment _env = new();
    private readonly GameObject _water;

    public SampleMapTests(SampleContentBuild content)
    {
        // The order matters: the data path is set before the resource manager starts, and the
        // scene objects exist before InitMap, which looks for them.
        MapManager.ResetForTests();
        RenderAssets.Register();
        Application.dataPath = content.Packaged;
        ResourceManager.GetInstance().Init();
        ResourceManager.GetInstance().InitLoader(new GameObject("GameManager") { tag = "GameManager" });
        _water = MapWorld.MakeMapScene().WaterPlane;
        Runtime.Step(Frame);
        MapManager.GetInstance().InitMap();
    }

    public void Dispose()
    {
        MapManager.ResetForTests();
        _env.Dispose();
    }

    private static MapManager Map => MapManager.GetInstance();

    /// <summary>
    /// Cells are 64 wide and 112 deep, so column 13, row 11 has its centre at (864, 0, 1288).
    /// </summary>
    private static Vector3 CellCentre(int col, int row) => new(col * 64 + 32, 0, row * 112 + 56);

    private static MapManager Loaded()
    {
        var progress = new List<float>();
        // The progress list is checked as soon as LoadMap returns, so the load has to finish
        // within the call, with exactly these two reports.
        Map.LoadMap(Id, 0, 0, progress.Add);
        Assert.Equal([0.1f, 1f], progress);
        return Map;
    }

    [Fact]
    public void The_sample_map_loads_with_the_cells_connections_and_water_of_its_sources()
    {
        MapManager map = Loaded();

        Assert.Equal((2048f, 1536 * MapManager.DepthPerPixel), (map.MapWidth(), map.MapHeight()));
        Assert.Equal((32, 24), (map.GridColNum, map.GridRowNum));
        (int Col, int Row, int Type, int Extra, bool Walkable)[] cells =
        [
            (3, 11, 0, 0, true),       // the west bank
            (13, 11, 254, 1, true),    // the west dock, connection 1
            (18, 5, 254, 2, true),     // the east dock, connection 2
            (6, 17, 252, 0, true),     // the gate: blocked, yet on the mesh
            (2, 17, 252, 0, false),    // the wall
            (15, 3, 0, 0, false),      // the river
            (15, 11, 0, 0, true),      // the islet
            (3, 20, 253, 1, true),     // region 1
            (26, 19, 253, 2, true),    // region 2
        ];
        // Cell type and nav mesh are checked separately because neither follows from the other:
        // the gate and the wall are both 252, yet only the gate is walkable.
        foreach (var (col, row, type, extra, walkable) in cells)
        {
            map.GetMapPointType(CellCentre(col, row), out byte g, out byte x);
            Assert.True((type, extra, walkable) == (g, x, map.IsWalkingPoint(CellCentre(col, row))),
                $"cell ({col}, {row}): ({g}, {x}, {map.IsWalkingPoint(CellCentre(col, row))})");
        }
        Assert.True(map.GetOffConnection(1, out JumpInfo? one));
        // The jumpMutex of each connection is the id of the other: 2 for connection 1, and 1 for
        // connection 2.
        Assert.Equal((1, 2, 2), (one!.jumpId, one.jumpMutex, one.positions!.Length));
        Assert.True(map.GetOffConnection(2, out JumpInfo? two));
        Assert.Equal((2, 1), (two!.jumpId, two.jumpMutex));
        Assert.All(new[] { one, two }, c =>
        {
            c.TryGetLastPosition(out Vector3 last);
            Assert.True(map.IsWalkingPoint(last));
        });

        Assert.True(_water.GetComponent<MeshRenderer>()!.enabled);
        Mesh mesh = _water.GetComponent<MeshFilter>()!.sharedMesh!;
        // Twelve indices are four triangles. The x values 896 and 1152 are the edges of columns 14
        // to 17, right between the docks in columns 13 and 18.
        Assert.Equal((8, 12), (mesh.vertexCount, mesh.triangles.Length));
        Assert.Equal(new Vector3(896, 0, 0), mesh.vertices[0]);
        Assert.Equal(new Vector3(1152, 0, 2678), mesh.vertices[3]);
        Assert.DoesNotContain(Debug.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_character_walks_from_the_west_bank_to_the_east_bank_jumping_the_river_over_the_islet()
    {
        MapManager map = Loaded();
        var hero = new GameObject("Hero");
        // Both ends lie on the centre line of row 11, which holds the docks and the islet.
        var from = new Vector3(200, 0, 1288);
        var to = new Vector3(1800, 0, 1288);
        hero.transform.position = from;
        RecastNavAgent agent = hero.AddComponent<RecastNavAgent>();
        var codes = new List<int>();
        JumpInfo? flying = null;
        var ends = new List<(Vector3 Pos, bool IsBreak)>();

        bool started = agent.Move(to, 0, (p, _, _, _, b) => ends.Add((p, b)), (_, _, g, _, code) =>
        {
            // The meaning of g depends on the code: the connection id on JumpStart, the index of
            // the waypoint on JumpReadyUp. The lookup on JumpStart must therefore come first, or
            // flying is still null when a hop is answered.
            codes.Add(code);
            // What the scripts do: look the connection up on report 7, answer each report 9 with its next hop.
            if (code == (int)MoveType.JumpStart)
                map.GetOffConnection((byte)g, out flying);
            if (code == (int)MoveType.JumpReadyUp)
            {
                JumpPos hop = flying!.positions![g];
                agent.JumpAction(new Vector3(hop.x, hop.y, hop.z), hop.t, hop.h, hop.c, 0.1f, 0.1f);
            }
        });
        Assert.True(started);
        // The cap of 2000 frames of 0.02 is 40 seconds of game time, so an agent that never ends
        // fails the asserts instead of hanging the run.
        for (int i = 0; i < 2000 && ends.Count == 0; i++)
            Runtime.Step(Frame);

        // Each 9 opens one hop, and connection 1 has two positions, so 9, 10, 16, 11 appears twice
        // between the start 7 and the closing 8. Plain Move reports are left out because their
        // number depends on the frames.
        Assert.Equal([7, 9, 10, 16, 11, 12, 9, 10, 16, 11, 8], codes.Where(c => c != (int)MoveType.Move));
        Assert.Equal([(to, false)], ends);
        Assert.True(Vector3.Distance(to, hero.transform.position) < 0.01f);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.75f, -0.66f)]
    public void A_joystick_walk_toward_the_river_stops_on_the_west_bank(float dx, float dz)
    {
        Loaded();
        var (agent, ends) = Hero(new Vector3(600, 0, 1000));

        Assert.True(agent.Raycast(new Vector3(dx, 0, dz), (p, _, _, _, _) => ends.Add(p)));
        for (int i = 0; i < 2000 && ends.Count == 0; i++)
            Runtime.Step(Frame);

        Vector3 at = agent.transform.position;
        Vector3 unit = new Vector3(dx, 0, dz).normalized;
        Assert.Single(ends);
        Assert.Equal(896f, at.x, 0.01f);
        // The stop must lie on the line of the stick. For (0.75, -0.66) the walk covers 296 in x,
        // so z changes by -0.88 × 296 and ends near 739.5.
        Assert.Equal(1000f + unit.z * (896f - 600f) / unit.x, at.z, 0.5f);
    }

    [Fact]
    public void A_joystick_walk_onto_the_west_dock_crosses_the_river_by_its_connection()
    {
        // No frame callback: nobody answers the hops, which fly to the connection's own waypoints.
        MapManager map = Loaded();
        var (agent, ends) = Hero(new Vector3(600, 0, 1000));
        var seen = new List<Vector3>();
        map.GetOffConnection(1, out JumpInfo? dock);
        dock!.TryGetLastPosition(out Vector3 landing);

        // With a slope of 0.88 the walk reaches row 11 (z 1232) at x of about 864, inside column
        // 13, so it enters the dock cell before the bank ends at 896.
        Assert.True(agent.Raycast(new Vector3(0.75f, 0, 0.66f), (p, _, _, _, _) => ends.Add(p)));
        for (int i = 0; i < 2000 && ends.Count == 0; i++)
        {
            Runtime.Step(Frame);
            seen.Add(agent.transform.position);
        }

        Assert.Single(ends);
        // Positions are sampled after every frame, so this shows that the agent touched the
        // connection's last waypoint on its way and did not merely end beyond the river.
        Assert.Contains(seen, p => Vector3.Distance(p, landing) < 0.01f);
        Assert.DoesNotContain(seen, p => p.x < 590f);
        Assert.True(agent.transform.position.x > 1152f, $"ended at {agent.transform.position}");
        Assert.True(map.IsWalkingPoint(agent.transform.position));
    }

    private static (RecastNavAgent Agent, List<Vector3> Ends) Hero(Vector3 at)
    {
        // The position is set before the agent component is added. The returned list stays empty
        // until the caller's end callback fills it, and the wait loops watch it for that.
        var hero = new GameObject("Hero");
        hero.transform.position = at;
        return (hero.AddComponent<RecastNavAgent>(), new List<Vector3>());
    }
}
