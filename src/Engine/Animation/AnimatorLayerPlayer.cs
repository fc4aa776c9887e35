namespace Engine;

/// <summary>
/// What one layer of an <see cref="Animator"/> plays: the current state and its time, and during a transition the
/// state it goes to, its time and the transition's progress. Times are seconds into the state (growing past the
/// clip's length while it loops).
/// </summary>
internal sealed class AnimatorLayerPlayer
{
    public AnimatorLayerPlayer(AnimatorControllerLayer layer)
    {
        Layer = layer;
        Weight = layer.defaultWeight;
    }

    public AnimatorControllerLayer Layer { get; }
    public float Weight { get; set; }

    public AnimatorState? Current { get; set; }
    public float CurrentTime { get; set; }

    /// <summary>The current state has just been set going: an event at its start time fires in its first step.</summary>
    public bool CurrentFresh { get; set; }

    public AnimatorState? Next { get; set; }
    public float NextTime { get; set; }
    public bool NextFresh { get; set; }

    /// <summary>The transition under way (null for a cross-fade that scripts asked for, or none).</summary>
    public AnimatorStateTransition? Transition { get; set; }
    public bool InTransition { get; set; }
    public float TransitionElapsed { get; set; }
    public float TransitionDuration { get; set; }

    /// <summary>The next state's share of the layer's pose.</summary>
    public float NextWeight => !InTransition ? 0f : TransitionDuration <= 0f ? 1f : Math.Clamp(TransitionElapsed / TransitionDuration, 0f, 1f);

    public void StartState(AnimatorState? state, float seconds, bool fresh = true)
    {
        Current = state;
        CurrentTime = seconds;
        CurrentFresh = fresh;
        EndTransition();
    }

    /// <summary>Starts a transition (or a cross-fade, without a transition) into <paramref name="next"/>.</summary>
    public void StartTransition(AnimatorState next, float seconds, AnimatorStateTransition? transition, float duration)
    {
        Next = next;
        NextTime = seconds;
        NextFresh = true;
        Transition = transition;
        InTransition = true;
        TransitionElapsed = 0f;
        TransitionDuration = duration;
    }

    public void EndTransition()
    {
        Next = null;
        NextTime = 0f;
        NextFresh = false;
        Transition = null;
        InTransition = false;
        TransitionElapsed = 0f;
        TransitionDuration = 0f;
    }

    /// <summary>The transition is done: the state it went to becomes the current one.</summary>
    public void FinishTransition()
    {
        AnimatorState? next = Next;
        float time = NextTime;
        bool fresh = NextFresh;
        StartState(next, time, fresh);
    }

    public static float Length(AnimatorState? s) => s?.motion is AnimationClip c && Object.IsAlive(c) ? c.length : 0f;

    public static bool Loops(AnimatorState? s) => s?.motion is AnimationClip c && Object.IsAlive(c) && c.isLooping;

    public static float Normalized(AnimatorState? s, float seconds)
    {
        float len = Length(s);
        return len > 0f ? seconds / len : 0f;
    }

    /// <summary>The time inside the clip that <paramref name="seconds"/> stands for: looped, ping-ponged or held at the ends.</summary>
    public static float LocalTime(AnimatorState s, float seconds)
    {
        float len = Length(s);
        if (len <= 0f) return 0f;
        if (s.motion is AnimationClip c && c.wrapMode == WrapMode.PingPong) return Mathf.PingPong(seconds, len);
        return Loops(s) ? Mathf.Repeat(seconds, len) : Math.Clamp(seconds, 0f, len);
    }
}
