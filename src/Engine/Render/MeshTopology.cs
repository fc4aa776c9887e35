namespace Engine;

/// <summary>How the indices of a sub-mesh are read.</summary>
public enum MeshTopology
{
    Triangles = 0,
    Lines = 3,
    LineStrip = 4,
    Points = 5,
}
