using System.Buffers.Binary;
using Platform.Nav;

namespace Platform.Tests.Nav;

/// <summary>Small meshes shared by the navigation tests; cells are 10 units so the search extent stays small.</summary>
internal static class NavTestMeshes
{
    public const float Cell = 10f;

    // A U open at the top: the arms are x 0–10 and 40–50, joined along z 0–10; the wall is x 10–40, z 10–40.
    public static readonly string[] UCorridor =
    [
        ".....",
        ".###.",
        ".###.",
        ".###.",
    ];

    // Two islands: x 0–20 and x 30–50, z 0–20.
    public static readonly string[] TwoIslands =
    [
        "..#..",
        "..#..",
    ];

    public static NavMesh Build(string[] rows)
    {
        Assert.True(NavMeshBuilder.FromText(rows, Cell, Cell).TryBuild(out NavMesh? mesh, out string error), error);
        return mesh;
    }

    public static IntPtr Handle(string[] rows)
    {
        byte[] data = NavMeshWriter.Write(Build(rows));
        IntPtr handle = Trelvane.CreateNavMeshWithData(data, data.Length);
        Assert.NotEqual(IntPtr.Zero, handle);
        return handle;
    }

    // Uneven ground with holes and steps, so paths bend, climb, and sometimes cannot reach their end.
    public static NavMesh Hilly()
    {
        var builder = new NavMeshBuilder(60, 50, 3f, 2f) { MaxCellsPerSide = 7 };
        var random = new Random(11);
        for (int r = 0; r < 50; r++)
            for (int c = 0; c < 60; c++)
            {
                builder.SetWalkable(c, r, random.Next(6) != 0 && !(c == 30 && r % 12 != 5));
                builder.SetHeight(c, r, c / 7 * 0.6f + r / 11 * 0.45f + (random.Next(40) == 0 ? 3f : 0f));
            }
        Assert.True(builder.TryBuild(out NavMesh? mesh, out string error), error);
        return mesh!;
    }

    // Convex polygons of every slant, a few vertices each, apart from one another: their inside boxes are not
    // their bounds, so the shortcut of the inside test meets edges that cut across the bounds.
    public static NavMesh Slanted()
    {
        var random = new Random(17);
        var coords = new List<float>();
        var polygons = new List<int[]>();
        for (int p = 0; p < 60; p++)
        {
            float cx = p % 8 * 40f + random.NextSingle(), cz = p / 8 * 40f + random.NextSingle();
            float rx = 3 + random.NextSingle() * 15, rz = 3 + random.NextSingle() * 15, turn = random.NextSingle() * 6.3f;
            int n = 3 + random.Next(6);
            var corners = new int[n];
            for (int i = 0; i < n; i++)
            {
                // Clockwise seen from above: the angle falls from corner to corner.
                float angle = turn - i * MathF.Tau / n;
                corners[i] = coords.Count / 3;
                coords.AddRange([cx + rx * MathF.Cos(angle), 0, cz + rz * MathF.Sin(angle)]);
            }
            polygons.Add(corners);
        }
        byte[] data = Raw([.. coords], [.. polygons], [.. polygons.Select(c => Enumerable.Repeat(-1, c.Length).ToArray())]);
        Assert.True(NavMeshReader.TryRead(data, out NavMesh? mesh, out string error), error);
        return mesh!;
    }

    // Scattered blocks and three rivers, each crossed by a bridge every 40 cells, on a large grid of cells 64 x 112
    // units: a map of hundreds of polygons of many sizes.
    public static NavMesh BlocksAndRivers(int columns = 256, int rows = 256)
    {
        var builder = new NavMeshBuilder(columns, rows, 64f, 112f);
        var walkable = Enumerable.Repeat(true, columns * rows).ToArray();
        var random = new Random(256);
        for (int i = 0; i < 260; i++)
        {
            int w = random.Next(2, 13), h = random.Next(2, 13), c0 = random.Next(columns - w), r0 = random.Next(rows - h);
            for (int r = r0; r < r0 + h; r++)
                for (int c = c0; c < c0 + w; c++)
                    walkable[c + columns * r] = false;
        }
        foreach (int at in new[] { columns / 4, columns / 2, 3 * columns / 4 })
            for (int r = 0; r < rows; r++)
                for (int c = at; c < at + 3; c++)
                    walkable[c + columns * r] = r % 40 is >= 18 and < 21;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                builder.SetWalkable(c, r, walkable[c + columns * r]);
        Assert.True(builder.TryBuild(out NavMesh? mesh, out string error), error);
        return mesh!;
    }

    /// <summary>Raw nav-mesh bytes with any content, valid or not, for the reader's tests.</summary>
    public static byte[] Raw(float[] vertices, int[][] polygons, int[][] neighbours,
        uint magic = NavMeshFormat.Magic, ushort version = NavMeshFormat.Version)
    {
        var bytes = new List<byte>();
        void Int(int v) { var b = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); bytes.AddRange(b); }
        void UShort(ushort v) { var b = new byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, v); bytes.AddRange(b); }

        Int((int)magic);
        UShort(version);
        UShort(0);
        Int(vertices.Length / 3);
        Int(polygons.Length);
        foreach (float f in vertices)
        {
            var b = new byte[4];
            BinaryPrimitives.WriteSingleLittleEndian(b, f);
            bytes.AddRange(b);
        }
        for (int p = 0; p < polygons.Length; p++)
        {
            UShort((ushort)polygons[p].Length);
            UShort(0);
            foreach (int v in polygons[p]) Int(v);
            foreach (int n in neighbours[p]) Int(n);
        }
        return bytes.ToArray();
    }

    /// <summary>Two 10-unit squares side by side along x, linked across x = 10.</summary>
    public static byte[] TwoSquares() => Raw(
        [0, 0, 0, 0, 0, 10, 10, 0, 10, 10, 0, 0, 20, 0, 10, 20, 0, 0],
        [[0, 1, 2, 3], [3, 2, 4, 5]],
        [[-1, -1, 1, -1], [0, -1, -1, -1]]);

    /// <summary>The corners of a path as written by the library: (x, y, z, distance to next).</summary>
    public static (float X, float Y, float Z, float D)[] Corners(float[] output, int count)
    {
        var corners = new (float, float, float, float)[count / 4];
        for (int i = 0; i < corners.Length; i++)
            corners[i] = (output[i * 4], output[i * 4 + 1], output[i * 4 + 2], output[i * 4 + 3]);
        return corners;
    }
}
