namespace Engine;

/// <summary>
/// Advances every live <see cref="ParticleSystem"/> once per frame on the scaled frame time, in the render phase
/// just before the cameras draw (so emitters moved in LateUpdate emit from where they are drawn).
/// </summary>
internal static class ParticleSystems
{
    private static readonly List<ParticleSystem> s_live = new();
    private static readonly List<ParticleSystem> s_stepping = new();

    static ParticleSystems()
    {
        Runtime.AddFrameHook(FramePhase.Render, StepAll, -200, keepOnReset: true);
        Runtime.Resetting += s_live.Clear;
    }

    public static void Add(ParticleSystem p)
    {
        if (!s_live.Contains(p)) s_live.Add(p);
    }

    public static void Remove(ParticleSystem p) => s_live.Remove(p);

    private static void StepAll()
    {
        float dt = Time.deltaTime;
        s_stepping.Clear();
        s_stepping.AddRange(s_live);
        foreach (ParticleSystem p in s_stepping)
        {
            if (!Object.IsAlive(p)) continue;
            try
            {
                p.Advance(dt);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        s_stepping.Clear();
    }
}
