namespace Engine;

/// <summary>
/// Vertex data and sub-meshes of indices. Vertex attributes: positions, normals, tangents, colours, two sets of
/// texture coordinates, and bone indices with weights (<see cref="boneWeights"/>), with one bind pose per bone
/// (<see cref="bindposes"/>: the inverse of the bone's matrix relative to the mesh when it was bound). An attribute array must have
/// one entry per vertex or none; one of another length is refused with an error. Indices are 16-bit by default
/// (<see cref="indexFormat"/>), so a mesh of more than 65535 vertices needs <see cref="IndexFormat.UInt32"/>.
/// Front faces are wound clockwise. The data stays on the CPU side and is uploaded on first draw and after
/// each change; <see cref="UploadMeshData"/> with true drops the CPU copy.
/// </summary>
public sealed class Mesh : Object
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector4[] _tangents = Array.Empty<Vector4>();
    private Color[] _colors = Array.Empty<Color>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Vector2[] _uv2 = Array.Empty<Vector2>();
    private BoneWeight[] _boneWeights = Array.Empty<BoneWeight>();
    private Matrix4x4[] _bindposes = Array.Empty<Matrix4x4>();
    private readonly List<SubMeshData> _subMeshes = new() { new SubMeshData() };
    private IndexFormat _indexFormat = IndexFormat.UInt16;
    private Bounds _bounds;

    public Mesh()
    {
        isReadable = true;
    }

    public bool isReadable { get; private set; }

    /// <summary>Bumped on every change, so the device uploads again.</summary>
    internal int ContentVersion { get; private set; }

    internal DeviceResource? DeviceData { get; set; }

    internal bool IsDynamic { get; private set; }

    public int vertexCount => _vertices.Length;

    public IndexFormat indexFormat
    {
        get => _indexFormat;
        set
        {
            if (value == IndexFormat.UInt16 && _vertices.Length > 65536)
            {
                Debug.LogError($"Mesh '{name}': {_vertices.Length} vertices need 32-bit indices.");
                return;
            }
            _indexFormat = value;
            Changed();
        }
    }

    public Vector3[] vertices
    {
        get => Copy(_vertices);
        set
        {
            if (!CheckWritable()) return;
            var v = value ?? Array.Empty<Vector3>();
            if (_indexFormat == IndexFormat.UInt16 && v.Length > 65536)
            {
                Debug.LogError($"Mesh '{name}': {v.Length} vertices exceed the 16-bit index limit; set indexFormat to UInt32 first.");
                return;
            }
            _vertices = Copy(v);
            Changed();
            RecalculateBounds();
        }
    }

    public Vector3[] normals { get => Copy(_normals); set => SetAttribute(ref _normals, value, "normals"); }
    public Vector4[] tangents { get => Copy(_tangents); set => SetAttribute(ref _tangents, value, "tangents"); }
    public Color[] colors { get => Copy(_colors); set => SetAttribute(ref _colors, value, "colors"); }
    public Vector2[] uv { get => Copy(_uv); set => SetAttribute(ref _uv, value, "uv"); }
    public Vector2[] uv2 { get => Copy(_uv2); set => SetAttribute(ref _uv2, value, "uv2"); }
    public BoneWeight[] boneWeights { get => Copy(_boneWeights); set => SetAttribute(ref _boneWeights, value, "boneWeights"); }

    /// <summary>One matrix per bone, from the mesh's space into the bone's as it was bound (any count: they belong to the bones, not the vertices).</summary>
    public Matrix4x4[] bindposes
    {
        get => Copy(_bindposes);
        set
        {
            if (!CheckWritable()) return;
            _bindposes = Copy(value ?? Array.Empty<Matrix4x4>());
            Changed();
        }
    }

    public Color32[] colors32
    {
        get => _colors.Select(c => (Color32)c).ToArray();
        set => colors = value?.Select(c => (Color)c).ToArray() ?? Array.Empty<Color>();
    }

    // Views for the device (no copies).
    internal Vector3[] VertexData => _vertices;
    internal Vector3[] NormalData => _normals;
    internal Vector4[] TangentData => _tangents;
    internal Color[] ColorData => _colors;
    internal Vector2[] UvData => _uv;
    internal Vector2[] Uv2Data => _uv2;
    internal BoneWeight[] BoneWeightData => _boneWeights;
    internal Matrix4x4[] BindposeData => _bindposes;
    internal IReadOnlyList<SubMeshData> SubMeshes => _subMeshes;

    public void SetVertices(List<Vector3> v) => vertices = v?.ToArray() ?? Array.Empty<Vector3>();
    public void SetVertices(Vector3[] v) => vertices = v;
    public void SetNormals(List<Vector3> v) => normals = v?.ToArray() ?? Array.Empty<Vector3>();
    public void SetTangents(List<Vector4> v) => tangents = v?.ToArray() ?? Array.Empty<Vector4>();
    public void SetColors(List<Color> v) => colors = v?.ToArray() ?? Array.Empty<Color>();
    public void SetColors(List<Color32> v) => colors32 = v?.ToArray() ?? Array.Empty<Color32>();

    /// <summary>Texture coordinates of set 0 (uv) or 1 (uv2).</summary>
    public void SetUVs(int channel, List<Vector2> v)
    {
        if (channel == 0) uv = v?.ToArray() ?? Array.Empty<Vector2>();
        else if (channel == 1) uv2 = v?.ToArray() ?? Array.Empty<Vector2>();
        else Debug.LogError($"Mesh '{name}': texture coordinate set {channel} is not supported (0 and 1 are).");
    }

    public void SetUVs(int channel, Vector2[] v) => SetUVs(channel, v?.ToList() ?? new List<Vector2>());

    public void GetVertices(List<Vector3> result) { result.Clear(); result.AddRange(_vertices); }
    public void GetNormals(List<Vector3> result) { result.Clear(); result.AddRange(_normals); }
    public void GetColors(List<Color> result) { result.Clear(); result.AddRange(_colors); }

    public void GetUVs(int channel, List<Vector2> result)
    {
        result.Clear();
        result.AddRange(channel == 0 ? _uv : channel == 1 ? _uv2 : Array.Empty<Vector2>());
    }

    // ---- sub-meshes ----

    public int subMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            if (value < 1)
            {
                Debug.LogError($"Mesh '{name}': a mesh has at least one sub-mesh.");
                return;
            }
            while (_subMeshes.Count < value) _subMeshes.Add(new SubMeshData());
            while (_subMeshes.Count > value) _subMeshes.RemoveAt(_subMeshes.Count - 1);
            Changed();
        }
    }

    /// <summary>The triangles of every sub-mesh in order; setting them makes one sub-mesh.</summary>
    public int[] triangles
    {
        get => _subMeshes.Where(s => s.Topology == MeshTopology.Triangles).SelectMany(s => s.Indices).ToArray();
        set
        {
            if (!CheckWritable()) return;
            if (!CheckIndices(value ?? Array.Empty<int>(), MeshTopology.Triangles)) return;
            _subMeshes.Clear();
            _subMeshes.Add(new SubMeshData { Indices = Copy(value ?? Array.Empty<int>()) });
            Changed();
        }
    }

    public void SetTriangles(int[] triangles, int submesh, bool calculateBounds = true) =>
        SetIndices(triangles, MeshTopology.Triangles, submesh, calculateBounds);

    public void SetTriangles(List<int> triangles, int submesh, bool calculateBounds = true) =>
        SetIndices(triangles?.ToArray() ?? Array.Empty<int>(), MeshTopology.Triangles, submesh, calculateBounds);

    public void SetIndices(int[] indices, MeshTopology topology, int submesh, bool calculateBounds = true)
    {
        if (!CheckWritable()) return;
        if (submesh < 0 || submesh >= _subMeshes.Count)
        {
            Debug.LogError($"Mesh '{name}': sub-mesh {submesh} is out of range (it has {_subMeshes.Count}).");
            return;
        }
        indices ??= Array.Empty<int>();
        if (!CheckIndices(indices, topology)) return;
        _subMeshes[submesh] = new SubMeshData { Indices = Copy(indices), Topology = topology };
        Changed();
        if (calculateBounds) RecalculateBounds();
    }

    public int[] GetTriangles(int submesh) =>
        submesh >= 0 && submesh < _subMeshes.Count && _subMeshes[submesh].Topology == MeshTopology.Triangles
            ? Copy(_subMeshes[submesh].Indices) : Array.Empty<int>();

    public int[] GetIndices(int submesh) =>
        submesh >= 0 && submesh < _subMeshes.Count ? Copy(_subMeshes[submesh].Indices) : Array.Empty<int>();

    public MeshTopology GetTopology(int submesh) =>
        submesh >= 0 && submesh < _subMeshes.Count ? _subMeshes[submesh].Topology : MeshTopology.Triangles;

    public uint GetIndexCount(int submesh) =>
        submesh >= 0 && submesh < _subMeshes.Count ? (uint)_subMeshes[submesh].Indices.Length : 0u;

    // ---- bounds and derived data ----

    public Bounds bounds
    {
        get => _bounds;
        set => _bounds = value;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            _bounds = new Bounds(Vector3.zero, Vector3.zero);
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (Vector3 v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        _bounds = b;
    }

    /// <summary>Normals from the triangles: each vertex gets the normalised sum of its faces' normals.</summary>
    public void RecalculateNormals()
    {
        if (!CheckWritable()) return;
        var n = new Vector3[_vertices.Length];
        foreach (SubMeshData s in _subMeshes)
        {
            if (s.Topology != MeshTopology.Triangles) continue;
            for (int i = 0; i + 2 < s.Indices.Length; i += 3)
            {
                int a = s.Indices[i], b = s.Indices[i + 1], c = s.Indices[i + 2];
                // Clockwise front faces in a left-handed space: (b - a) x (c - a) points out of the front.
                Vector3 face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += face;
                n[b] += face;
                n[c] += face;
            }
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].normalized;
        _normals = n;
        Changed();
    }

    /// <summary>Tangents along +u of the texture coordinates (needs uv and normals).</summary>
    public void RecalculateTangents()
    {
        if (!CheckWritable()) return;
        if (_uv.Length != _vertices.Length || _normals.Length != _vertices.Length)
        {
            Debug.LogError($"Mesh '{name}': tangents need texture coordinates and normals.");
            return;
        }
        var t = new Vector3[_vertices.Length];
        foreach (SubMeshData s in _subMeshes)
        {
            if (s.Topology != MeshTopology.Triangles) continue;
            for (int i = 0; i + 2 < s.Indices.Length; i += 3)
            {
                int a = s.Indices[i], b = s.Indices[i + 1], c = s.Indices[i + 2];
                Vector3 e1 = _vertices[b] - _vertices[a], e2 = _vertices[c] - _vertices[a];
                Vector2 d1 = _uv[b] - _uv[a], d2 = _uv[c] - _uv[a];
                float det = d1.x * d2.y - d2.x * d1.y;
                if (MathF.Abs(det) < 1e-12f) continue;
                Vector3 dir = (e1 * d2.y - e2 * d1.y) / det;
                t[a] += dir;
                t[b] += dir;
                t[c] += dir;
            }
        }
        var result = new Vector4[t.Length];
        for (int i = 0; i < t.Length; i++)
        {
            Vector3 n = _normals[i];
            Vector3 ortho = (t[i] - n * Vector3.Dot(n, t[i])).normalized;
            result[i] = new Vector4(ortho.x, ortho.y, ortho.z, 1f);
        }
        _tangents = result;
        Changed();
    }

    public void Clear() => Clear(true);

    public void Clear(bool keepVertexLayout)
    {
        if (!CheckWritable()) return;
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _tangents = Array.Empty<Vector4>();
        _colors = Array.Empty<Color>();
        _uv = Array.Empty<Vector2>();
        _uv2 = Array.Empty<Vector2>();
        _boneWeights = Array.Empty<BoneWeight>();
        _bindposes = Array.Empty<Matrix4x4>();
        _subMeshes.Clear();
        _subMeshes.Add(new SubMeshData());
        _bounds = default;
        Changed();
    }

    /// <summary>A hint that the mesh changes often (the device keeps its buffers for updates).</summary>
    public void MarkDynamic() => IsDynamic = true;

    /// <summary>
    /// Makes this a mesh of <paramref name="vertices"/> positions, texture coordinates and colours and one triangle
    /// sub-mesh of <paramref name="indices"/> indices, every other attribute empty (with
    /// <paramref name="withNormalsTangentsUv2"/>, normals, tangents and the second texture coordinates too), keeping
    /// the arrays when their lengths have not changed; the caller writes them through <see cref="VertexData"/>,
    /// <see cref="UvData"/>, <see cref="ColorData"/> (and <see cref="NormalData"/>, <see cref="TangentData"/>,
    /// <see cref="Uv2Data"/>) and the sub-mesh's indices, then calls <see cref="TakeInPlaceWrites"/>: a mesh
    /// rewritten often, without the copies the setters make.
    /// </summary>
    internal bool ShapeForInPlaceWrites(int vertices, int indices, bool withNormalsTangentsUv2 = false)
    {
        if (!CheckWritable()) return false;
        if (_vertices.Length != vertices) _vertices = new Vector3[vertices];
        if (_uv.Length != vertices) _uv = new Vector2[vertices];
        if (_colors.Length != vertices) _colors = new Color[vertices];
        int extra = withNormalsTangentsUv2 ? vertices : 0;
        if (_normals.Length != extra) _normals = extra == 0 ? Array.Empty<Vector3>() : new Vector3[extra];
        if (_tangents.Length != extra) _tangents = extra == 0 ? Array.Empty<Vector4>() : new Vector4[extra];
        if (_uv2.Length != extra) _uv2 = extra == 0 ? Array.Empty<Vector2>() : new Vector2[extra];
        _boneWeights = Array.Empty<BoneWeight>();
        _bindposes = Array.Empty<Matrix4x4>();
        if (_subMeshes.Count != 1)
        {
            _subMeshes.Clear();
            _subMeshes.Add(new SubMeshData());
        }
        SubMeshData sub = _subMeshes[0];
        sub.Topology = MeshTopology.Triangles;
        if (sub.Indices.Length != indices) sub.Indices = new int[indices];
        if (vertices > 65536) _indexFormat = IndexFormat.UInt32;
        return true;
    }

    internal void TakeInPlaceWrites()
    {
        Changed();
        RecalculateBounds();
    }

    /// <summary>Uploads now when a device is drawing; with <paramref name="markNoLongerReadable"/> the CPU copy is dropped.</summary>
    public void UploadMeshData(bool markNoLongerReadable)
    {
        RenderSystem.Device.UploadMesh(this);
        if (markNoLongerReadable && RenderSystem.Device.DrawsPixels && DeviceData != null)
            isReadable = false;
    }

    protected internal override void ReleaseResources()
    {
        DeviceData?.Dispose();
        DeviceData = null;
    }

    protected internal override Object CreateCopy()
    {
        var copy = new Mesh { name = name };
        copy._indexFormat = _indexFormat;
        copy._vertices = Copy(_vertices);
        copy._normals = Copy(_normals);
        copy._tangents = Copy(_tangents);
        copy._colors = Copy(_colors);
        copy._uv = Copy(_uv);
        copy._uv2 = Copy(_uv2);
        copy._boneWeights = Copy(_boneWeights);
        copy._bindposes = Copy(_bindposes);
        copy._subMeshes.Clear();
        foreach (SubMeshData s in _subMeshes)
            copy._subMeshes.Add(new SubMeshData { Indices = Copy(s.Indices), Topology = s.Topology });
        copy._bounds = _bounds;
        return copy;
    }

    private void SetAttribute<T>(ref T[] field, T[]? value, string what)
    {
        if (!CheckWritable()) return;
        value ??= Array.Empty<T>();
        if (value.Length != 0 && value.Length != _vertices.Length)
        {
            Debug.LogError($"Mesh '{name}': {what} has {value.Length} entries for {_vertices.Length} vertices; ignored.");
            return;
        }
        field = Copy(value);
        Changed();
    }

    private bool CheckIndices(int[] indices, MeshTopology topology)
    {
        if (topology == MeshTopology.Triangles && indices.Length % 3 != 0)
        {
            Debug.LogError($"Mesh '{name}': the number of triangle indices must be a multiple of 3 ({indices.Length} given).");
            return false;
        }
        foreach (int i in indices)
        {
            if (i < 0 || i >= _vertices.Length)
            {
                Debug.LogError($"Mesh '{name}': index {i} is outside the {_vertices.Length} vertices.");
                return false;
            }
        }
        return true;
    }

    private bool CheckWritable()
    {
        if (isReadable)
            return true;
        Debug.LogError($"Mesh '{name}' is not readable: its data went to the device.");
        return false;
    }

    private void Changed() => ContentVersion++;

    private static T[] Copy<T>(T[] a) => a.Length == 0 ? Array.Empty<T>() : (T[])a.Clone();
}
