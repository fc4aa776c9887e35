namespace Engine;

/// <summary>
/// Marks a property (with getter and setter) of a component as part of its saved state, for components that keep
/// their state behind properties (the transform's local position, a behaviour's enabled flag).
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class SerializePropertyAttribute : Attribute
{
}
