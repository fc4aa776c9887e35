namespace Engine;

/// <summary>The indices of one sub-mesh and how they are read.</summary>
internal sealed class SubMeshData
{
    public int[] Indices = Array.Empty<int>();
    public MeshTopology Topology = MeshTopology.Triangles;
}
