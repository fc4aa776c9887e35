using System.Security.Cryptography;
using Platform.Nav;
using static Platform.Tests.Nav.NavTestMeshes;

namespace Platform.Tests.Nav;

/// <summary>
/// The answers of the library's entries, pinned to the bit: on three meshes, thousands of queries (paths with
/// room for all corners and with room for three, path lengths, nearest polygons, straight walks) from points on,
/// beside and off the mesh, hashed. The hashes are those of the queries before any of their speed-ups; work on
/// the speed of the queries must leave every answer as it was, so a change of one bit anywhere fails here.
/// </summary>
public class NavAnswerPinTests
{
    public static TheoryData<string, string> Meshes => new()
    {
        { "blocks", "1FCA52C9ED4B4D775A7FDBE13F0C418D84B23B1DBB44BB06260F886D36D8E64F" },
        { "hilly", "2F2A65BD143446FBD95ED6683408BF066C7402741B2C9C88616FBE3D73F90663" },
        { "slanted", "B12601414CB0DC92EAB3A2EA0484CFF61F890E0048AA82F39B830EB7A1064830" },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Answers_are_those_pinned(string name, string expected)
    {
        (NavMesh mesh, float height) = name switch
        {
            "blocks" => (BlocksAndRivers(), 0f),
            "hilly" => (Hilly(), 9f),
            _ => (Slanted(), 1f),
        };
        byte[] data = NavMeshWriter.Write(mesh);
        IntPtr handle = Trelvane.CreateNavMeshWithData(data, data.Length);
        Assert.NotEqual(IntPtr.Zero, handle);
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            NavPolygon poly = mesh.GetPolygon(p);
            (minX, maxX, minZ, maxZ) = (Math.Min(minX, poly.MinX), Math.Max(maxX, poly.MaxX), Math.Min(minZ, poly.MinZ), Math.Max(maxZ, poly.MaxZ));
        }

        var random = new Random(34);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        void Put(float value) => hash.AppendData(BitConverter.GetBytes(value));
        float[] output = new float[256], hit = new float[3];
        for (int i = 0; i < 6000; i++)
        {
            // Anywhere over the mesh and a little beyond it; every other pair near each other, and some points on
            // a vertex's coordinates exactly.
            float[] start = Point(), end = i % 2 == 0 ? Point() : [start[0] + (random.NextSingle() - 0.5f) * (maxX - minX) / 20, start[1], start[2] + (random.NextSingle() - 0.5f) * (maxZ - minZ) / 20];
            if (i % 7 == 0)
            {
                int v = random.Next(mesh.Coords.Length / 3);
                (end[0], end[2]) = (mesh.Coords[v * 3], mesh.Coords[v * 3 + 2]);
            }
            foreach (int capacity in new[] { 256, 12 })
            {
                int count = capacity;
                Put(Trelvane.FindPath(handle, start, end, output, ref count));
                Put(count);
                for (int k = 0; k < count; k++) Put(output[k]);
            }
            Put(Trelvane.GetPathLength(handle, start, end));
            Put(Trelvane.FindNearestPoly(handle, start[0], start[1], start[2]));
            Put(Trelvane.FindNearestPoly(handle, end[0], end[1], end[2]));
            Put(Trelvane.Raycast(handle, start, end, hit));
            Put(hit[0]);
            Put(hit[1]);
            Put(hit[2]);
        }
        Assert.Equal(expected, Convert.ToHexString(hash.GetHashAndReset()));

        float[] Point() =>
        [
            minX - 10 + random.NextSingle() * (maxX - minX + 20), random.NextSingle() * height,
            minZ - 10 + random.NextSingle() * (maxZ - minZ + 20),
        ];
    }
}
