namespace Engine;

/// <summary>
/// Advances every enabled <see cref="Animation"/> (on the scaled frame time) and <see cref="Animator"/> (on the
/// clock of its update mode) once per frame, after the routines and before LateUpdate (ahead of the tweens), in the
/// order they were enabled.
/// </summary>
internal static class AnimationSystem
{
    private static readonly List<Behaviour> s_live = new();
    private static readonly List<Behaviour> s_stepping = new();

    static AnimationSystem()
    {
        Runtime.AddFrameHook(FramePhase.PreLateUpdate, StepAll, -100, keepOnReset: true);
        Runtime.Resetting += s_live.Clear;
    }

    public static void Add(Behaviour a)
    {
        if (!s_live.Contains(a)) s_live.Add(a);
    }

    public static void Remove(Behaviour a) => s_live.Remove(a);

    private static void StepAll()
    {
        float dt = Time.deltaTime;
        s_stepping.Clear();
        s_stepping.AddRange(s_live);
        foreach (Behaviour b in s_stepping)
        {
            if (!Object.IsAlive(b) || !b.isActiveAndEnabled) continue;
            try
            {
                if (b is Animation a) a.Step(dt);
                else if (b is Animator m) m.StepFrame();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        s_stepping.Clear();
    }

    /// <summary>Whether <paramref name="go"/> has renderers under it and none of them was seen in the last frame.</summary>
    internal static bool Unseen(GameObject go, List<Renderer> scratch)
    {
        go.GetComponentsInChildren(true, scratch);
        if (scratch.Count == 0) return false;
        foreach (Renderer r in scratch)
            if (r.isVisible) return false;
        return true;
    }
}
