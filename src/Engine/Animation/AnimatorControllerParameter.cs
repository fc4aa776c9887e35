namespace Engine;

/// <summary>A named parameter of an animator controller, of one of the four kinds, with its starting value.</summary>
public sealed class AnimatorControllerParameter
{
    public string name { get; set; } = "";

    public int nameHash => Animator.StringToHash(name);

    public AnimatorControllerParameterType type { get; set; } = AnimatorControllerParameterType.Float;

    public float defaultFloat { get; set; }

    public int defaultInt { get; set; }

    /// <summary>The starting value of a bool (a trigger always starts clear).</summary>
    public bool defaultBool { get; set; }
}
