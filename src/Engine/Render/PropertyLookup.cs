namespace Engine;

/// <summary>
/// Where the values of one draw come from, first match wins: the renderer's property block, the material, the
/// global values (<see cref="Shader.SetGlobalFloat(string, float)"/>...), the defaults of the shader's header.
/// </summary>
internal readonly struct PropertyLookup
{
    public PropertyLookup(PropertySheet? block, PropertySheet? material, Shader? shader)
    {
        Block = block;
        Material = material;
        Shader = shader;
    }

    public PropertySheet? Block { get; }
    public PropertySheet? Material { get; }
    public Shader? Shader { get; }

    public bool TryGet(int id, out PropertyValue value)
    {
        if (Block != null && Block.TryGet(id, out value))
            return true;
        if (Material != null && Material.TryGet(id, out value))
            return true;
        if (ShaderGlobals.Values.TryGet(id, out value))
            return true;
        if (Shader != null && Shader.TryGetDefault(id, out value))
            return true;
        value = default;
        return false;
    }

    public bool TryGetNumber(int id, out float number)
    {
        if (TryGet(id, out var v) && v.Kind is PropertyKind.Float or PropertyKind.Int)
        {
            number = v.Float;
            return true;
        }
        number = 0f;
        return false;
    }
}
