namespace Engine;

/// <summary>One test of a transition: <see cref="mode"/> applied to the parameter named <see cref="parameter"/>.</summary>
public sealed class AnimatorCondition
{
    public AnimatorConditionMode mode { get; set; } = AnimatorConditionMode.If;

    public string parameter { get; set; } = "";

    /// <summary>What Greater, Less, Equals and NotEqual compare the parameter with.</summary>
    public float threshold { get; set; }
}
