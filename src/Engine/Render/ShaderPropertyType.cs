namespace Engine;

/// <summary>The type of a property named in a shader's header.</summary>
public enum ShaderPropertyType
{
    Color = 0,
    Vector = 1,
    Float = 2,
    Range = 3,
    Texture = 4,
    Int = 5,
    Matrix = 6,
    FloatArray = 7,
    VectorArray = 8,
    MatrixArray = 9,
}
