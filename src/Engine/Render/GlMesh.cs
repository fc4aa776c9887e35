/*
 * Turns a mesh's arrays into GL buffers that a draw can use by binding one vertex array. The
 * vertex array lives from the constructor to Dispose, while the buffers are thrown away and made
 * anew by each Upload. Upload sends every attribute through AddFloats, then packs the indices of
 * all sub-meshes, 16 or 32 bits wide, and records where each sub-mesh starts. The conversion
 * arrays are static and shared by all instances, so two uploads must not overlap.
 */
namespace Engine;

/// <summary>
/// The device's copy of a <see cref="Mesh"/>: a vertex array with one buffer per attribute at the prelude's
/// fixed locations, and one index buffer holding every sub-mesh in turn.
/// </summary>
internal sealed unsafe class GlMesh : DeviceResource
{
    private readonly RaylibRenderDevice _device;
    private readonly List<uint> _buffers = new();

    public GlMesh(RaylibRenderDevice device)
    {
        _device = device;
        uint vao;
        GlApi.GenVertexArrays(1, &vao);
        Vao = vao;
    }

    public uint Vao { get; private set; }
    public uint IndexBuffer { get; private set; }
    /// <summary>
    /// Stays -1 until a first upload completes, then holds the version of the mesh data last
    /// copied.
    /// </summary>
    public int ContentVersion = -1;
    /// <summary>
    /// True when the index buffer holds 32-bit indices, false for 16-bit; a draw must pass the
    /// matching index type.
    /// </summary>
    public bool Wide;
    /// <summary>
    /// Offsets are in bytes, counts in indices. Both are indexed by sub-mesh and rewritten by
    /// Upload.
    /// </summary>
    public int[] SubMeshOffsets = Array.Empty<int>();
    public int[] SubMeshCounts = Array.Empty<int>();

    /// <summary>Which of the mesh attribute locations (0 to 7) have data.</summary>
    public readonly bool[] HasAttribute = new bool[8];

    // What an upload converts the mesh's data into before handing it to the GL, kept from upload to upload (the
    // GL copies it at once; uploads run on the main thread only), so a mesh rebuilt every frame allocates nothing.
    private static float[] s_floats = new float[256];
    private static ushort[] s_shortIndices = new ushort[256];
    private static uint[] s_wideIndices = new uint[256];

