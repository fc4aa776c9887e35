/*
 * Exercises Trelvane's path search on small grid meshes whose handles come from NavTestMeshes.
 * Most tests go through the Path helper, which calls FindPath and lets Corners turn the flat float
 * buffer into (X, Y, Z, D) tuples, where D is the distance to the next corner and 0 on the last
 * one. The count passed by ref goes in as the buffer room and comes back as the floats used, both
 * in floats rather than corners. GetPathLength is checked against the same routes, and failures
 * are expected as zero length and zero count, not as exceptions.
 */
using Platform.Nav;
using static Platform.Tests.Nav.NavTestMeshes;

namespace Platform.Tests.Nav;

public class TrelvanePathTests
{
    private static readonly IntPtr s_u = Handle(UCorridor);
    private static readonly IntPtr s_islands = Handle(TwoIslands);

    private static (float X, float Y, float Z, float D)[] Path(IntPtr handle, float[] start, float[] end,
        out float length, int capacity = 256)
    {
        // The buffer holds 64 corners of four floats, and FindPath overwrites count, so Corners
        // reads only the part that was filled.
        var output = new float[256];
        int count = capacity;
        length = Trelvane.FindPath(handle, start, end, output, ref count);
        return Corners(output, count);
    }

    [Fact]
    public void PathAroundTheWallBendsAtTheInnerCornersInOrder()
    {
        var corners = Path(s_u, [5, 0, 35], [45, 0, 35], out float length);

        Assert.Equal(
            [(5f, 0f, 35f), (10f, 0f, 10f), (40f, 0f, 10f), (45f, 0f, 35f)],
            corners.Select(c => (c.X, c.Y, c.Z)).ToArray());
        // Both slanted legs span 5 in x and 25 in z, so each is sqrt(650), about 25.5, and the
        // whole path is about 81 long.
        float leg = MathF.Sqrt(5 * 5 + 25 * 25);
        Assert.Equal([leg, 30f, leg, 0f], corners.Select(c => c.D).ToArray(), new FloatComparer(1e-3f));
        Assert.Equal(corners.Sum(c => c.D), length, 1e-3f);
        Assert.Equal(length, Trelvane.GetPathLength(s_u, [5, 0, 35], [45, 0, 35]), 1e-3f);
    }

    [Fact]
    public void PathAcrossASplitEdgeGoesAroundTheBlockedCell()
    {
        // Row 0 is one wide polygon whose top edge is split by the two polygons of row 1.
        IntPtr handle = Handle(["....", ".#.."]);

        // The blocked cell covers x 10 to 20 and z 10 to 20, so the path runs along its edge at z
        // = 10 between two bends. Both bends lie on the long edge of the row 0 polygon, which has
        // a different neighbour on either side of the block.
        var corners = Path(handle, [5, 0, 15], [35, 0, 15], out _);

        Assert.Equal([(5f, 15f), (10f, 10f), (20f, 10f), (35f, 15f)], corners.Select(c => (c.X, c.Z)).ToArray());
    }

    [Fact]
    public void StartEqualToEndGivesTwoEqualCornersAndNoLength()
    {
        // A path has at least two corners, so even a zero-length one repeats the point instead of
        // returning a single corner.
        var corners = Path(s_u, [5, 0, 5], [5, 0, 5], out float length);

        Assert.Equal([(5f, 0f, 5f, 0f), (5f, 0f, 5f, 0f)], corners);
        Assert.Equal(0f, length);
    }

