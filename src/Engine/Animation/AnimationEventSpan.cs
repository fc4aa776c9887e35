namespace Engine;

/// <summary>
/// Finds the clip events that one step of a playing clip passes: the step runs from one time to another (seconds,
/// growing past the length while the clip loops), every pass of a looping or ping-pong clip counted, a clip that
/// does not loop held between 0 and its length. The step's start counts only for a state just set going.
/// </summary>
internal static class AnimationEventSpan
{
    public static void Collect(AnimationClip clip, WrapMode wrap, float from, float to, bool start, List<AnimationEvent> into)
    {
        IReadOnlyList<AnimationEvent> events = clip.EventList;
        if (events.Count == 0 || from == to) return;
        float len = clip.length;
        if (wrap != WrapMode.Loop && wrap != WrapMode.PingPong || len <= 0f)
        {
            from = Math.Clamp(from, 0f, Math.Max(len, 0f));
            to = Math.Clamp(to, 0f, Math.Max(len, 0f));
            if (from == to && !start) return;
            foreach (AnimationEvent e in events)
                if (InStep(e.time, from, to, start)) into.Add(e);
            return;
        }
        float period = wrap == WrapMode.PingPong ? 2f * len : len;
        int first = (int)MathF.Floor(Math.Min(from, to) / period), last = (int)MathF.Floor(Math.Max(from, to) / period);
        for (int k = first; k <= last && k - first < 1000; k++)
        {
            float origin = k * period;
            foreach (AnimationEvent e in events)
            {
                if (InStep(origin + e.time, from, to, start)) into.Add(e);
                if (wrap == WrapMode.PingPong && e.time > 0f && e.time < len && InStep(origin + period - e.time, from, to, start))
                    into.Add(e);
            }
        }
    }

    /// <summary>Whether the step from <paramref name="from"/> to <paramref name="to"/> passes <paramref name="t"/>.</summary>
    private static bool InStep(float t, float from, float to, bool includeStart) => to > from
        ? (t > from || (includeStart && t == from)) && t <= to
        : (t < from || (includeStart && t == from)) && t >= to;
}
