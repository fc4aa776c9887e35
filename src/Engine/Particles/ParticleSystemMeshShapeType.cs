namespace Engine;

/// <summary>Where on a mesh shape particles leave from: its vertices, its triangles' edges or its triangles' surface.</summary>
public enum ParticleSystemMeshShapeType
{
    Vertex = 0,
    Edge = 1,
    Triangle = 2,
}
