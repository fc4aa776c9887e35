using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// The lifecycle methods of one script class, found once by name through reflection: a method of any access level
/// declared on the class or on a base class below <see cref="ScriptBehaviour"/> (the most derived one wins), with
/// no parameters (OnApplicationPause and OnApplicationFocus take one bool). Start may return an IEnumerator; it
/// then runs as a routine.
/// </summary>
internal sealed class ScriptCallbacks
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly Dictionary<Type, ScriptCallbacks> s_cache = new();

    private ScriptCallbacks(Type type)
    {
        Awake = Find(type, "Awake");
        OnEnable = Find(type, "OnEnable");
        Start = Find(type, "Start");
        Update = Find(type, "Update");
        LateUpdate = Find(type, "LateUpdate");
        OnGUI = Find(type, "OnGUI");
        OnDisable = Find(type, "OnDisable");
        OnDestroy = Find(type, "OnDestroy");
        OnApplicationQuit = Find(type, "OnApplicationQuit");
        OnApplicationPause = Find(type, "OnApplicationPause", typeof(bool));
        OnApplicationFocus = Find(type, "OnApplicationFocus", typeof(bool));
    }

    public MethodInfo? Awake { get; }
    public MethodInfo? OnEnable { get; }
    public MethodInfo? Start { get; }
    public MethodInfo? Update { get; }
    public MethodInfo? LateUpdate { get; }
    public MethodInfo? OnGUI { get; }
    public MethodInfo? OnDisable { get; }
    public MethodInfo? OnDestroy { get; }
    public MethodInfo? OnApplicationQuit { get; }
    public MethodInfo? OnApplicationPause { get; }
    public MethodInfo? OnApplicationFocus { get; }

    public static ScriptCallbacks For(Type type)
    {
        lock (s_cache)
        {
            if (!s_cache.TryGetValue(type, out ScriptCallbacks? callbacks))
            {
                callbacks = new ScriptCallbacks(type);
                s_cache[type] = callbacks;
            }
            return callbacks;
        }
    }

    /// <summary>A delegate that calls the method on the target, or null when there is no such method.</summary>
    public static Action? Bind(MethodInfo? method, object target)
    {
        if (method == null) return null;
        if (method.ReturnType == typeof(void)) return method.CreateDelegate<Action>(target);
        return () => Invoke(method, target, null);
    }

    /// <summary>Calls the method and returns its result; an exception thrown inside comes out unwrapped.</summary>
    public static object? Invoke(MethodInfo method, object target, object?[]? args)
    {
        try
        {
            return method.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    public static bool ReturnsRoutine(MethodInfo method) => typeof(IEnumerator).IsAssignableFrom(method.ReturnType);

    private static MethodInfo? Find(Type type, string name, params Type[] parameters)
    {
        for (Type? t = type; t != null && t != typeof(ScriptBehaviour) && t != typeof(object); t = t.BaseType)
        {
            MethodInfo? m = t.GetMethod(name, Flags, null, parameters, null);
            if (m != null && !m.IsGenericMethodDefinition) return m;
        }
        return null;
    }
}
