namespace Engine;

/// <summary>One test of a transition: <see cref="mode"/> applied to the parameter named <see cref="parameter"/>.</summary>
public sealed class AnimatorCondition
{
    public AnimatorConditionMode mode { get; set; } = AnimatorConditionMode.If;

    private string _parameter = "";

    public string parameter
    {
        get => _parameter;
        set
        {
            _parameter = value ?? "";
            parameterHash = Animator.StringToHash(_parameter);
        }
    }

    public int parameterHash { get; private set; }

    /// <summary>What Greater, Less, Equals and NotEqual compare the parameter with.</summary>
    public float threshold { get; set; }
}
