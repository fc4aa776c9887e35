namespace Engine;

/// <summary>A heading above a field in editors; the runtime ignores it.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class HeaderAttribute : Attribute
{
    public HeaderAttribute(string header) => this.header = header;

    public string header { get; }
}
