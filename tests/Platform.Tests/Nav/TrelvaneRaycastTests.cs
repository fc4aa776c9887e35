/*
 * Tests straight-line casts over the mesh and the nearest-polygon lookup, both on the U-shaped
 * corridor and, for casts, on a random grid. Raycast's result only tells whether the cast could
 * start: it is nonzero for blocked and free casts alike, and the hit buffer shows how far the cast
 * got. The random-grid test feeds FindPath's corners back into Raycast, so it ties the two
 * functions together and fails if they disagree about what is walkable.
 */
using Platform.Nav;
using static Platform.Tests.Nav.NavTestMeshes;

namespace Platform.Tests.Nav;

public class TrelvaneRaycastTests
{
    private static readonly IntPtr s_u = Handle(UCorridor);

    [Theory]
    [InlineData("blocked by the wall", 5f, 35f, 45f, 35f, 10f, 35f)]
    [InlineData("blocked, diagonal", 5f, 35f, 45f, 25f, 10f, 33.75f)]
    [InlineData("free along the arm", 5f, 35f, 5f, 5f, 5f, 5f)]
    [InlineData("free, diagonal across polygons", 2f, 38f, 9f, 3f, 9f, 3f)]
    [InlineData("long cast stops at the far wall", 5f, 5f, 20005f, 5f, 50f, 5f)]
    [InlineData("cast along a shared edge", 0f, 10f, 50f, 10f, 50f, 10f)]
    public void HitIsTheEndWhenFreeElseThePointOnTheWallEdge(string why, float sx, float sz, float ex, float ez,
        float hx, float hz)
    {
        var hit = new float[3];

        int result = Trelvane.Raycast(s_u, [sx, 0, sz], [ex, 0, ez], hit);

        Assert.True(result != 0, why);
        Assert.Equal(hx, hit[0], 1e-3f);
        Assert.Equal(0f, hit[1]);
        Assert.Equal(hz, hit[2], 1e-3f);
    }

    [Fact]
    public void FreeCastReturnsTheEndExactly()
    {
        var hit = new float[3];

        // The end's height of 0.25 must come back too, so a free cast reports the end as given and
        // not a point projected to the floor; hence the comparison without tolerance.
        Trelvane.Raycast(s_u, [5, 0, 35], [5.123f, 0.25f, 5.456f], hit);

        Assert.Equal([5.123f, 0.25f, 5.456f], hit);
    }

    [Fact]
    public void EverySegmentOfAPathIsAFreeCastOnAClutteredGrid()
    {
        // Paths bend at wall corners and often run exactly along wall edges; a cast along each segment must
        // get through, which needs the walk to slide along edges and pass corners.
        var rng = new Random(7);
        // 24 cells of 10 units make the 240-unit square from which the points below are drawn.
        // About a quarter of the cells are blocked, and the fixed seed repeats the same grid and
        // points on each run.
        string[] rows = Enumerable.Range(0, 24)
            .Select(_ => new string(Enumerable.Range(0, 24).Select(_ => rng.NextDouble() < 0.25 ? '#' : '.').ToArray()))
            .ToArray();
        IntPtr handle = Handle(rows);
        var output = new float[1024];
        var hit = new float[3];
        int segments = 0;

        for (int i = 0; i < 100; i++)
        {
            float[] start = [rng.NextSingle() * 240, 0, rng.NextSingle() * 240];
            float[] end = [rng.NextSingle() * 240, 0, rng.NextSingle() * 240];
            int count = output.Length;
            Trelvane.FindPath(handle, start, end, output, ref count);
            // Steps over pairs of neighbouring corners, four floats each. A search that finds no
            // path leaves count at 0 and adds no segment.
            for (int k = 0; k + 4 < count; k += 4, segments++)
            {
                float[] from = output[k..(k + 3)], to = output[(k + 4)..(k + 7)];
                Assert.NotEqual(0, Trelvane.Raycast(handle, from, to, hit));
                Assert.True(MathF.Abs(hit[0] - to[0]) + MathF.Abs(hit[2] - to[2]) < 1e-2f,
                    $"cast ({from[0]}, {from[2]}) -> ({to[0]}, {to[2]}) stopped at ({hit[0]}, {hit[2]})");
            }
        }
        // Guards against passing without testing anything, as would happen if most searches
        // returned no path.
        Assert.True(segments > 100);
    }

    [Theory]
    [InlineData("start off the mesh", 25f, 25f, false)]
    [InlineData("bad handle", 5f, 5f, true)]
    public void CastThatCannotStartFailsWithTheStartAsHit(string why, float sx, float sz, bool badHandle)
    {
        // Filled with a value that no case uses as its start, so the final check proves that the
        // failed call wrote the buffer.
        var hit = new float[] { -7, -7, -7 };

        int result = Trelvane.Raycast(badHandle ? IntPtr.Zero : s_u, [sx, 0, sz], [45, 0, 35], hit);

        Assert.True(result == 0, why);
        Assert.Equal([sx, 0, sz], hit);
    }

    [Fact]
    public void CastWithoutAHitBufferStillAnswers()
    {
        // The hit buffer is optional, so a null one still gives a nonzero result, while a null
        // start makes the cast fail.
        Assert.NotEqual(0, Trelvane.Raycast(s_u, [5, 0, 5], [45, 0, 35], null!));
        Assert.Equal(0, Trelvane.Raycast(s_u, null!, [45, 0, 35], new float[3]));
    }

    [Theory]
    [InlineData("inside", 5f, 0f, 5f, true)]
    [InlineData("on an edge", 10f, 0f, 5f, true)]
    [InlineData("1.5 units beside", -1.5f, 0f, 5f, true)]
    [InlineData("3 units beside", -3f, 0f, 5f, false)]
    [InlineData("inside the wall", 25f, 0f, 25f, false)]
    [InlineData("3.5 units above", 5f, 3.5f, 5f, true)]
    [InlineData("4.5 units above", 5f, 4.5f, 5f, false)]
    [InlineData("not a number", float.NaN, 0f, 5f, false)]
    public void NearestPolyIsFoundAtOrNearTheMesh(string why, float x, float y, float z, bool found)
    {
        // Zero means no polygon. The cases bracket the search reach: sideways it lies between 1.5
        // and 3 units, upwards between 3.5 and 4.5.
        Assert.True((Trelvane.FindNearestPoly(s_u, x, y, z) != 0) == found, why);
    }

    [Fact]
    public void NearestPolyOfABadHandleIsZero()
    {
        Assert.Equal(0, Trelvane.FindNearestPoly(IntPtr.Zero, 5, 0, 5));
        Assert.Equal(0, Trelvane.FindNearestPoly(new IntPtr(1_000_000), 5, 0, 5));
    }
}
