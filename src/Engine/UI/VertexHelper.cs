namespace Engine;

/// <summary>
/// Builds a UI mesh: vertices with their attributes and triangles of vertex indices. A quad added with
/// <see cref="AddUIVertexQuad"/> takes its four vertices in the order given (top-left, top-right, bottom-right,
/// bottom-left by convention) and the triangles (0, 1, 2) and (2, 3, 0). The "triangle stream" is the
/// flattened list of one vertex per triangle corner; <see cref="AddUIVertexTriangleStream"/> builds a mesh
/// from such a list (every three entries one triangle, no vertex shared).
/// </summary>
public sealed class VertexHelper : IDisposable
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Color32> _colors = new();
    private readonly List<Vector4> _uv0 = new();
    private readonly List<Vector4> _uv1 = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector4> _tangents = new();
    private readonly List<int> _indices = new();

    public VertexHelper()
    {
    }

    /// <summary>A builder holding the vertices and triangles of <paramref name="m"/>.</summary>
    public VertexHelper(Mesh m)
    {
        if (!Object.IsAlive(m)) return;
        Vector3[] v = m.vertices;
        Color[] c = m.colors;
        Vector2[] uv = m.uv;
        Vector2[] uv2 = m.uv2;
        Vector3[] n = m.normals;
        Vector4[] t = m.tangents;
        for (int i = 0; i < v.Length; i++)
        {
            _positions.Add(v[i]);
            _colors.Add(i < c.Length ? c[i] : Color.white);
            _uv0.Add(i < uv.Length ? uv[i] : Vector2.zero);
            _uv1.Add(i < uv2.Length ? uv2[i] : Vector2.zero);
            _normals.Add(i < n.Length ? n[i] : new Vector3(0f, 0f, -1f));
            _tangents.Add(i < t.Length ? t[i] : new Vector4(1f, 0f, 0f, -1f));
        }
        _indices.AddRange(m.triangles);
    }

    public int currentVertCount => _positions.Count;

    public int currentIndexCount => _indices.Count;

    public void Clear()
    {
        _positions.Clear();
        _colors.Clear();
        _uv0.Clear();
        _uv1.Clear();
        _normals.Clear();
        _tangents.Clear();
        _indices.Clear();
    }

    public void Dispose() => Clear();

    /// <summary>Reads vertex <paramref name="i"/> into <paramref name="vertex"/>; an index out of range is logged.</summary>
    public void PopulateUIVertex(ref UIVertex vertex, int i)
    {
        if (!Check(i, "PopulateUIVertex")) return;
        vertex.position = _positions[i];
        vertex.color = _colors[i];
        vertex.uv0 = _uv0[i];
        vertex.uv1 = _uv1[i];
        vertex.normal = _normals[i];
        vertex.tangent = _tangents[i];
    }

    /// <summary>Overwrites vertex <paramref name="i"/> with every attribute of <paramref name="vertex"/>.</summary>
    public void SetUIVertex(UIVertex vertex, int i)
    {
        if (!Check(i, "SetUIVertex")) return;
        _positions[i] = vertex.position;
        _colors[i] = vertex.color;
        _uv0[i] = vertex.uv0;
        _uv1[i] = vertex.uv1;
        _normals[i] = vertex.normal;
        _tangents[i] = vertex.tangent;
    }

    public void AddVert(Vector3 position, Color32 color, Vector4 uv0, Vector4 uv1, Vector3 normal, Vector4 tangent)
    {
        _positions.Add(position);
        _colors.Add(color);
        _uv0.Add(uv0);
        _uv1.Add(uv1);
        _normals.Add(normal);
        _tangents.Add(tangent);
    }

    public void AddVert(Vector3 position, Color32 color, Vector4 uv0) =>
        AddVert(position, color, uv0, Vector4.zero, new Vector3(0f, 0f, -1f), new Vector4(1f, 0f, 0f, -1f));

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(position, color, (Vector4)uv0);

    public void AddVert(UIVertex v) => AddVert(v.position, v.color, v.uv0, v.uv1, v.normal, v.tangent);

    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        _indices.Add(idx0);
        _indices.Add(idx1);
        _indices.Add(idx2);
    }

    /// <summary>Adds four vertices and the triangles (0, 1, 2) and (2, 3, 0) over them.</summary>
    public void AddUIVertexQuad(UIVertex[] verts)
    {
        if (verts == null || verts.Length < 4)
        {
            Debug.LogError("AddUIVertexQuad needs four vertices.");
            return;
        }
        int start = currentVertCount;
        for (int i = 0; i < 4; i++) AddVert(verts[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds vertices and triangles whose indices count from the first added vertex.</summary>
    public void AddUIVertexStream(List<UIVertex> verts, List<int> indices)
    {
        int start = currentVertCount;
        if (verts != null) foreach (UIVertex v in verts) AddVert(v);
        if (indices != null) foreach (int i in indices) _indices.Add(start + i);
    }

    /// <summary>Adds one triangle per three vertices of the stream.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> verts)
    {
        if (verts == null) return;
        int start = currentVertCount;
        foreach (UIVertex v in verts) AddVert(v);
        for (int i = 0; i + 2 < verts.Count; i += 3) AddTriangle(start + i, start + i + 1, start + i + 2);
    }

    /// <summary>The triangle stream: the vertex of every index in order (six per quad, corners 0, 1, 2, 2, 3, 0).</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        if (stream == null) return;
        stream.Clear();
        foreach (int i in _indices)
        {
            var v = new UIVertex();
            PopulateUIVertex(ref v, i);
            stream.Add(v);
        }
    }

    /// <summary>Writes the vertices and triangles into <paramref name="mesh"/> (its old content replaced).</summary>
    public void FillMesh(Mesh mesh)
    {
        if (!Object.IsAlive(mesh)) return;
        mesh.Clear();
        if (_positions.Count > 65000)
        {
            Debug.LogError("A UI mesh can hold at most 65000 vertices.");
            return;
        }
        if (!IndicesFit())
        {
            // The mesh's own checks report what is wrong with the triangles.
            mesh.vertices = _positions.ToArray();
            mesh.triangles = _indices.ToArray();
            return;
        }
        // Written in place: a graphic rebuilt with as many vertices and indices as before keeps its arrays.
        int n = _positions.Count;
        if (!mesh.ShapeForInPlaceWrites(n, _indices.Count, withNormalsTangentsUv2: true)) return;
        _positions.CopyTo(mesh.VertexData);
        _normals.CopyTo(mesh.NormalData);
        _tangents.CopyTo(mesh.TangentData);
        _indices.CopyTo(mesh.SubMeshes[0].Indices);
        Color[] colors = mesh.ColorData;
        Vector2[] uv = mesh.UvData, uv2 = mesh.Uv2Data;
        for (int i = 0; i < n; i++)
        {
            colors[i] = _colors[i];
            uv[i] = new Vector2(_uv0[i].x, _uv0[i].y);
            uv2[i] = new Vector2(_uv1[i].x, _uv1[i].y);
        }
        mesh.TakeInPlaceWrites();
    }

    private bool IndicesFit()
    {
        if (_indices.Count % 3 != 0) return false;
        foreach (int i in _indices)
            if (i < 0 || i >= _positions.Count) return false;
        return true;
    }

    private bool Check(int i, string what)
    {
        if (i >= 0 && i < _positions.Count) return true;
        Debug.LogError($"VertexHelper.{what}: vertex {i} is out of range ({_positions.Count} vertices).");
        return false;
    }
}
