/*
 * Builds small character grids into nav meshes and checks their shape, links, heights and
 * failures. In the grids a dot is a walkable cell and a hash a blocked one; column c and row r
 * cover the 10-unit square from x = 10c and z = 10r. The two theories over the shared grids work
 * the expected answer out from the characters and compare it with the mesh, while the facts use
 * grids small enough to know polygon numbers by hand. The last fact carries an empty mesh through
 * the writer and the library to a path query.
 */
using Platform.Nav;
using static Platform.Tests.Nav.NavTestMeshes;

namespace Platform.Tests.Nav;

public class NavMeshBuilderTests
{
    /// <summary>
    /// The last grid has rows of unequal length, one of them empty: cells past the end of a row
    /// must count as blocked.
    /// </summary>
    public static TheoryData<string[]> Grids => new()
    {
        { UCorridor },
        { new[] { "..#.", "....", "#...", ".#.." } },
        { new[] { "....", ".#..", "...." } },
        { new[] { ".", "", "..." } },
    };

    /// <summary>
    /// Centres show that no cell is missed or held twice, but not where a polygon ends within a
    /// cell, so the summed area is compared as well. UCorridor has 5 + 3 × 2 = 11 walkable cells,
    /// hence an area of 1100.
    /// </summary>
    [Theory]
    [MemberData(nameof(Grids))]
    public void PolygonsCoverExactlyTheWalkableCells(string[] rows)
    {
        NavMesh mesh = Build(rows);
        int columns = rows.Max(r => r.Length);
        int walkable = 0;

        for (int row = 0; row < rows.Length; row++)
        {
            for (int col = 0; col < columns; col++)
            {
                bool isWalkable = col < rows[row].Length && rows[row][col] == '.';
                float x = (col + 0.5f) * Cell, z = (row + 0.5f) * Cell;
                int holders = mesh.Polygons.Count(p => NavGeometry.ContainsXZ(mesh, p, x, z));
                Assert.Equal(isWalkable ? 1 : 0, holders);
                if (isWalkable) walkable++;
            }
        }
        double area = mesh.Polygons.Sum(p => Area(mesh, p));
        Assert.Equal(walkable * Cell * Cell, area, 1e-3);
    }

    [Theory]
    [MemberData(nameof(Grids))]
    public void AdjacentWalkableCellsInDifferentPolygonsAreLinked(string[] rows)
    {
        NavMesh mesh = Build(rows);
        int columns = rows.Max(r => r.Length);
        bool Walkable(int c, int r) => r >= 0 && r < rows.Length && c >= 0 && c < rows[r].Length && rows[r][c] == '.';
        // Single throws unless exactly one polygon holds the cell's centre, so a gap or overlap
        // fails here too.
        int PolyAt(int c, int r) =>
            Enumerable.Range(0, mesh.PolygonCount)
                .Single(p => NavGeometry.ContainsXZ(mesh, mesh.GetPolygon(p), (c + 0.5f) * Cell, (r + 0.5f) * Cell));

        for (int row = 0; row < rows.Length; row++)
        {
            for (int col = 0; col < columns; col++)
            {
                if (!Walkable(col, row)) continue;
                // Looking only right and down meets each adjacent pair once.
                foreach ((int c, int r) in new[] { (col + 1, row), (col, row + 1) })
                {
                    if (!Walkable(c, r)) continue;
                    int a = PolyAt(col, row), b = PolyAt(c, r);
                    if (a != b)
                        Assert.Contains(b, mesh.GetPolygon(a).Neighbours);
                }
            }
        }
    }

    [Fact]
    public void SplitEdgesMeetOneNeighbourEach()
    {
        // Row 0 is one polygon; row 1 holds two polygons with a blocked cell between them.
        NavMesh mesh = Build(["....", ".#.."]);

        Assert.Equal(3, mesh.PolygonCount);
        NavPolygon wide = mesh.GetPolygon(0);
        // -1 marks an edge with no neighbour. Of the six edges, the three outer sides and the
        // piece above the blocked cell have it, which leaves two links.
        Assert.Equal([1, 2], wide.Neighbours.Where(n => n >= 0).Order().ToArray());
        Assert.Equal(6, wide.Count); // the top edge is split at x = 10 and x = 20
    }

    [Fact]
    public void HeightsSplitPolygonsAndStepsLinkOnlyWithinTheLimit()
    {
        NavMeshBuilder builder = NavMeshBuilder.FromText(["..."], Cell, Cell);
        builder.SetHeight(1, 0, 0.5f);
        builder.SetHeight(2, 0, 3f);
        Assert.True(builder.TryBuild(out NavMesh? mesh, out _));

        Assert.Equal(3, mesh.PolygonCount);
        Assert.Contains(1, mesh.GetPolygon(0).Neighbours); // a step of 0.5
        Assert.DoesNotContain(2, mesh.GetPolygon(1).Neighbours); // a step of 2.5
        // The raised cell keeps its own height even at x = 20, where it borders the cell at 0.5,
        // so the two polygons cannot share vertices there.
        Assert.All(mesh.GetPolygon(2).Vertices, v => Assert.Equal(3f, mesh.GetVertex(v).Y));
    }

    [Fact]
    public void SameGridGivesTheSameBytes()
    {
        string[] rows = ["..#...", "......", "#..#..", "......"];

        Assert.Equal(NavMeshWriter.Write(Build(rows)), NavMeshWriter.Write(Build(rows)));
    }

    /// <summary>
    /// The constructor must accept these values, since the failure is expected from TryBuild. NaN
    /// needs its own row because it compares false with everything, so a plain "not above zero"
    /// test and its negation differ on it.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 10f, 10f)]
    [InlineData(3, 3, 0f, 10f)]
    [InlineData(3, 3, 10f, float.NaN)]
    public void BadGridSettingsFailWithAReason(int columns, int rows, float width, float depth)
    {
        Assert.False(new NavMeshBuilder(columns, rows, width, depth).TryBuild(out _, out string error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void AllBlockedGridGivesAnEmptyMeshWithNoPath()
    {
        NavMesh mesh = Build(["##", "##"]);
        byte[] data = NavMeshWriter.Write(mesh);
        IntPtr handle = Trelvane.CreateNavMeshWithData(data, data.Length);

        Assert.Equal(0, mesh.PolygonCount);
        // A mesh without polygons is still valid data and gets a real handle.
        Assert.NotEqual(IntPtr.Zero, handle);
        int count = 16;
        Trelvane.FindPath(handle, [5, 0, 5], [15, 0, 15], new float[16], ref count);
        Assert.Equal(0, count);
    }

    /// <summary>
    /// Shoelace sum over x and z. The square (0,0), (0,10), (10,10), (10,0) sums to -200 and gives
    /// 100; a polygon wound the other way would count as negative and spoil the total.
    /// </summary>
    private static double Area(NavMesh mesh, NavPolygon poly)
    {
        double twice = 0;
        for (int i = 0; i < poly.Count; i++)
        {
            var a = mesh.GetVertex(poly.Vertices[i]);
            var b = mesh.GetVertex(poly.Vertices[(i + 1) % poly.Count]);
            twice += a.X * b.Z - b.X * a.Z;
        }
        return -twice / 2; // clockwise seen from above
    }
}
