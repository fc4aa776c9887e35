/*
 * Each test gets its own MapWorld, since xUnit makes a new class instance per case, and Loaded
 * starts it and loads map 3 into it. The queries then run either on the MapManager directly, which
 * reports through ref and out parameters, or through MapScriptQueries, which packs the same
 * answers into a return value. Left and Right lie on opposite sides of the block, so a path
 * between them must bend and a cast between them must hit.
 */
using Engine;

namespace Client.Tests.World;

/// <summary>
/// The map manager's nav queries over a real nav mesh: 6 × 4 cells of 32 units with a block in columns 2 and 3 of
/// rows 0 to 2, so the way from left to right goes over the top row; and the scripts' forms of FindPath and Raycast.
/// </summary>
public sealed class MapNavQueryTests : IDisposable
{
    /// <summary>
    /// The first string is row 0, at the lowest z. With 32-unit cells the block spans x 64 to 128
    /// and z 0 to 96, which is where the expected corners and hit points come from.
    /// </summary>
    private static readonly string[] Rows = ["..##..", "..##..", "..##..", "......"];
    private static readonly Vector3 Left = new(16, 0, 48);
    private static readonly Vector3 Right = new(176, 0, 48);

    private readonly MapWorld _world = new();

    public void Dispose() => _world.Dispose();

    private MapManager Loaded()
    {
        // One zero for each of the 6 × 4 cells, so no cell type plays a part and only the nav mesh
        // shapes the answers.
        string zeros = string.Join(",", Enumerable.Repeat("0", 24));
        _world.AddMap(3, $$"""{ "ncol": 6, "nrow": 4, "grids": "{{zeros}}", "gridEXs": "{{zeros}}", "gwidth": 32, "gheight": 32 }""",
            MapWorld.Nav(Rows, 32, 32));
        MapManager map = _world.Start();
        map.LoadMap(3, 0, 0, null);
        Assert.Equal(3, map.MapID());
        return map;
    }

    /// <summary>
    /// The count is in floats, four per corner: x, y, z and the distance to the next corner, which
    /// is dropped here.
    /// </summary>
    private static Vector3[] Corners(float[] buffer, int count) =>
        Enumerable.Range(0, count / 4).Select(i => new Vector3(buffer[4 * i], buffer[4 * i + 1], buffer[4 * i + 2])).ToArray();

    [Fact]
    public void A_path_around_the_block_bends_at_its_top_corners_and_its_length_is_the_sum_of_its_distances()
    {
        MapManager map = Loaded();
        var buffer = new float[256];
        int count = 256;

        float length = map.FindPath(Left, Right, buffer, ref count);

        Assert.Equal([Left, new Vector3(64, 0, 96), new Vector3(128, 0, 96), Right], Corners(buffer, count));
        // The legs are about 67.9, 64 and 67.9, so the length is near 199.8. The last corner has
        // no next one, hence its 0.
        float sum = buffer[3] + buffer[7] + buffer[11];
        Assert.Equal(0f, buffer[15]);
        Assert.Equal(sum, length, 3);
        Assert.Equal(length, map.GetPathLength(Left, Right), 3);
    }

    [Theory]
    [InlineData("a capacity above the buffer", 8, 256, 8)]
    [InlineData("a capacity of two corners", 16, 8, 8)]
    [InlineData("a capacity under two corners", 16, 7, 0)]
    [InlineData("a negative capacity", 16, -5, 0)]
    public void The_scripts_FindPath_never_writes_past_the_buffer_or_the_capacity(string why, int length, int capacity, int expected)
    {
        MapManager map = Loaded();
        // The -1 fill marks untouched floats, so any write at or beyond the returned count shows
        // up below.
        float[] buffer = Enumerable.Repeat(-1f, length).ToArray();

        int count = MapScriptQueries.FindPath(map, Left, Right, buffer, capacity);

        Assert.True(expected == count, $"{why}: {count}");
        Assert.All(buffer.Skip(count), f => Assert.Equal(-1f, f));
        if (count == 8)
        {
            // Cut after the corners that fit: the last written corner has distance 0.
            Assert.Equal(new Vector3(64, 0, 96), Corners(buffer, count)[1]);
            Assert.Equal(0f, buffer[7]);
        }
    }

    [Fact]
    public void A_straight_walk_is_eight_floats_and_no_path_is_zero()
    {
        MapManager map = Loaded();
        var buffer = new float[64];

        // z 112 is in the open row 3, so the path is just start and end: two corners of four
        // floats.
        Assert.Equal(8, MapScriptQueries.FindPath(map, new Vector3(16, 0, 112), new Vector3(176, 0, 112), buffer, 64));
        Assert.Equal(0, MapScriptQueries.FindPath(map, new Vector3(-500, 0, 48), Right, buffer, 64));
        Assert.Equal(0, MapScriptQueries.FindPath(map, Left, Right, null, 64));
    }

    [Fact]
    public void The_scripts_Raycast_gives_the_wall_point_with_w_0_and_a_reached_end_with_w_1()
    {
        MapManager map = Loaded();

        Vector4 wall = MapScriptQueries.Raycast(map, Left, Right);
        Vector4 free = MapScriptQueries.Raycast(map, Left, new Vector3(16, 0, 112));

        Assert.Equal(0f, wall.w);
        Assert.Equal(64f, wall.x, 2);
        Assert.Equal(48f, wall.z, 2);
        Assert.True(map.IsWalkingPoint(new Vector3(wall.x, wall.y, wall.z)));
        Assert.Equal(new Vector4(16, 0, 112, 1), free);
        Assert.True(map.Raycast(Left, Right, out Vector3 hit));
        Assert.Equal(new Vector3(wall.x, wall.y, wall.z), hit);
    }

    [Fact]
    public void A_cast_that_cannot_start_is_false_and_still_hands_back_the_library_s_point()
    {
        MapManager map = Loaded();
        // Column 2, row 0 is inside the block, 16 units from its left edge.
        var offMesh = new Vector3(80, 0, 16);

        Assert.False(map.Raycast(offMesh, Right, out Vector3 hit));
        Assert.Equal(offMesh, hit);
    }

    /// <summary>
    /// The block begins at x 64, so 65 is one unit off the mesh and still accepted, while 96 is 32
    /// units from either side and refused.
    /// </summary>
    [Theory]
    [InlineData("inside a polygon", 16f, 48f, true)]
    [InlineData("just beside the mesh", 65f, 16f, true)]
    [InlineData("inside the block", 96f, 16f, false)]
    [InlineData("far outside", 500f, 500f, false)]
    public void A_walking_point_has_a_polygon_at_or_near_it(string why, float x, float z, bool walkable)
    {
        MapManager map = Loaded();

        Assert.True(walkable == map.IsWalkingPoint(new Vector3(x, 0, z)), why);
    }

    [Fact]
    public void Before_the_first_map_every_query_answers_nothing()
    {
        // The manager is started but LoadMap is not called, so the count must drop from 16 to 0
        // and the hit must fall back to the start.
        MapManager map = _world.Start();
        var buffer = new float[16];
        int count = 16;

        Assert.Equal(0f, map.FindPath(Left, Right, buffer, ref count));
        Assert.Equal(0, count);
        Assert.Equal(0f, map.GetPathLength(Left, Right));
        Assert.False(map.IsWalkingPoint(Left));
        Assert.False(map.Raycast(Left, Right, out Vector3 hit));
        Assert.Equal(Left, hit);
    }
}
