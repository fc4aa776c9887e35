namespace Engine;

/// <summary>The built-in meshes of <see cref="Primitives"/>.</summary>
public enum PrimitiveType
{
    Cube = 3,
    Plane = 4,
    Quad = 5,
}
