namespace Engine;

/// <summary>A gap above a field in editors; the runtime ignores it.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class SpaceAttribute : Attribute
{
    public SpaceAttribute() => height = 8f;

    public SpaceAttribute(float height) => this.height = height;

    public float height { get; }
}
