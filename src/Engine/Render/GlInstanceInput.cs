namespace Engine;

/// <summary>A vertex input of a program that is not fed by the mesh: filled per instance or with a property value.</summary>
internal sealed class GlInstanceInput
{
    public string Name = "";
    public int Location;
    public int PropertyId;

    /// <summary>Components per location (1 to 4).</summary>
    public int Components;

    /// <summary>Locations used: 4 for a matrix, 1 otherwise.</summary>
    public int Locations;
}
