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
