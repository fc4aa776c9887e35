namespace Engine;

/// <summary>The four kinds of animator parameter; a trigger is a bool that the transition it opens resets.</summary>
public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}
