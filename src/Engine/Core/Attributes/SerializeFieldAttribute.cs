namespace Engine;

/// <summary>Marks a non-public field as part of the component's saved state (copied and written to scenes).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
