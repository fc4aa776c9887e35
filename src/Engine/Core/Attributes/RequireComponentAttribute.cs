namespace Engine;

/// <summary>Components of these types are added first when a component of the marked class is added.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class RequireComponentAttribute : Attribute
{
    public RequireComponentAttribute(Type requiredComponent) => m_Type0 = requiredComponent;

    public RequireComponentAttribute(Type requiredComponent, Type requiredComponent2)
    {
        m_Type0 = requiredComponent;
        m_Type1 = requiredComponent2;
    }

    public RequireComponentAttribute(Type requiredComponent, Type requiredComponent2, Type requiredComponent3)
    {
        m_Type0 = requiredComponent;
        m_Type1 = requiredComponent2;
        m_Type2 = requiredComponent3;
    }

    public Type? m_Type0 { get; }
    public Type? m_Type1 { get; }
    public Type? m_Type2 { get; }
}
