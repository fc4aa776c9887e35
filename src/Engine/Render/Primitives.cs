namespace Engine;

/// <summary>
/// The built-in meshes and objects: a quad (1 x 1 in the x/y plane, its front towards -z), a plane (10 x 10 on
/// the x/z plane, its front up) and a cube (1 x 1 x 1), all wound clockwise with normals and texture coordinates.
/// Meshes are made once and shared; <see cref="CreatePrimitive"/> makes an object with a filter and a renderer
/// drawing the mesh with a white "Engine/Diffuse" material.
/// </summary>
public static class Primitives
{
    private static readonly Dictionary<PrimitiveType, Mesh> s_meshes = new();
    private static Material? s_defaultMaterial;

    public static Mesh GetMesh(PrimitiveType type)
    {
        if (s_meshes.TryGetValue(type, out var m) && Object.IsAlive(m))
            return m;
        m = type switch
        {
            PrimitiveType.Quad => Grid("Quad", 1f, 1, Quaternion.identity, Vector3.zero),
            PrimitiveType.Plane => Grid("Plane", 10f, 10, Quaternion.LookRotation(Vector3.down, Vector3.forward), Vector3.zero),
            _ => Cube(),
        };
        m.hideFlags = HideFlags.DontUnloadUnusedAsset;
        s_meshes[type] = m;
        return m;
    }

    /// <summary>The shared material of <see cref="CreatePrimitive"/>.</summary>
    public static Material DefaultMaterial =>
        Object.IsAlive(s_defaultMaterial) ? s_defaultMaterial! : (s_defaultMaterial = new Material(BuiltinShaders.SimpleDiffuse) { name = "Default Material", hideFlags = HideFlags.DontUnloadUnusedAsset });

    public static GameObject CreatePrimitive(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = GetMesh(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = DefaultMaterial;
        return go;
    }

    /// <summary>A square of <paramref name="size"/> split into cells, facing -z, then turned by <paramref name="rotation"/>.</summary>
    private static Mesh Grid(string name, float size, int cells, Quaternion rotation, Vector3 offset)
    {
        int n = cells + 1;
        var verts = new Vector3[n * n];
        var normals = new Vector3[n * n];
        var uv = new Vector2[n * n];
        Vector3 normal = rotation * new Vector3(0f, 0f, -1f);
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float u = (float)x / cells, v = (float)y / cells;
                verts[y * n + x] = rotation * new Vector3((u - 0.5f) * size, (v - 0.5f) * size, 0f) + offset;
                normals[y * n + x] = normal;
                uv[y * n + x] = new Vector2(u, v);
            }
        }
        var tris = new List<int>();
        for (int y = 0; y < cells; y++)
        {
            for (int x = 0; x < cells; x++)
            {
                int bl = y * n + x, br = bl + 1, tl = bl + n, tr = tl + 1;
                tris.AddRange(new[] { bl, tr, br, tr, bl, tl });
            }
        }
        var mesh = new Mesh { name = name };
        mesh.vertices = verts;
        mesh.normals = normals;
        mesh.uv = uv;
        mesh.triangles = tris.ToArray();
        mesh.RecalculateTangents();
        return mesh;
    }

    private static Mesh Cube()
    {
        Vector3[] faces = { Vector3.back, Vector3.forward, Vector3.left, Vector3.right, Vector3.up, Vector3.down };
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        foreach (Vector3 n in faces)
        {
            Vector3 up = MathF.Abs(n.y) > 0.5f ? Vector3.forward : Vector3.up;
            // Turns the quad's front (-z) to face n.
            Quaternion q = Quaternion.LookRotation(-n, up);
            int start = verts.Count;
            for (int y = 0; y < 2; y++)
            {
                for (int x = 0; x < 2; x++)
                {
                    verts.Add(q * new Vector3(x - 0.5f, y - 0.5f, 0f) + n * 0.5f);
                    normals.Add(n);
                    uv.Add(new Vector2(x, y));
                }
            }
            tris.AddRange(new[] { start, start + 3, start + 1, start + 3, start, start + 2 });
        }
        var mesh = new Mesh { name = "Cube" };
        mesh.vertices = verts.ToArray();
        mesh.normals = normals.ToArray();
        mesh.uv = uv.ToArray();
        mesh.triangles = tris.ToArray();
        mesh.RecalculateTangents();
        return mesh;
    }
}
