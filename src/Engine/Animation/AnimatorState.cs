namespace Engine;

/// <summary>
/// A state of an animator layer: the clip it plays, its speed (times the float parameter
/// <see cref="speedParameter"/> when <see cref="speedParameterActive"/>), a tag, and its transitions in the order
/// they are tried.
/// </summary>
public sealed class AnimatorState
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

    public Motion? motion { get; set; }

    public float speed { get; set; } = 1f;

    private string _speedParameter = "";

    public string speedParameter
    {
        get => _speedParameter;
        set
        {
            _speedParameter = value ?? "";
            SpeedParameterHash = Animator.StringToHash(_speedParameter);
        }
    }

    internal int SpeedParameterHash { get; private set; }

    public bool speedParameterActive { get; set; }

    public string tag { get; set; } = "";

    public List<AnimatorStateTransition> transitions { get; } = new();

    /// <summary>Adds a transition to <paramref name="destination"/> (no exit time, no duration, no condition yet).</summary>
    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { destinationState = destination };
        transitions.Add(t);
        return t;
    }
}