    [Theory]
    [InlineData("other island", 45f, 15f, 20f, 15f)]   // unreachable: the nearest point of the start's island
    [InlineData("far off the mesh", 5f, 200f, 5f, 20f)] // off-mesh end: the nearest reachable point
    public void UnreachableEndLeadsToTheNearestReachablePoint(string why, float endX, float endZ, float lastX, float lastZ)
    {
        // The start's island reaches x = 20 and z = 20, so (45, 15) is pulled back to (20, 15) and
        // (5, 200) to (5, 20).
        var corners = Path(s_islands, [5, 0, 5], [endX, 0, endZ], out float length);

        Assert.True(corners.Length >= 2, why);
        Assert.Equal((5f, 5f), (corners[0].X, corners[0].Z));
        Assert.Equal((lastX, 0f, lastZ), (corners[^1].X, corners[^1].Y, corners[^1].Z));
        Assert.Equal(corners.Sum(c => c.D), length, 1e-3f);
    }

    [Fact]
    public void EndBesideTheMeshWithinReachEndsOnTheMeshEdge()
    {
        // 1.5 units outside the left arm: within the search extent, so the path ends at the nearest edge point.
        var corners = Path(s_u, [5, 0, 5], [-1.5f, 0, 20], out _);

        Assert.Equal((0f, 20f), (corners[^1].X, corners[^1].Z));
    }

    [Theory]
    [InlineData(25f, 0f, 25f)]  // inside the wall, far from any polygon
    [InlineData(5f, 50f, 5f)]   // above the floor beyond the vertical extent
    [InlineData(float.NaN, 0f, 5f)]
    public void StartOffTheMeshGivesNoPath(float x, float y, float z)
    {
        var corners = Path(s_u, [x, y, z], [45, 0, 35], out float length);

        Assert.Empty(corners);
        Assert.Equal(0f, length);
        Assert.Equal(0f, Trelvane.GetPathLength(s_u, [x, y, z], [45, 0, 35]));
    }

    [Theory]
    [InlineData(256, 256, 16)] // room for all four corners
    [InlineData(256, 15, 12)]  // three whole corners fit
    [InlineData(256, 9, 8)]
    [InlineData(256, 7, 0)]    // not even two corners: no path
    [InlineData(256, -4, 0)]
    [InlineData(10, 256, 8)]   // capacity larger than the buffer: the buffer wins
    public void SmallCapacityCutsThePathAtWholeCorners(int bufferLength, int capacity, int expectedCount)
    {
        var output = new float[bufferLength];
        int count = capacity;

        float length = Trelvane.FindPath(s_u, [5, 0, 35], [45, 0, 35], output, ref count);

        Assert.Equal(expectedCount, count);
        var corners = Corners(output, count);
        if (count == 0)
        {
            Assert.Equal(0f, length);
            return;
        }
        // The corner where the path is cut gets distance 0 like a real end, so the returned length
        // covers only the corners that were written.
        Assert.Equal(0f, corners[^1].D);
        Assert.Equal(corners.Sum(c => c.D), length, 1e-3f);
        Assert.Equal((5f, 35f), (corners[0].X, corners[0].Z));
    }

    [Fact]
    public void BadHandlesAndArgumentsGiveNoPath()
    {
        var output = new float[64];
        foreach (IntPtr handle in new[] { IntPtr.Zero, new IntPtr(-1), new IntPtr(1_000_000) })
        {
            // Set again for each handle, because the failed call leaves it at 0.
            int count = 64;
            Assert.Equal(0f, Trelvane.FindPath(handle, [5, 0, 5], [5, 0, 15], output, ref count));
            Assert.Equal(0, count);
            Assert.Equal(0f, Trelvane.GetPathLength(handle, [5, 0, 5], [5, 0, 15]));
        }

        // One bad argument per call: a null start, a start with two coordinates, and a null
        // output. Each has its own count, which must drop from 64 to 0.
        int c1 = 64, c2 = 64, c3 = 64;
        Trelvane.FindPath(s_u, null!, [5, 0, 15], output, ref c1);
        Trelvane.FindPath(s_u, [5, 0], [5, 0, 15], output, ref c2);
        Trelvane.FindPath(s_u, [5, 0, 5], [5, 0, 15], null!, ref c3);
        Assert.Equal((0, 0, 0), (c1, c2, c3));
    }

    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance must share a hash code, and a constant is the simple way to
        /// guarantee that.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
