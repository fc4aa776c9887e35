/*
 * Checks the binary nav-mesh format from both sides: valid bytes must read back unchanged and give
 * a usable handle, and broken bytes must be refused with a reason. Valid data comes from the
 * builder and writer or from the hand-made TwoSquares; broken data is made by Raw, which writes
 * any content, or by cutting and patching good bytes. Most cases go through both NavMeshReader,
 * which returns its error, and Trelvane, which returns a zero handle and leaves its reason in
 * LastError, so LastError is read straight after the create call.
 */
using Platform.Nav;
using static Platform.Tests.Nav.NavTestMeshes;

namespace Platform.Tests.Nav;

public class NavMeshFormatTests
{
    /// <summary>
    /// Four (x, y, z) vertices which, taken in index order, run clockwise seen from above, as the
    /// reader demands.
    /// </summary>
    private static readonly float[] Square = [0, 0, 0, 0, 0, 10, 10, 0, 10, 10, 0, 0];

    [Fact]
    public void WrittenBytesReadBackToTheSameMeshAndPaths()
    {
        NavMesh built = Build(UCorridor);
        byte[] bytes = NavMeshWriter.Write(built);

        Assert.True(NavMeshReader.TryRead(bytes, out NavMesh? read, out string error), error);
        Assert.Equal(bytes, NavMeshWriter.Write(read));
        Assert.Equal((built.VertexCount, built.PolygonCount), (read.VertexCount, read.PolygonCount));
        Assert.Equal("TRNV"u8.ToArray(), bytes[..4]);

        IntPtr handle = Trelvane.CreateNavMeshWithData(bytes, bytes.Length);
        // The path rounds the wall's corners at (10, 10) and (40, 10): two legs of √(5² + 25²) ≈
        // 25.495 and 30 between them make 80.99.
        Assert.Equal(80.99f, Trelvane.GetPathLength(handle, [5, 0, 35], [45, 0, 35]), 1e-2f);
    }

    [Fact]
    public void HandTwoSquaresAreAcceptedByEveryForm()
    {
        byte[] bytes = TwoSquares();

        Assert.True(NavMeshReader.TryRead(bytes, out _, out string error), error);
        Assert.NotEqual(IntPtr.Zero, Trelvane.CreateNavMeshWithData(bytes, bytes.Length));
        unsafe
        {
            // The array must stay pinned while the library reads through the pointer.
            fixed (byte* p = bytes)
                Assert.NotEqual(IntPtr.Zero, Trelvane.CreateNavMeshWithData(p, bytes.Length));
        }
        Assert.Equal(string.Empty, Trelvane.LastError);
    }

    [Fact]
    public void SameDataAgainGivesTheSameHandleAndOtherDataANewOne()
    {
        byte[] twoSquares = TwoSquares();
        byte[] corridor = NavMeshWriter.Write(Build(UCorridor));

        IntPtr first = Trelvane.CreateNavMeshWithData(twoSquares, twoSquares.Length);

        // The clone is another array with equal content, so the handle has to be found by content
        // and not by reference.
        Assert.Equal(first, Trelvane.CreateNavMeshWithData((byte[])twoSquares.Clone(), twoSquares.Length));
        Assert.NotEqual(first, Trelvane.CreateNavMeshWithData(corridor, corridor.Length));
        // The first handle must still lead to its own mesh after another was created.
        Assert.Equal(2, Trelvane.GetMesh(first)!.PolygonCount);
    }

