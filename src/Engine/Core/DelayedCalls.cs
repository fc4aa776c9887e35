namespace Engine;

/// <summary>
/// Delayed calls by method name (<see cref="ScriptBehaviour.Invoke"/>) and delayed destruction. A call is due on
/// the first frame whose scaled time reaches its target (within 1e-6 s) and runs in the delayed-call phase, after
/// the routines; calls added during that phase wait for the next frame. So Invoke(name, 0.1) made before a step of
/// 0.1 s runs in that step. Repeating calls run at most once per frame and keep their schedule.
/// </summary>
internal static class DelayedCalls
{
    private sealed class Call
    {
        public required ScriptBehaviour Owner;
        public required string Method;
        public double Target;
        public double Rate;
        public bool Cancelled;
    }

    private sealed class PendingDestroy
    {
        public required Object Target;
        public double Time;
    }

    private static readonly List<Call> s_calls = new();
    private static readonly List<PendingDestroy> s_destroys = new();

    public static void Add(ScriptBehaviour owner, string methodName, float delay, float rate)
    {
        if (!Object.IsAlive(owner) || string.IsNullOrEmpty(methodName)) return;
        s_calls.Add(new Call
        {
            Owner = owner,
            Method = methodName,
            Target = Time.TimeDouble + System.Math.Max(0f, delay),
            Rate = rate,
        });
    }

    public static void Cancel(ScriptBehaviour owner, string? methodName)
    {
        foreach (Call c in s_calls)
            if (ReferenceEquals(c.Owner, owner) && (methodName == null || c.Method == methodName)) c.Cancelled = true;
    }

    public static bool IsInvoking(ScriptBehaviour owner, string? methodName) =>
        s_calls.Exists(c => !c.Cancelled && ReferenceEquals(c.Owner, owner) && (methodName == null || c.Method == methodName));

    public static void DestroyLater(Object target, float delay) =>
        s_destroys.Add(new PendingDestroy { Target = target, Time = Engine.Time.TimeDouble + delay });

    public static void RunPhase()
    {
        double now = Engine.Time.TimeDouble + RoutineScheduler.TimeEpsilon;
        s_calls.RemoveAll(c => c.Cancelled || !Object.IsAlive(c.Owner));
        foreach (Call c in s_calls.ToArray())
        {
            if (c.Cancelled || !Object.IsAlive(c.Owner) || now < c.Target) continue;
            if (c.Rate > 0) c.Target += c.Rate;
            else c.Cancelled = true;
            CallMethod(c.Owner, c.Method);
        }
        if (s_destroys.Count == 0) return;
        foreach (PendingDestroy d in s_destroys.ToArray())
        {
            if (now < d.Time) continue;
            s_destroys.Remove(d);
            Object.Destroy(d.Target);
        }
    }

    public static void Clear()
    {
        s_calls.Clear();
        s_destroys.Clear();
    }

    private static void CallMethod(ScriptBehaviour owner, string name)
    {
        System.Reflection.MethodInfo? m = MessageMethods.FindNoArgument(owner.GetType(), name);
        if (m == null)
        {
            Debug.LogError($"Trying to Invoke method: {owner.GetType().Name}.{name} couldn't be called.");
            return;
        }
        try
        {
            ScriptCallbacks.Invoke(m, owner, null);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
