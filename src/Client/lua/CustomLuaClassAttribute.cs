namespace Client;

/// <summary>Marks a class for the binding tooling to bind. Carries no data.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CustomLuaClassAttribute : Attribute
{
}
