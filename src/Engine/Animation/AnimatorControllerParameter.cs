namespace Engine;

/// <summary>A named parameter of an animator controller, of one of the four kinds, with its starting value.</summary>
public sealed class AnimatorControllerParameter
{
    private string _name = "";

    public string name
    {
        get => _name;
        set
        {
            _name = value ?? "";
            nameHash = Animator.StringToHash(_name);
        }
    }

    public int nameHash { get; private set; }

    public AnimatorControllerParameterType type { get; set; } = AnimatorControllerParameterType.Float;

    public float defaultFloat { get; set; }

    public int defaultInt { get; set; }

    /// <summary>The starting value of a bool (a trigger always starts clear).</summary>
    public bool defaultBool { get; set; }
}
