namespace Engine;

/// <summary>
/// The test of one transition condition on its parameter: a bool or trigger set (If) or clear (IfNot), a float or
/// int above or below the threshold, an int equal or not equal to it.
/// </summary>
public enum AnimatorConditionMode
{
    If = 1,
    IfNot = 2,
    Greater = 3,
    Less = 4,
    Equals = 6,
    NotEqual = 7,
}
