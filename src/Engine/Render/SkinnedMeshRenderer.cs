namespace Engine;

/// <summary>
/// Draws <see cref="sharedMesh"/> bent by <see cref="bones"/>: each vertex goes through up to four bones by its
/// <see cref="Mesh.boneWeights"/>, bone i moving it by the bone's world matrix times the mesh's bind pose i (the
/// weights shared out again when they do not add up to 1). The skinning runs on the CPU, into a mesh of the
/// renderer's own that holds world positions and normals and is drawn with the identity matrix; it runs again only
/// when a bone, the renderer's object or the mesh has moved or changed. A bone that is missing or destroyed, or a
/// bone index without a bind pose, leaves its share of the vertex where the renderer's object holds it. A mesh
/// without bone weights or bind poses is drawn as it is, at the renderer's object.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? _mesh;
    private Transform?[] _bones = Array.Empty<Transform?>();
    private Mesh? _skinned;
    private int _skinnedFrom = -1;
    private Matrix4x4[] _matrices = Array.Empty<Matrix4x4>();
    private Matrix4x4[] _last = Array.Empty<Matrix4x4>();
    private Matrix4x4 _lastOwn;

    [SerializeProperty]
    public Mesh? sharedMesh
    {
        get => IsAlive(_mesh) ? _mesh : null;
        set
        {
            _mesh = value;
            _skinnedFrom = -1;
        }
    }

    /// <summary>The transforms that move the vertices, in the order of the bone indices (copied in and out).</summary>
    [SerializeProperty]
    public Transform[] bones
    {
        get => _bones.Select(b => b!).ToArray();
        set
        {
            _bones = value == null ? Array.Empty<Transform?>() : (Transform?[])value.Clone();
            _skinnedFrom = -1;
        }
    }

    /// <summary>The bone the skeleton hangs from, for scripts and scenes to find it by (the skinning uses every bone's own matrix).</summary>
    [SerializeProperty]
    public Transform? rootBone { get; set; }

    public override Bounds bounds
    {
        get
        {
            Mesh? m = Skin();
            if (m == null) return new Bounds(transform.position, Vector3.zero);
            return m == _skinned ? m.bounds : TransformBounds(m.bounds, transform.localToWorldMatrix);
        }
    }

    /// <summary>Fills <paramref name="mesh"/> with the mesh as the bones bend it now, in the renderer's own space.</summary>
    public void BakeMesh(Mesh mesh)
    {
        if (mesh == null) return;
        Mesh? skinned = Skin();
        if (skinned == null)
        {
            mesh.Clear();
            return;
        }
        Matrix4x4 toLocal = skinned == _skinned ? transform.worldToLocalMatrix : Matrix4x4.identity;
        mesh.Clear();
        mesh.vertices = skinned.VertexData.Select(v => toLocal.MultiplyPoint3x4(v)).ToArray();
        if (skinned.NormalData.Length > 0) mesh.normals = skinned.NormalData.Select(n => toLocal.MultiplyVector(n).normalized).ToArray();
        mesh.uv = skinned.uv;
        mesh.colors = skinned.colors;
        mesh.subMeshCount = skinned.subMeshCount;
        for (int i = 0; i < skinned.subMeshCount; i++) mesh.SetIndices(skinned.GetIndices(i), skinned.GetTopology(i), i);
        mesh.RecalculateBounds();
    }

    internal override bool GetDrawData(Camera camera, out Mesh mesh, out Matrix4x4 objectToWorld)
    {
        Mesh? m = Skin();
        mesh = m!;
        objectToWorld = m == _skinned ? Matrix4x4.identity : transform.localToWorldMatrix;
        return m != null && m.vertexCount > 0;
    }

    internal override void OnLifecycleDestroy()
    {
        base.OnLifecycleDestroy();
        if (IsAlive(_skinned)) DestroyImmediate(_skinned);
        _skinned = null;
    }

    /// <summary>The mesh to draw: the skinned copy (world space), or the shared mesh itself when it has no skin.</summary>
    private Mesh? Skin()
    {
        Mesh? source = sharedMesh;
        if (source == null || !source.isReadable) return source;
        BoneWeight[] weights = source.BoneWeightData;
        Matrix4x4[] poses = source.BindposeData;
        if (weights.Length != source.vertexCount || weights.Length == 0 || poses.Length == 0) return source;

        Matrix4x4 own = transform.localToWorldMatrix;
        if (_matrices.Length != poses.Length)
        {
            _matrices = new Matrix4x4[poses.Length];
            _last = new Matrix4x4[poses.Length];
            _skinnedFrom = -1;
        }
        bool moved = !own.Equals(_lastOwn);
        for (int i = 0; i < poses.Length; i++)
        {
            Transform? bone = i < _bones.Length && IsAlive(_bones[i]) ? _bones[i] : null;
            _matrices[i] = bone != null ? bone.localToWorldMatrix * poses[i] : own;
            if (!_matrices[i].Equals(_last[i])) moved = true;
        }
        if (!IsAlive(_skinned))
        {
            _skinned = null;
            _skinnedFrom = -1;
        }
        if (!moved && _skinnedFrom == source.ContentVersion) return _skinned;

        if (_skinnedFrom != source.ContentVersion || _skinned == null)
        {
            if (IsAlive(_skinned)) DestroyImmediate(_skinned);
            _skinned = (Mesh)source.CreateCopy();
            _skinned.name = source.name + " (Skinned)";
            _skinned.hideFlags = HideFlags.DontSave;
            _skinned.MarkDynamic();
        }
        Vector3[] from = source.VertexData, to = _skinned.VertexData;
        Vector3[] fromN = source.NormalData, toN = _skinned.NormalData;
        for (int v = 0; v < from.Length; v++)
        {
            BoneWeight w = weights[v];
            Vector3 p = Vector3.zero, n = Vector3.zero;
            float total = 0f;
            Accumulate(w.boneIndex0, w.weight0, from[v], fromN, v, own, ref p, ref n, ref total);
            Accumulate(w.boneIndex1, w.weight1, from[v], fromN, v, own, ref p, ref n, ref total);
            Accumulate(w.boneIndex2, w.weight2, from[v], fromN, v, own, ref p, ref n, ref total);
            Accumulate(w.boneIndex3, w.weight3, from[v], fromN, v, own, ref p, ref n, ref total);
            if (total <= 0f)
            {
                p = own.MultiplyPoint3x4(from[v]);
                if (fromN.Length > 0) n = own.MultiplyVector(fromN[v]);
            }
            else if (total != 1f)
            {
                p /= total;
            }
            to[v] = p;
            if (toN.Length > 0) toN[v] = n.normalized;
        }
        _skinned.TakeInPlaceWrites();
        Array.Copy(_matrices, _last, _matrices.Length);
        _lastOwn = own;
        _skinnedFrom = source.ContentVersion;
        return _skinned;
    }

    private void Accumulate(int bone, float weight, Vector3 p, Vector3[] normals, int v, Matrix4x4 own,
        ref Vector3 position, ref Vector3 normal, ref float total)
    {
        if (weight <= 0f) return;
        Matrix4x4 m = bone >= 0 && bone < _matrices.Length ? _matrices[bone] : own;
        position += m.MultiplyPoint3x4(p) * weight;
        if (normals.Length > 0) normal += m.MultiplyVector(normals[v]) * weight;
        total += weight;
    }
}
