using Engine;

namespace Client.Tests.World;

/// <summary>
/// Cell lookups and changes on the small 4 × 3 fixture (cells of 32 units; row 0 is "0,0,0,252", row 1
/// "0,253,253,0", row 2 "44,44,254,44"). A point's column and row are each checked against the grid, so nothing
/// past the end of a row reads a cell of another row, and fills spread to the eight neighbours inside the grid.
/// </summary>
public sealed class CellGridTests : IDisposable
{
    private readonly MapWorld _world = new();

    public void Dispose() => _world.Dispose();

    private MapManager Loaded(string? grids = null)
    {
        _world.AddTinyMap(7);
        if (grids != null)
            _world.AddMap(8, MapWorld.TinyRegion(grids: grids), MapWorld.Nav(["."], 32, 32));
        MapManager map = _world.Start();
        map.LoadMap(grids == null ? 7 : 8, 0, 0, null);
        return map;
    }

    private static byte[] Row(MapManager map, int row) =>
        Enumerable.Range(0, map.GridColNum).Select(c => map.GetMapPointType(new Vector3(c * 32 + 16, 0, row * 32 + 16))).ToArray();

    [Fact]
    public void Before_the_first_map_every_query_reads_zero_and_changes_do_nothing()
    {
        MapManager map = _world.Start();

        map.SetBlockMapPointType(new Vector3(16, 0, 16), 0, 9);
        map.ReplaceMapPointType(0, 9);

        Assert.Equal(0, map.GetMapPointType(new Vector3(16, 0, 16)));
        map.GetMapPointType(new Vector3(16, 0, 16), out byte grid, out byte extra);
        Assert.Equal((0, 0), (grid, extra));
        Assert.False(map.GetOffConnection(5, out JumpInfo? info));
        Assert.Null(info);
        Assert.Empty(map.MapPoints);
    }

    [Theory]
    [InlineData("inside, row 1", 40f, 40f, 253, 3)]
    [InlineData("the jump cell", 80f, 70f, 254, 5)]
    [InlineData("less than a cell left of x = 0 truncates to column 0", -10f, 40f, 0, 0)]
    [InlineData("less than a cell before z = 0 truncates to row 0", 100f, -10f, 252, 0)]
    [InlineData("a whole cell left of x = 0", -32f, 40f, 0, 0)]
    [InlineData("past the right end of row 0 does not read row 1", 4 * 32 + 5f, 16f, 0, 0)]
    [InlineData("past the right end of the last row", 4 * 32 + 5f, 80f, 0, 0)]
    [InlineData("past the last row", 16f, 3 * 32 + 1f, 0, 0)]
    [InlineData("the far edge of the last cell", 127.99f, 95.99f, 44, 0)]
    [InlineData("not a number", float.NaN, 16f, 0, 0)]
    public void Lookup_checks_column_and_row_separately(string why, float x, float z, int type, int extra)
    {
        MapManager map = Loaded();

        map.GetMapPointType(new Vector3(x, 0, z), out byte grid, out byte gridEX);

        Assert.True((type, extra) == (grid, gridEX), $"{why}: got ({grid}, {gridEX})");
        Assert.Equal(grid, map.GetMapPointType(new Vector3(x, 0, z)));
    }

    [Fact]
    public void Replace_uses_the_low_bytes_and_leaves_the_extra_bytes()
    {
        MapManager map = Loaded();

        map.ReplaceMapPointType(300, 7 + 256);

        Assert.Equal([7, 7, 254, 7], Row(map, 2));
        Assert.Equal([0, 253, 253, 0], Row(map, 1));
        map.GetMapPointType(new Vector3(80, 0, 80), out _, out byte extra);
        Assert.Equal(5, extra);
    }

    public static TheoryData<string, string, float, float, int, int, string[], int> Fills => new()
    {
        // The start cell holds another type: nothing changes.
        { "another type at the start", "1,1,1,1,1,1,1,1,1,1,1,1", 16, 16, 2, 9,
            ["1,1,1,1", "1,1,1,1", "1,1,1,1"], 0 },
        // A fill from the last cell of row 0 does not spill into the first cell of row 1 (no shared side).
        { "the end of a row is not joined to the next row's start", "1,0,0,1, 1,0,0,0, 0,0,0,0", 112, 16, 1, 9,
            ["1,0,0,9", "1,0,0,0", "0,0,0,0"], 1 },
        // Nor does it wrap from a row's start back to the end of the row below.
        { "the start of a row is not joined to the row below's end", "0,0,0,1, 1,0,0,0, 0,0,0,0", 16, 48, 1, 9,
            ["0,0,0,1", "9,0,0,0", "0,0,0,0"], 1 },
        // A diagonal touch carries the fill as a side does.
        { "diagonals join", "1,0,0,0, 0,1,0,0, 0,0,0,0", 16, 16, 1, 9,
            ["9,0,0,0", "0,9,0,0", "0,0,0,0"], 2 },
        // A zigzag joined only through corners, across the whole width.
        { "a zigzag of corners", "5,0,0,5, 0,5,5,0, 0,0,0,0", 16, 16, 5, 9,
            ["9,0,0,9", "0,9,9,0", "0,0,0,0"], 4 },
        // The corner neighbours off the left and right edges are skipped, not wrapped into other rows.
        { "corners do not wrap", "0,0,0,1, 0,0,0,0, 1,0,0,0", 112, 16, 1, 9,
            ["0,0,0,9", "0,0,0,0", "1,0,0,0"], 1 },
        // An enclosed shape is filled through its sides, and the rest of the grid stays.
        { "a U shape", "1,0,1,0, 1,0,1,0, 1,1,1,0", 16, 16, 1, 9,
            ["9,0,9,0", "9,0,9,0", "9,9,9,0"], 7 },
        // The low bytes of both types count.
        { "low bytes", "44,44,0,0, 0,44,0,0, 0,0,0,0", 16, 16, 300, 263,
            ["7,7,0,0", "0,7,0,0", "0,0,0,0"], 3 },
        // Old type equal to the new one ends without change.
        { "same type", "1,1,0,0, 0,0,0,0, 0,0,0,0", 16, 16, 1, 1,
            ["1,1,0,0", "0,0,0,0", "0,0,0,0"], 2 },
        // A start outside the grid changes nothing.
        { "start outside", "1,1,1,1,1,1,1,1,1,1,1,1", 200, 16, 1, 9,
            ["1,1,1,1", "1,1,1,1", "1,1,1,1"], 0 },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void Fill_moves_through_the_eight_neighbours_inside_the_grid(string why, string grids, float x, float z,
        int oldType, int newType, string[] rows, int points)
    {
        MapManager map = Loaded(grids);

        map.SetBlockMapPointType(new Vector3(x, 0, z), oldType, newType);

        for (int row = 0; row < 3; row++)
            Assert.True(rows[row] == string.Join(",", Row(map, row)), $"{why}, row {row}: {string.Join(",", Row(map, row))}");
        Assert.Equal(points, map.MapPoints.Count);
    }

    [Fact]
    public void Fill_reports_the_cells_it_changed_and_keeps_the_extra_bytes()
    {
        MapManager map = Loaded();

        map.SetBlockMapPointType(new Vector3(40, 0, 40), 253, 252);

        Assert.Equal([5, 6], map.MapPoints.Order());
        Assert.Equal([0, 252, 252, 0], Row(map, 1));
        map.GetMapPointType(new Vector3(40, 0, 40), out _, out byte extra);
        Assert.Equal(3, extra);
    }
}
