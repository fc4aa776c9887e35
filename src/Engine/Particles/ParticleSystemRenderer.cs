namespace Engine;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as quads facing the camera, each of its
/// particle's size and colour, through one dynamic mesh per renderer. The mesh holds room for the system's
/// <see cref="ParticleSystem.maxParticles"/>: its buffers, texture coordinates and triangles are made again only
/// when that changes, and each draw rewrites the corners and colours in place (unused quads collapse to a point).
/// The default material is alpha-blended vertex colour over a soft round spot.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private static Material? s_defaultMaterial;

    private Mesh? _mesh;
    private int _capacity = -1;

    public ParticleSystemRenderer()
    {
        sharedMaterial = DefaultMaterial;
    }

    internal static Material DefaultMaterial
    {
        get
        {
            if (IsAlive(s_defaultMaterial)) return s_defaultMaterial!;
            s_defaultMaterial = new Material(BuiltinShaders.SpritesDefault)
            {
                name = "Default-Particle",
                hideFlags = HideFlags.DontUnloadUnusedAsset,
                mainTexture = SoftSpot(),
            };
            return s_defaultMaterial;
        }
    }

    /// <summary>A white spot whose alpha falls off smoothly from the middle to the edge.</summary>
    private static Texture2D SoftSpot()
    {
        const int size = 32;
        var tex = new Texture2D(size, size) { name = "Default-ParticleSpot", hideFlags = HideFlags.DontUnloadUnusedAsset };
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
            float a = Mathf.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
            pixels[y * size + x] = new Color(1f, 1f, 1f, a * a * (3f - 2f * a));
        }
        tex.SetPixels(pixels);
        tex.Apply();
        return tex;
    }

    /// <summary>The vertex count of the mesh (four per particle the system may hold).</summary>
    internal int MeshCapacity => Math.Max(0, _capacity) * 4;

    public override Bounds bounds
    {
        get
        {
            ParticleSystem? ps = gameObject.GetComponent<ParticleSystem>();
            if (ps == null || ps.particleCount == 0) return new Bounds(transform.position, Vector3.zero);
            bool local = ps.simulationSpace == ParticleSystemSimulationSpace.Local;
            Matrix4x4 m = transform.localToWorldMatrix;
            ReadOnlySpan<Particle> live = ps.Live;
            var b = new Bounds(local ? m.MultiplyPoint3x4(live[0].position) : live[0].position, Vector3.zero);
            float biggest = 0f;
            foreach (Particle p in live)
            {
                b.Encapsulate(local ? m.MultiplyPoint3x4(p.position) : p.position);
                biggest = Math.Max(biggest, p.startSize);
            }
            b.Expand(biggest);
            return b;
        }
    }

    internal override bool GetDrawData(Camera camera, out Mesh mesh, out Matrix4x4 objectToWorld)
    {
        ParticleSystem? ps = gameObject.GetComponent<ParticleSystem>();
        _mesh ??= NewMesh();
        mesh = _mesh;
        bool local = ps != null && ps.simulationSpace == ParticleSystemSimulationSpace.Local;
        objectToWorld = local ? transform.localToWorldMatrix : Matrix4x4.identity;
        if (ps == null || ps.particleCount == 0) return false;
        EnsureCapacity(ps.maxParticles);
        Transform cam = camera.transform;
        Vector3 right = cam.right, up = cam.up;
        if (local)
        {
            Quaternion toLocal = Quaternion.Inverse(transform.rotation);
            right = toLocal * right;
            up = toLocal * up;
        }
        Vector3[] vertices = _mesh.VertexData;
        Color[] colors = _mesh.ColorData;
        ReadOnlySpan<Particle> live = ps.Live;
        int n = Math.Min(live.Length, _capacity);
        for (int i = 0; i < n; i++)
        {
            Particle p = live[i];
            Vector3 r = right * (p.startSize * 0.5f), u = up * (p.startSize * 0.5f);
            int v = i * 4;
            vertices[v] = p.position - r - u;
            vertices[v + 1] = p.position - r + u;
            vertices[v + 2] = p.position + r + u;
            vertices[v + 3] = p.position + r - u;
            colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = p.startColor;
        }
        Vector3 rest = live[0].position;
        for (int v = n * 4; v < vertices.Length; v++)
        {
            vertices[v] = rest;
            colors[v] = default;
        }
        _mesh.TakeInPlaceWrites();
        return true;
    }

    private static Mesh NewMesh()
    {
        var mesh = new Mesh { name = "Particles", hideFlags = HideFlags.DontSave };
        mesh.MarkDynamic();
        return mesh;
    }

    private void EnsureCapacity(int particles)
    {
        if (particles == _capacity) return;
        _capacity = particles;
        int verts = particles * 4;
        var vertices = new Vector3[verts];
        var colors = new Color[verts];
        var uv = new Vector2[verts];
        var tris = new int[particles * 6];
        for (int i = 0; i < particles; i++)
        {
            int v = i * 4, t = i * 6;
            uv[v] = new Vector2(0f, 0f);
            uv[v + 1] = new Vector2(0f, 1f);
            uv[v + 2] = new Vector2(1f, 1f);
            uv[v + 3] = new Vector2(1f, 0f);
            tris[t] = v; tris[t + 1] = v + 1; tris[t + 2] = v + 2;
            tris[t + 3] = v; tris[t + 4] = v + 2; tris[t + 5] = v + 3;
        }
        _mesh!.Clear();
        _mesh.indexFormat = verts > 65535 ? IndexFormat.UInt32 : IndexFormat.UInt16;
        _mesh.vertices = vertices;
        _mesh.uv = uv;
        _mesh.colors = colors;
        _mesh.triangles = tris;
    }

    internal override void OnLifecycleDestroy()
    {
        base.OnLifecycleDestroy();
        if (IsAlive(_mesh)) DestroyImmediate(_mesh);
    }
}
