namespace Engine;

/// <summary>Editor hint; the runtime ignores it.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ExecuteInEditModeAttribute : Attribute
{
}
