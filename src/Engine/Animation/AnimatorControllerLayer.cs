namespace Engine;

/// <summary>
/// A layer of an animator controller: its states, the one it starts in, the transitions that leave any of its
/// states, and how it joins the layers above it (the first layer always has full weight).
/// </summary>
public sealed class AnimatorControllerLayer
{
    public string name { get; set; } = "";

    public float defaultWeight { get; set; } = 1f;

    public AnimatorLayerBlendingMode blendingMode { get; set; } = AnimatorLayerBlendingMode.Override;

    public List<AnimatorState> states { get; } = new();

    /// <summary>The state the layer starts in: the first state when none is set.</summary>
    public AnimatorState? defaultState { get; set; }

    /// <summary>Transitions tried before the playing state's own, from whatever state plays.</summary>
    public List<AnimatorStateTransition> anyStateTransitions { get; } = new();

    public AnimatorState AddState(string name, Motion? motion)
    {
        var s = new AnimatorState { name = name, motion = motion };
        states.Add(s);
        defaultState ??= s;
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { destinationState = destination };
        anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(int nameHash)
    {
        foreach (AnimatorState s in states)
            if (s.nameHash == nameHash) return s;
        return null;
    }
}
