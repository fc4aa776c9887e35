namespace Engine;

/// <summary>Depth and stencil comparisons. <see cref="Disabled"/> switches the test off (passes always).</summary>
public enum CompareFunction
{
    Disabled = 0,
    Never = 1,
    Less = 2,
    Equal = 3,
    LessEqual = 4,
    Greater = 5,
    NotEqual = 6,
    GreaterEqual = 7,
    Always = 8,
}
