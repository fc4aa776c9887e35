namespace Engine;

/// <summary>
/// A render-state setting of a shader pass: a fixed number, or the name of a material property (written
/// "[_StencilRef]" in the shader header) read at each draw.
/// </summary>
public readonly struct RenderStateValue : IEquatable<RenderStateValue>
{
    private RenderStateValue(int constant, int propertyId)
    {
        Constant = constant;
        PropertyId = propertyId;
    }

    /// <summary>The value when no property is named.</summary>
    public int Constant { get; }

    /// <summary>The id of the property that gives the value, or 0 for a fixed value.</summary>
    public int PropertyId { get; }

    public bool IsProperty => PropertyId != 0;

    public static RenderStateValue Of(int constant) => new(constant, 0);

    public static RenderStateValue FromProperty(string name, int fallback) => new(fallback, Shader.PropertyToID(name));

    /// <summary>The value for a draw: the property's value (rounded) when one is named and set, else the constant.</summary>
    internal int Resolve(PropertyLookup lookup) =>
        IsProperty && lookup.TryGetNumber(PropertyId, out float f) ? (int)MathF.Round(f) : Constant;

    public bool Equals(RenderStateValue other) => Constant == other.Constant && PropertyId == other.PropertyId;
    public override bool Equals(object? obj) => obj is RenderStateValue v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(Constant, PropertyId);
    public override string ToString() => IsProperty ? $"[{Shader.IDToName(PropertyId)}]" : Constant.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
