namespace Engine;

/// <summary>The volume, surface or line new particles leave from (see <see cref="ShapeModule"/>).</summary>
public enum ParticleSystemShapeType
{
    Sphere = 0,
    Hemisphere = 2,
    Cone = 4,
    Box = 5,
    Mesh = 6,
    ConeVolume = 8,
    Circle = 10,
    SingleSidedEdge = 12,
    MeshRenderer = 13,
    BoxShell = 15,
    BoxEdge = 16,
    Donut = 17,
    Rectangle = 18,
}
