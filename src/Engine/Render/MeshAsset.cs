/*
 * Turns the text of a mesh asset into a Mesh, or logs one reason and gives null. Read parses the
 * JSON and fills a new mesh through the mesh's own setters, which refuse bad data with a logged
 * error instead of throwing. The order is therefore fixed: index format, vertices, per-vertex
 * attributes, then sub-meshes, because later setters check against the vertices already stored.
 * Floats and Ints extract number arrays, Attribute checks their lengths, and the Vec helpers group
 * the numbers into vectors.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The mesh asset format, a JSON object of flat number arrays, one entry per vertex each:
/// <code>
/// { "vertices": [x, y, z, ...], "normals": [x, y, z, ...], "tangents": [x, y, z, w, ...],
///   "colors": [r, g, b, a, ...], "uv": [u, v, ...], "uv2": [u, v, ...],
///   "boneIndices": [i0, i1, i2, i3, ...], "boneWeights": [w0, w1, w2, w3, ...],
///   "bindposes": [m00, m01, m02, m03, m10, ..., m33, ...],
///   "indexFormat": "UInt16",
///   "subMeshes": [ [0, 1, 2, ...], { "indices": [...], "topology": "Lines" } ] }
/// </code>
/// Only "vertices" is required; "triangles" may stand for a single sub-mesh. Indices are clockwise triangles.
/// "bindposes" holds sixteen numbers per bone, a matrix row by row.
/// </summary>
public static class MeshAsset
{
    /// <summary>The mesh of a text, or null with the reason logged.</summary>
    public static Mesh? Read(string json, string name)
    {
        try
        {
            // The elements read below are views into this document and are valid only until it is
            // disposed. The mesh keeps only arrays built from them.
            using var doc = JsonDocument.Parse(json);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return Fail(name, "the text is not a JSON object");
            var mesh = new Mesh { name = AssetNames.ShortName(name) };
            if (root.TryGetProperty("indexFormat", out var f))
            {
                // The name is matched without regard to case. A JSON null gives a null string and
                // fails here, while a number makes GetString throw and ends in the catch below.
                if (!Enum.TryParse(f.GetString(), true, out IndexFormat format))
                    return Fail(name, $"unknown index format '{f}'");
                mesh.indexFormat = format;
            }
            float[]? v = Floats(root, "vertices");
            if (v == null || v.Length % 3 != 0)
                return Fail(name, "\"vertices\" must be a list of x, y, z numbers");
            int n = v.Length / 3;
            // More than 65536 vertices override a 16-bit format, whether stated or default. This
            // must come before the vertices are set, as that setter refuses such a count under
            // UInt16.
            if (mesh.indexFormat == IndexFormat.UInt16 && n > 65536)
                mesh.indexFormat = IndexFormat.UInt32;
            // Vertex i takes numbers 3i to 3i + 2, so vertex 2 reads entries 6, 7 and 8.
            mesh.vertices = Enumerable.Range(0, n).Select(i => new Vector3(v[3 * i], v[3 * i + 1], v[3 * i + 2])).ToArray();
            if (!Attribute(root, "normals", 3, n, name, a => mesh.normals = Vec3(a))) return null;
            if (!Attribute(root, "tangents", 4, n, name, a => mesh.tangents = Vec4(a))) return null;
            if (!Attribute(root, "colors", 4, n, name, a => mesh.colors = Vec4(a).Select(c => new Color(c.x, c.y, c.z, c.w)).ToArray())) return null;
            if (!Attribute(root, "uv", 2, n, name, a => mesh.uv = Vec2(a))) return null;
            if (!Attribute(root, "uv2", 2, n, name, a => mesh.uv2 = Vec2(a))) return null;
            float[]? bi = Floats(root, "boneIndices");
            float[]? bw = Floats(root, "boneWeights");
            if (bi != null || bw != null)
            {
                // The two lists are only usable together: with 10 vertices each must hold 40
                // numbers.
                if (bi == null || bw == null || bi.Length != 4 * n || bw.Length != 4 * n)
                    return Fail(name, "\"boneIndices\" and \"boneWeights\" need four numbers per vertex each");
                mesh.boneWeights = Enumerable.Range(0, n).Select(i => new BoneWeight
                {
                    boneIndex0 = (int)bi[4 * i], boneIndex1 = (int)bi[4 * i + 1], boneIndex2 = (int)bi[4 * i + 2], boneIndex3 = (int)bi[4 * i + 3],
                    weight0 = bw[4 * i], weight1 = bw[4 * i + 1], weight2 = bw[4 * i + 2], weight3 = bw[4 * i + 3],
                }).ToArray();
            }
            float[]? bp = Floats(root, "bindposes");
            if (bp != null)
            {
                if (bp.Length % 16 != 0)
                    return Fail(name, "\"bindposes\" needs sixteen numbers per bone");
                var poses = new Matrix4x4[bp.Length / 16];
                // The file goes row by row, so number k belongs in row k / 4, column k % 4: k = 7
                // lands in row 1, column 3.
                for (int b = 0; b < poses.Length; b++)
                    for (int k = 0; k < 16; k++)
                        poses[b][k / 4, k % 4] = bp[16 * b + k];
                mesh.bindposes = poses;
            }
            if (root.TryGetProperty("subMeshes", out var subs))
            {
                if (subs.ValueKind != JsonValueKind.Array || subs.GetArrayLength() == 0)
                    return Fail(name, "\"subMeshes\" must be a non-empty list");
                // The slots must exist first, since SetIndices refuses a sub-mesh number at or
                // beyond the count.
                mesh.subMeshCount = subs.GetArrayLength();
                int s = 0;
                foreach (JsonElement sub in subs.EnumerateArray())
                {
                    MeshTopology topology = MeshTopology.Triangles;
                    JsonElement indices = sub;
                    // A bare array is the index list itself and keeps the Triangles topology; an
                    // object names its list and may name a topology.
                    if (sub.ValueKind == JsonValueKind.Object)
                    {
                        if (!sub.TryGetProperty("indices", out indices))
                            return Fail(name, $"sub-mesh {s} has no \"indices\"");
                        if (sub.TryGetProperty("topology", out var t) && !Enum.TryParse(t.GetString(), true, out topology))
                            return Fail(name, $"sub-mesh {s}: unknown topology '{t}'");
                    }
                    int[]? idx = Ints(indices);
                    if (idx == null)
                        return Fail(name, $"sub-mesh {s}: the indices must be whole numbers");
                    mesh.SetIndices(idx, topology, s);
                    // SetIndices returns nothing, so a refusal shows only in the count. Four
                    // triangle indices, not a multiple of 3, leave the new slot empty, and 0
                    // differs from 4.
                    if (mesh.GetIndexCount(s) != idx.Length)
                        return Fail(name, $"sub-mesh {s} was refused (see the error above)");
                    s++;
                }
            }
            else if (root.TryGetProperty("triangles", out var tris))
            {
                // Reached only without "subMeshes", which takes precedence when both are present.
                int[]? idx = Ints(tris);
                if (idx == null)
                    return Fail(name, "\"triangles\" must be whole numbers");
                mesh.triangles = idx;
                if (mesh.GetIndexCount(0) != idx.Length)
                    return Fail(name, "the triangles were refused (see the error above)");
            }
            mesh.RecalculateBounds();
            return mesh;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Malformed JSON and values of the wrong kind end here, so they give a logged reason
            // and null like the checks above.
            return Fail(name, e.Message);
        }
    }

    /// <summary>
    /// Reads one optional attribute and passes it to set. True means the attribute was absent or
    /// handed over; false means the reason is already logged and Read must stop.
    /// </summary>
    private static bool Attribute(JsonElement root, string key, int width, int n, string name, Action<float[]> set)
    {
        float[]? a = Floats(root, key);
        if (a == null)
        {
            // Floats gives null both for a missing key and for a bad value; only the bad value is
            // an error.
            if (root.TryGetProperty(key, out _))
            {
                Fail(name, $"\"{key}\" must be a list of numbers");
                return false;
            }
            return true;
        }
        // An empty list is not the same as a missing key: with 4 vertices and width 3, 12 numbers
        // are expected and 0 is refused.
        if (a.Length != width * n)
        {
            Fail(name, $"\"{key}\" has {a.Length} numbers, {width * n} expected ({width} per vertex)");
            return false;
        }
        set(a);
        return true;
    }

    /// <summary>
    /// Null when the key is missing, the value is not an array, or an entry is not a number. An
    /// empty array gives an empty result.
    /// </summary>
    private static float[]? Floats(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var e) || e.ValueKind != JsonValueKind.Array)
            return null;
        var result = new float[e.GetArrayLength()];
        int i = 0;
        foreach (JsonElement x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) return null;
            result[i++] = x.GetSingle();
        }
        return result;
    }

    private static int[]? Ints(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array)
            return null;
        var result = new int[e.GetArrayLength()];
        int i = 0;
        foreach (JsonElement x in e.EnumerateArray())
        {
            // TryGetInt32 fails on fractions such as 1.5 and on values outside the int range, so
            // one such entry rejects the whole list.
            if (x.ValueKind != JsonValueKind.Number || !x.TryGetInt32(out result[i++])) return null;
        }
        return result;
    }

    /// <summary>
    /// The division would drop leftover numbers in these three helpers, but Attribute has already
    /// required an exact multiple of the width.
    /// </summary>
    private static Vector2[] Vec2(float[] a) => Enumerable.Range(0, a.Length / 2).Select(i => new Vector2(a[2 * i], a[2 * i + 1])).ToArray();
    private static Vector3[] Vec3(float[] a) => Enumerable.Range(0, a.Length / 3).Select(i => new Vector3(a[3 * i], a[3 * i + 1], a[3 * i + 2])).ToArray();
    private static Vector4[] Vec4(float[] a) => Enumerable.Range(0, a.Length / 4).Select(i => new Vector4(a[4 * i], a[4 * i + 1], a[4 * i + 2], a[4 * i + 3])).ToArray();

    /// <summary>
    /// Returns a null Mesh so that Read can log and leave in one statement; Attribute ignores the
    /// result and returns false.
    /// </summary>
    private static Mesh? Fail(string name, string why)
    {
        Debug.LogError($"The mesh asset '{name}' cannot be read: {why}");
        return null;
    }
}
