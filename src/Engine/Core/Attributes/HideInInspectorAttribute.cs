namespace Engine;

/// <summary>Hides a field from editors; the runtime ignores it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HideInInspectorAttribute : Attribute
{
}
