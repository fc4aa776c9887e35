namespace Engine;

/// <summary>A property named in a shader's header: its type, its display name and its default value.</summary>
public sealed class ShaderPropertyInfo
{
    public ShaderPropertyInfo(string name, ShaderPropertyType type, string displayName)
    {
        Name = name;
        Id = Shader.PropertyToID(name);
        Type = type;
        DisplayName = displayName;
    }

    public string Name { get; }
    public int Id { get; }
    public ShaderPropertyType Type { get; }
    public string DisplayName { get; }

    /// <summary>The default of a number, vector or colour property (numbers in x).</summary>
    public Vector4 DefaultVector { get; set; }

    /// <summary>The default of a matrix property: identity unless the header gives none of it.</summary>
    public Matrix4x4 DefaultMatrix { get; set; } = Matrix4x4.identity;

    /// <summary>The default of a texture property: "white", "black", "gray", "bump" or "red".</summary>
    public string DefaultTexture { get; set; } = "white";

    /// <summary>The range of a range property.</summary>
    public Vector2 Range { get; set; }

    /// <summary>The element count of an array property.</summary>
    public int ArrayLength { get; set; }

    internal PropertyValue DefaultValue() => Type switch
    {
        ShaderPropertyType.Float or ShaderPropertyType.Range => PropertyValue.OfFloat(DefaultVector.x),
        ShaderPropertyType.Int => PropertyValue.OfInt((int)DefaultVector.x),
        ShaderPropertyType.Color or ShaderPropertyType.Vector => PropertyValue.OfVector(DefaultVector),
        ShaderPropertyType.Matrix => PropertyValue.OfMatrix(DefaultMatrix),
        ShaderPropertyType.Texture => PropertyValue.OfTexture(Texture2D.BuiltinByName(DefaultTexture)),
        ShaderPropertyType.FloatArray => PropertyValue.OfFloats(new float[Math.Max(1, ArrayLength)]),
        ShaderPropertyType.VectorArray => PropertyValue.OfVectors(new Vector4[Math.Max(1, ArrayLength)]),
        _ => PropertyValue.OfMatrices(new Matrix4x4[Math.Max(1, ArrayLength)]),
    };
}
