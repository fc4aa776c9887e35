using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// Finds methods by name for messages, delayed calls and named routines: instance methods of any access level on
/// the class or its bases (the most derived first), cached per class and name.
/// </summary>
internal static class MessageMethods
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly Dictionary<(Type, string), MethodInfo[]> s_cache = new();

    /// <summary>All methods of that name, most derived class first.</summary>
    public static MethodInfo[] All(Type type, string name)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue((type, name), out MethodInfo[]? found)) return found;
            var list = new List<MethodInfo>();
            for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (MethodInfo m in t.GetMethods(Flags))
                    if (m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1) list.Add(m);
            }
            found = list.ToArray();
            s_cache[(type, name)] = found;
            return found;
        }
    }

    public static MethodInfo? FindNoArgument(Type type, string name) =>
        All(type, name).FirstOrDefault(m => m.GetParameters().Length == 0);

    /// <summary>
    /// The method a message with <paramref name="value"/> goes to: with a value, a one-parameter method that takes
    /// it, else a method without parameters; without a value, a method without parameters, else one whose single
    /// parameter accepts null (it gets null, or the default of a value type).
    /// </summary>
    public static MethodInfo? FindReceiver(Type type, string name, object? value)
    {
        MethodInfo[] all = All(type, name);
        if (all.Length == 0) return null;
        if (value != null)
        {
            foreach (MethodInfo m in all)
            {
                ParameterInfo[] p = m.GetParameters();
                if (p.Length == 1 && p[0].ParameterType.IsInstanceOfType(value)) return m;
            }
            return all.FirstOrDefault(m => m.GetParameters().Length == 0);
        }
        MethodInfo? none = all.FirstOrDefault(m => m.GetParameters().Length == 0);
        return none ?? all.FirstOrDefault(m => m.GetParameters().Length == 1);
    }

    public static MethodInfo? FindRoutine(Type type, string name, object? value)
    {
        foreach (MethodInfo m in All(type, name))
        {
            if (!typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) continue;
            ParameterInfo[] p = m.GetParameters();
            if (p.Length == 0 && value == null) return m;
            if (p.Length == 1 && (value == null ? !p[0].ParameterType.IsValueType : p[0].ParameterType.IsInstanceOfType(value))) return m;
        }
        return All(type, name).FirstOrDefault(m => typeof(IEnumerator).IsAssignableFrom(m.ReturnType) && m.GetParameters().Length == 0);
    }

    /// <summary>The arguments for calling <paramref name="m"/> with a message value.</summary>
    public static object?[]? Arguments(MethodInfo m, object? value)
    {
        ParameterInfo[] p = m.GetParameters();
        if (p.Length == 0) return null;
        if (value == null && p[0].ParameterType.IsValueType) return new[] { Activator.CreateInstance(p[0].ParameterType) };
        return new[] { value };
    }
}
