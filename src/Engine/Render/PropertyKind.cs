namespace Engine;

/// <summary>The kind of value a material, a property block or the global table holds under a property name.</summary>
internal enum PropertyKind
{
    Float,
    Int,
    Vector,
    Matrix,
    Texture,
    FloatArray,
    VectorArray,
    MatrixArray,
}
