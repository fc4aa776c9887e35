namespace Engine;

/// <summary>One sub-mesh with one material that a camera draws, with what it is sorted by.</summary>
internal sealed class RenderItem
{
    public Renderer? Renderer;
    public Mesh Mesh = null!;
    public int SubMesh;
    public Material Material = null!;
    public Shader Shader = null!;
    public int[] Passes = Array.Empty<int>();
    public Matrix4x4 Matrix;
    public Matrix4x4[]? Instances;
    public PropertySheet? Block;
    public int Queue;
    public int SortingLayer;
    public int SortingOrder;
    public int GroupLayer;
    public int GroupOrder;
    public float Distance;
    public int Sequence;

    public bool IsTransparent => Queue > RenderQueue.GeometryLast;
}
