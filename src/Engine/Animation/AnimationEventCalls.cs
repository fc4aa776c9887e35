using System.Reflection;

namespace Engine;

/// <summary>Calls a clip event's method on the enabled scripts of the animated object, with the parameter its method takes.</summary>
internal static class AnimationEventCalls
{
    /// <summary>Sends the event; <paramref name="state"/> is the legacy state that played it (none for an animator), <paramref name="source"/> names the player in the error of an event no script takes.</summary>
    public static void Fire(GameObject go, AnimationEvent evt, AnimationState? state, string source)
    {
        if (!Object.IsAlive(go) || string.IsNullOrEmpty(evt.functionName)) return;
        evt.animationState = state;
        bool received = false;
        foreach (ScriptBehaviour c in go.GetComponents<ScriptBehaviour>())
        {
            if (!Object.IsAlive(c) || !c.enabled) continue;
            MethodInfo? m = Pick(c.GetType(), evt);
            if (m == null) continue;
            received = true;
            try
            {
                m.Invoke(c, m.GetParameters().Length == 0 ? null : new[] { Argument(m.GetParameters()[0].ParameterType, evt) });
            }
            catch (TargetInvocationException e)
            {
                Debug.LogException(e.InnerException ?? e);
            }
        }
        evt.animationState = null;
        if (!received)
            Debug.LogError($"AnimationEvent '{evt.functionName}' on {source} has no receiver! Are you missing a component?");
    }

    private static MethodInfo? Pick(Type type, AnimationEvent evt)
    {
        MethodInfo[] all = MessageMethods.All(type, evt.functionName);
        foreach (MethodInfo m in all)
        {
            ParameterInfo[] p = m.GetParameters();
            if (p.Length == 0 || Accepts(p[0].ParameterType, evt)) return m;
        }
        return null;
    }

    private static bool Accepts(Type t, AnimationEvent evt) =>
        t == typeof(AnimationEvent) || t == typeof(float) || t == typeof(int) || t == typeof(string)
        || (typeof(Object).IsAssignableFrom(t) && (evt.objectReferenceParameter is null || t.IsInstanceOfType(evt.objectReferenceParameter)));

    private static object? Argument(Type t, AnimationEvent evt)
    {
        if (t == typeof(AnimationEvent)) return evt;
        if (t == typeof(float)) return evt.floatParameter;
        if (t == typeof(int)) return evt.intParameter;
        if (t == typeof(string)) return evt.stringParameter;
        return evt.objectReferenceParameter;
    }
}
