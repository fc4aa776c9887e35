using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine;

namespace Client;

/// <summary>
/// The mesh of one water list: four numbers a, b, c, d per vertex give the vertex (a, 0, b), the texture
/// coordinate (−0.1c, −0.1d) and the normal up; each run of four vertices k … k+3 is one quad drawn as the
/// triangles (k, k+1, k+3) and (k, k+3, k+2). Parts left over after the last full quad (16 numbers) are
/// ignored when there are fewer than four of them (a trailing "," leaves one empty part) and are an error
/// otherwise. Numbers are read with the invariant culture.
/// </summary>
internal sealed class WaterMeshData
{
    private const int PartsPerVertex = 4;
    private const int PartsPerQuad = 16;

    private WaterMeshData(Vector3[] vertices, Vector2[] uv, Vector3[] normals, int[] triangles)
    {
        Vertices = vertices;
        Uv = uv;
        Normals = normals;
        Triangles = triangles;
    }

    public Vector3[] Vertices { get; }
    public Vector2[] Uv { get; }
    public Vector3[] Normals { get; }
    public int[] Triangles { get; }

    public static bool TryParse(string? list, [NotNullWhen(true)] out WaterMeshData? data, out string error)
    {
        data = null;
        string[] parts = (list ?? "").Split(',');
        int leftover = parts.Length % PartsPerQuad;
        if (leftover >= PartsPerVertex)
        {
            error = $"{parts.Length} numbers leave {leftover} after the last full quad of {PartsPerQuad}";
            return false;
        }
        int quads = parts.Length / PartsPerQuad;
        int vertexCount = quads * 4;
        var vertices = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var normals = new Vector3[vertexCount];
        Span<float> n = stackalloc float[PartsPerVertex];
        for (int j = 0; j < vertexCount; j++)
        {
            for (int p = 0; p < PartsPerVertex; p++)
            {
                string part = parts[j * PartsPerVertex + p];
                if (!float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out n[p]) || !float.IsFinite(n[p]))
                {
                    error = $"part {j * PartsPerVertex + p} ('{Shorten(part)}') is not a number";
                    return false;
                }
            }
            vertices[j] = new Vector3(n[0], 0f, n[1]);
            uv[j] = new Vector2(-0.1f * n[2], -0.1f * n[3]);
            normals[j] = Vector3.up;
        }
        var triangles = new int[quads * 6];
        for (int q = 0, k = 0; q < quads; q++, k += 4)
        {
            int t = q * 6;
            triangles[t] = k;
            triangles[t + 1] = k + 1;
            triangles[t + 2] = k + 3;
            triangles[t + 3] = k;
            triangles[t + 4] = k + 3;
            triangles[t + 5] = k + 2;
        }
        data = new WaterMeshData(vertices, uv, normals, triangles);
        error = "";
        return true;
    }

    /// <summary>A new engine mesh with these vertices, texture coordinates, normals and triangles.</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh { name = name };
        mesh.vertices = Vertices;
        mesh.uv = Uv;
        mesh.normals = Normals;
        mesh.triangles = Triangles;
        return mesh;
    }

    private static string Shorten(string s) => s.Length > 20 ? s[..20] + "…" : s;
}
