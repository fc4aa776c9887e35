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
    public int[]? Picks;
    public int PickCount;
    public PropertySheet? Block;
    public int Queue;
    public int SortingLayer;
    public int SortingOrder;
    public int GroupLayer;
    public int GroupOrder;
    public float Distance;
    public int Sequence;

    public bool IsTransparent => Queue > RenderQueue.GeometryLast;

    /// <summary>Back to a blank record, holding nothing, for its next use.</summary>
    public void Reset()
    {
        Renderer = null;
        Mesh = null!;
        SubMesh = 0;
        Material = null!;
        Shader = null!;
        Passes = Array.Empty<int>();
        Matrix = default;
        Instances = null;
        Picks = null;
        PickCount = 0;
        Block = null;
        Queue = SortingLayer = SortingOrder = GroupLayer = GroupOrder = Sequence = 0;
        Distance = 0f;
    }
}
