namespace Engine;

/// <summary>
/// A way out of an animator state (or out of any state of the layer) into <see cref="destinationState"/>. It opens
/// when every condition holds and, with <see cref="hasExitTime"/>, once the state's normalized time has reached
/// <see cref="exitTime"/>: an exit time below 1 on a looping state opens it only in the frame each loop passes that
/// point, any other exit time from that frame on. A transition with neither an exit time nor a condition never
/// opens. Once taken, the two states cross-fade over <see cref="duration"/> (seconds with
/// <see cref="hasFixedDuration"/>, else a share of the leaving state's length), the destination starting at
/// <see cref="offset"/> (normalized).
/// </summary>
public sealed class AnimatorStateTransition
{
    public AnimatorState? destinationState { get; set; }

    public bool hasExitTime { get; set; }

    public float exitTime { get; set; } = 1f;

    public float duration { get; set; }

    public bool hasFixedDuration { get; set; } = true;

    public float offset { get; set; }

    public TransitionInterruptionSource interruptionSource { get; set; } = TransitionInterruptionSource.None;

    /// <summary>For a transition out of any state: whether it may start again the state that plays.</summary>
    public bool canTransitionToSelf { get; set; } = true;

    public List<AnimatorCondition> conditions { get; } = new();

    public void AddCondition(AnimatorConditionMode mode, float threshold, string parameter) =>
        conditions.Add(new AnimatorCondition { mode = mode, threshold = threshold, parameter = parameter ?? "" });
}
