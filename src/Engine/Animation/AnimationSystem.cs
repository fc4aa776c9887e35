namespace Engine;

/// <summary>
/// Advances every enabled <see cref="Animation"/> once per frame on the scaled frame time, after the routines and
/// before LateUpdate (ahead of the tweens), in the order they were enabled.
/// </summary>
internal static class AnimationSystem
{
    private static readonly List<Animation> s_live = new();
    private static readonly List<Animation> s_stepping = new();

    static AnimationSystem()
    {
        Runtime.AddFrameHook(FramePhase.PreLateUpdate, StepAll, -100, keepOnReset: true);
        Runtime.Resetting += s_live.Clear;
    }

    public static void Add(Animation a)
    {
        if (!s_live.Contains(a)) s_live.Add(a);
    }

    public static void Remove(Animation a) => s_live.Remove(a);

    private static void StepAll()
    {
        float dt = Time.deltaTime;
        s_stepping.Clear();
        s_stepping.AddRange(s_live);
        foreach (Animation a in s_stepping)
        {
            if (!Object.IsAlive(a) || !a.isActiveAndEnabled) continue;
            try
            {
                a.Step(dt);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        s_stepping.Clear();
    }
}
