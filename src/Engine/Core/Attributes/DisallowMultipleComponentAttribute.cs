namespace Engine;

/// <summary>Says one game object should have one component of the class; the runtime does not enforce it.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class DisallowMultipleComponentAttribute : Attribute
{
}
