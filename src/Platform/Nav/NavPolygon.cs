namespace Platform.Nav;

/// <summary>
/// One convex polygon of a <see cref="NavMesh"/>: its corner vertices, wound clockwise seen from above
/// (from +y looking down), and for each edge the polygon across it. Edge i runs from vertex i to vertex
/// i + 1 (the last edge closes back to vertex 0); <see cref="NoNeighbour"/> marks an edge on the mesh border.
/// Polygons are made by <see cref="NavMesh.TryCreate"/>, which checks them; they never change afterwards.
/// </summary>
public sealed class NavPolygon
{
    /// <summary>The neighbour index of an edge that borders no polygon (a wall).</summary>
    public const int NoNeighbour = -1;

    internal readonly int[] VertexIndices;
    internal readonly int[] NeighbourIndices;

    internal NavPolygon(int[] vertices, int[] neighbours, float[] coords)
    {
        VertexIndices = vertices;
        NeighbourIndices = neighbours;
        MinX = MinY = MinZ = float.MaxValue;
        MaxX = MaxY = MaxZ = float.MinValue;
        foreach (int v in vertices)
        {
            float x = coords[v * 3], y = coords[v * 3 + 1], z = coords[v * 3 + 2];
            MinX = Math.Min(MinX, x); MaxX = Math.Max(MaxX, x);
            MinY = Math.Min(MinY, y); MaxY = Math.Max(MaxY, y);
            MinZ = Math.Min(MinZ, z); MaxZ = Math.Max(MaxZ, z);
        }
    }

    /// <summary>Indices into the mesh's vertex table, clockwise seen from above.</summary>
    public IReadOnlyList<int> Vertices => VertexIndices;

    /// <summary>For each edge, the index of the polygon across it, or <see cref="NoNeighbour"/>.</summary>
    public IReadOnlyList<int> Neighbours => NeighbourIndices;

    public int Count => VertexIndices.Length;

    public float MinX { get; }
    public float MaxX { get; }
    public float MinY { get; }
    public float MaxY { get; }
    public float MinZ { get; }
    public float MaxZ { get; }
}