    /// <summary>
    /// Each row pairs bytes with a piece of text that the error must contain, so data refused for
    /// some other reason fails.
    /// </summary>
    public static TheoryData<string, byte[], string> Malformed()
    {
        byte[] good = TwoSquares();
        // Works on a copy, so rows don't spoil each other. The flags lie at byte 6, the vertex
        // count at 8 and the polygon count at 12, little-endian, and the vertices start at 16.
        byte[] Patched(int offset, params byte[] values)
        {
            byte[] copy = (byte[])good.Clone();
            values.CopyTo(copy, offset);
            return copy;
        }
        // One polygon with no neighbours, so that only its geometry or indices can be at fault.
        byte[] Poly(float[] verts, int[] poly) => Raw(verts, [poly], [poly.Select(_ => -1).ToArray()]);

        // The patched vertex count is 0x7FFFFFFF; at 12 bytes a vertex, a size worked out in 32
        // bits would wrap to -12 and seem to fit. The zero-length edge uses a fifth vertex at the
        // place of vertex 2, because repeating the index would be reported as a vertex used twice.
        return new TheoryData<string, byte[], string>
        {
            { "empty", [], "truncated" },
            { "header cut short", good[..10], "truncated" },
            { "bad magic", Raw(Square, [[0, 1, 2, 3]], [[-1, -1, -1, -1]], magic: 0x12345678), "magic" },
            { "unknown version", Raw(Square, [[0, 1, 2, 3]], [[-1, -1, -1, -1]], version: 2), "version" },
            { "unknown flags", Patched(6, 1), "flags" },
            { "vertex table cut", good[..40], "truncated" },
            { "polygon cut", good[..^4], "truncated" },
            { "vertex count past the data", Patched(8, 0xFF, 0xFF, 0xFF, 0x7F), "truncated" },
            { "negative polygon count", Patched(12, 0xFF, 0xFF, 0xFF, 0xFF), "negative" },
            { "trailing bytes", [.. good, 0, 0, 0, 0], "unexpected bytes" },
            { "two-vertex polygon", Raw(Square, [[0, 1]], [[-1, -1]]), "vertices" },
            { "vertex index out of range", Poly(Square, [0, 1, 2, 9]), "out of range" },
            { "neighbour index out of range", Raw(Square, [[0, 1, 2, 3]], [[-1, 5, -1, -1]]), "out of range" },
            { "own neighbour", Raw(Square, [[0, 1, 2, 3]], [[-1, 0, -1, -1]]), "own neighbour" },
            { "neighbour that does not link back", Raw(TwoSquareVerts,
                [[0, 1, 2, 3], [3, 2, 4, 5]], [[-1, -1, 1, -1], [-1, -1, -1, -1]]), "links back" },
            { "not a number", Poly([0, 0, 0, 0, 0, float.NaN, 10, 0, 10], [0, 1, 2]), "finite" },
            { "counter-clockwise", Poly(Square, [3, 2, 1, 0]), "clockwise" },
            { "concave", Poly([0, 0, 0, 0, 0, 10, 2, 0, 2, 10, 0, 0], [0, 1, 2, 3]), "convex" },
            { "self-crossing star", Poly(Star, [0, 1, 2, 3, 4]), "crosses itself" },
            { "repeated vertex", Poly(Square, [0, 1, 2, 2]), "twice" },
            { "zero-length edge", Poly([.. Square, 10, 0, 10], [0, 1, 2, 4, 3]), "shorter" },
            { "no area", Poly([0, 0, 0, 5, 0, 0, 10, 0, 0], [0, 1, 2]), "polygon 0" },
        };
    }

    /// <summary>
    /// The squares share the edge between vertices 2 and 3, which is edge 2 of the first polygon
    /// and edge 0 of the second; a link must stand in both places.
    /// </summary>
    private static readonly float[] TwoSquareVerts = [0, 0, 0, 0, 0, 10, 10, 0, 10, 10, 0, 0, 20, 0, 10, 20, 0, 0];

    // A pentagram whose points run clockwise seen from above: every corner turns right, yet it winds twice.
    private static readonly float[] Star = Enumerable.Range(0, 5)
        .SelectMany(i =>
        {
            // Each step turns back 144 degrees, passing over one point of the pentagon, so five
            // steps make 720 degrees, two full turns.
            double a = Math.PI / 2 - i * 4 * Math.PI / 5;
            return new[] { (float)(10 * Math.Cos(a)), 0f, (float)(10 * Math.Sin(a)) };
        }).ToArray();

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedDataIsRejectedAndItsHandleGivesNothing(string why, byte[] data, string reason)
    {
        Assert.False(NavMeshReader.TryRead(data, out _, out string error), why);
        Assert.Contains(reason, error);

        IntPtr handle = Trelvane.CreateNavMeshWithData(data, data.Length);
        Assert.Equal(IntPtr.Zero, handle);
        Assert.Contains(reason, Trelvane.LastError);
        // Starts above zero, so the zero below shows that the call wrote it even for a zero
        // handle.
        int count = 16;
        Assert.Equal(0f, Trelvane.FindPath(handle, [5, 0, 5], [15, 0, 5], new float[16], ref count));
        Assert.Equal(0, count);
        Assert.Equal(0, Trelvane.FindNearestPoly(handle, 5, 0, 5));
        Assert.Equal(0, Trelvane.Raycast(handle, [5, 0, 5], [15, 0, 5], new float[3]));
    }

    [Fact]
    public void EveryPrefixAndEveryCorruptedByteIsHandledWithoutThrowing()
    {
        byte[] good = NavMeshWriter.Write(Build(["....", ".#.."]));

        for (int length = 0; length < good.Length; length++)
            Assert.False(NavMeshReader.TryRead(good.AsSpan(0, length), out _, out _), $"prefix of {length} bytes");

        for (int i = 0; i < good.Length; i++)
        {
            // As the top byte of an integer, 0x80 and 0xFF make it negative and 0x01 makes it over
            // 16 million, which tries the counts and indices.
            foreach (byte value in new byte[] { 0x00, 0x01, 0x80, 0xFF })
            {
                byte[] copy = (byte[])good.Clone();
                copy[i] = value;
                // The result is left unchecked because a changed byte, in a coordinate for
                // instance, may still give a valid mesh; only an exception fails.
                NavMeshReader.TryRead(copy, out _, out _);
            }
        }
    }

    /// <summary>
    /// The data is valid and 160 bytes long, so only the count can be the cause.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1_000)]
    public void CountOutsideTheArrayIsRejected(int count)
    {
        byte[] bytes = TwoSquares();

        Assert.Equal(IntPtr.Zero, Trelvane.CreateNavMeshWithData(bytes, count));
        Assert.Equal(IntPtr.Zero, Trelvane.CreateNavMeshWithData(null!, 0));
    }
}