    /// <summary>
    /// The result may be longer than asked and still holds old values, so callers must keep to
    /// their own length. Growth at least doubles: from 256, a request for 300 gives 512 and one for
    /// 1000 gives 1000.
    /// </summary>
    private static T[] Scratch<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length)
            buffer = new T[Math.Max(length, buffer.Length * 2)];
        return buffer;
    }

    public void Upload(Mesh mesh)
    {
        DeleteBuffers();
        // The vertex array must be bound before what follows, because it records the attribute
        // pointers, their enabled state and the index buffer binding.
        GlApi.BindVertexArray(Vao);
        int n = mesh.vertexCount;
        // AddFloats only ever sets a flag to true, so flags from the previous upload have to go
        // first.
        Array.Clear(HasAttribute);
        AddFloats(ShaderPrelude.PositionLocation, 3, mesh.VertexData, n, v => new Vector4(v.x, v.y, v.z, 0f));
        AddFloats(ShaderPrelude.TexcoordLocation, 2, mesh.UvData, n, v => new Vector4(v.x, v.y, 0f, 0f));
        AddFloats(ShaderPrelude.NormalLocation, 3, mesh.NormalData, n, v => new Vector4(v.x, v.y, v.z, 0f));
        AddFloats(ShaderPrelude.ColorLocation, 4, mesh.ColorData, n, c => new Vector4(c.r, c.g, c.b, c.a));
        AddFloats(ShaderPrelude.TangentLocation, 4, mesh.TangentData, n, v => v);
        AddFloats(ShaderPrelude.Texcoord2Location, 2, mesh.Uv2Data, n, v => new Vector4(v.x, v.y, 0f, 0f));
        // Bone indices travel as floats, like the weights, so the shader input at this location
        // has to be a float vector. Both locations read the same source array.
        AddFloats(ShaderPrelude.BoneIndicesLocation, 4, mesh.BoneWeightData, n, b => new Vector4(b.boneIndex0, b.boneIndex1, b.boneIndex2, b.boneIndex3));
        AddFloats(ShaderPrelude.BoneWeightsLocation, 4, mesh.BoneWeightData, n, b => new Vector4(b.weight0, b.weight1, b.weight2, b.weight3));

        IReadOnlyList<SubMeshData> subs = mesh.SubMeshes;
        int total = 0;
        for (int s = 0; s < subs.Count; s++) total += subs[s].Indices.Length;
        // With 65536 vertices the highest index is 65535, which still fits 16 bits; one vertex
        // more needs 32.
        Wide = mesh.indexFormat == IndexFormat.UInt32 || n > 65536;
        if (SubMeshOffsets.Length != subs.Count)
        {
            SubMeshOffsets = new int[subs.Count];
            SubMeshCounts = new int[subs.Count];
        }
        uint ebo;
        GlApi.GenBuffers(1, &ebo);
        IndexBuffer = ebo;
        GlApi.BindBuffer(GlApi.ELEMENT_ARRAY_BUFFER, ebo);
        int offset = 0;
        if (Wide)
        {
            uint[] all = Scratch(ref s_wideIndices, Math.Max(1, total));
            for (int s = 0; s < subs.Count; s++)
            {
                // Sub-meshes of 6 and 3 indices start at bytes 0 and 24 here, and at 0 and 12 in
                // the 16-bit branch.
                SubMeshOffsets[s] = offset * 4;
                SubMeshCounts[s] = subs[s].Indices.Length;
                foreach (int i in subs[s].Indices) all[offset++] = (uint)i;
            }
            // A mesh without indices still gets a store of one element, which no sub-mesh count
            // covers.
            fixed (uint* p = all) GlApi.BufferData(GlApi.ELEMENT_ARRAY_BUFFER, Math.Max(1, total) * 4, p, GlApi.STATIC_DRAW);
        }
        else
        {
            ushort[] all = Scratch(ref s_shortIndices, Math.Max(1, total));
            for (int s = 0; s < subs.Count; s++)
            {
                SubMeshOffsets[s] = offset * 2;
                SubMeshCounts[s] = subs[s].Indices.Length;
                foreach (int i in subs[s].Indices) all[offset++] = (ushort)i;
            }
            fixed (ushort* p = all) GlApi.BufferData(GlApi.ELEMENT_ARRAY_BUFFER, Math.Max(1, total) * 2, p, GlApi.STATIC_DRAW);
        }
        // The vertex array is unbound first; it keeps its index buffer, and the array buffer
        // binding cleared next is not part of its state.
        GlApi.BindVertexArray(0);
        GlApi.BindBuffer(GlApi.ARRAY_BUFFER, 0);
        ContentVersion = mesh.ContentVersion;
    }

    /// <summary>
    /// Data whose length differs from the vertex count is treated as absent: the location is
    /// disabled and its flag stays false. Otherwise values are packed tightly, so with 3 components
    /// vertex 2 fills floats 6 to 8.
    /// </summary>
    private void AddFloats<T>(int location, int components, T[] data, int vertexCount, Func<T, Vector4> get)
    {
        if (data.Length != vertexCount || vertexCount == 0)
        {
            GlApi.DisableVertexAttribArray((uint)location);
            return;
        }
        int length = vertexCount * components;
        float[] floats = Scratch(ref s_floats, length);
        for (int i = 0; i < vertexCount; i++)
        {
            Vector4 v = get(data[i]);
            for (int c = 0; c < components; c++)
                floats[i * components + c] = v[c];
        }
        uint vbo;
        GlApi.GenBuffers(1, &vbo);
        _buffers.Add(vbo);
        GlApi.BindBuffer(GlApi.ARRAY_BUFFER, vbo);
        fixed (float* p = floats) GlApi.BufferData(GlApi.ARRAY_BUFFER, length * 4, p, GlApi.STATIC_DRAW);
        // The pointer call ties the location to the buffer bound just now; null means offset 0
        // within it.
        GlApi.VertexAttribPointer((uint)location, components, GlApi.FLOAT, 0, components * 4, null);
        GlApi.EnableVertexAttribArray((uint)location);
        HasAttribute[location] = true;
    }

    private void DeleteBuffers()
    {
        // Without a context there is nothing to delete through, so no GL call is made.
        if (!_device.ContextAlive)
            return;
        foreach (uint b in _buffers)
        {
            uint id = b;
            GlApi.DeleteBuffers(1, &id);
        }
        _buffers.Clear();
        if (IndexBuffer != 0)
        {
            uint id = IndexBuffer;
            GlApi.DeleteBuffers(1, &id);
            IndexBuffer = 0;
        }
    }

    public override void Dispose()
    {
        DeleteBuffers();
        if (Vao != 0 && _device.ContextAlive)
        {
            uint vao = Vao;
            GlApi.DeleteVertexArrays(1, &vao);
        }
        // Zero marks the vertex array as gone, so a second Dispose does not delete it again.
        Vao = 0;
    }
}
