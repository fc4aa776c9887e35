using System.Reflection;

namespace Engine;

/// <summary>
/// A listener stored with a template: a method, by name, of an object of the scene (a component or a game
/// object), called with no argument or with <see cref="argument"/> when the method takes one string.
/// </summary>
[Serializable]
public class PersistentCall
{
    public Object? target;
    public string methodName = "";
    public string argument = "";

    public PersistentCall()
    {
    }

    public PersistentCall(Object target, string methodName)
    {
        this.target = target;
        this.methodName = methodName;
    }

    /// <summary>Calls the method; a missing target or method is logged.</summary>
    internal void Invoke()
    {
        if (!Object.IsAlive(target) || string.IsNullOrEmpty(methodName))
        {
            Debug.LogWarning($"A stored listener has no target or method ('{methodName}').");
            return;
        }
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? m = target!.GetType().GetMethod(methodName, flags, Type.EmptyTypes)
                        ?? target.GetType().GetMethod(methodName, flags, new[] { typeof(string) });
        if (m == null)
        {
            Debug.LogError($"A stored listener's method {target.GetType().Name}.{methodName} does not exist.");
            return;
        }
        try
        {
            m.Invoke(target, m.GetParameters().Length == 0 ? null : new object[] { argument });
        }
        catch (TargetInvocationException e)
        {
            Debug.LogException(e.InnerException ?? e);
        }
    }
}
