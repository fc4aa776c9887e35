using System.Reflection;

namespace Engine;

/// <summary>
/// Which parts of an object are its saved state, the state that <see cref="Object.Instantiate(Object)"/> copies
/// and scene files hold: instance fields that are public (not readonly, not [NonSerialized]) or marked
/// <see cref="SerializeFieldAttribute"/>, and properties marked <see cref="SerializePropertyAttribute"/>; base
/// classes first, each in declaration order. Only fields of savable types count: numbers, bools, strings, enums,
/// the engine's value types, engine objects (references), one-dimensional arrays and List&lt;T&gt; of savable
/// elements, and classes or structs of the game marked [Serializable]. Delegates, dictionaries and other types
/// are not saved: a copy gets what its constructor gives.
/// </summary>
internal static class SerializedMembers
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly Dictionary<Type, SerializedMember[]> s_cache = new();
    private static readonly Dictionary<Type, bool> s_savable = new();

    private static readonly HashSet<Type> s_engineValues = new()
    {
        typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color), typeof(Color32),
        typeof(Rect), typeof(Bounds), typeof(Matrix4x4), typeof(LayerMask),
    };

    public static SerializedMember[] For(Type type)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(type, out SerializedMember[]? members)) return members;
        }
        var chain = new List<Type>();
        for (Type? t = type; t != null && t != typeof(object) && t != typeof(Object) && t != typeof(Component); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        var list = new List<SerializedMember>();
        foreach (Type t in chain)
        {
            var declared = new List<(int Token, SerializedMember Member)>();
            foreach (FieldInfo f in t.GetFields(Flags))
            {
                if (f.IsStatic || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                bool marked = f.IsDefined(typeof(SerializeFieldAttribute), false);
                if (!marked && (!f.IsPublic || f.IsInitOnly)) continue;
                if (!IsSavable(f.FieldType)) continue;
                declared.Add((f.MetadataToken, new SerializedMember(f)));
            }
            foreach (PropertyInfo p in t.GetProperties(Flags))
            {
                if (!p.IsDefined(typeof(SerializePropertyAttribute), false)) continue;
                if (!p.CanRead || !p.CanWrite || p.GetIndexParameters().Length > 0) continue;
                declared.Add((p.MetadataToken, new SerializedMember(p)));
            }
            list.AddRange(declared.OrderBy(d => d.Token).Select(d => d.Member));
        }
        SerializedMember[] result = list.ToArray();
        lock (s_cache) s_cache[type] = result;
        return result;
    }

    /// <summary>The member of that name, or null.</summary>
    public static SerializedMember? Find(Type type, string name) => Array.Find(For(type), m => m.Name == name);

    public static bool IsEngineValue(Type t) => s_engineValues.Contains(t);

    public static bool IsSavable(Type t)
    {
        lock (s_savable)
        {
            if (s_savable.TryGetValue(t, out bool known)) return known;
            s_savable[t] = false; // guards recursive types while deciding
        }
        bool result = Decide(t);
        lock (s_savable) s_savable[t] = result;
        return result;
    }

    /// <summary>A class or struct of the game whose fields are saved (marked [Serializable], not a system type).</summary>
    public static bool IsSerializableRecord(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t.IsArray || t.IsPointer) return false;
        if (typeof(Delegate).IsAssignableFrom(t) || typeof(Object).IsAssignableFrom(t)) return false;
        if (s_engineValues.Contains(t)) return false;
        if (t.IsAbstract || t.IsInterface || t.ContainsGenericParameters) return false;
        if (!t.IsDefined(typeof(SerializableAttribute), false)) return false;
        string ns = t.Namespace ?? "";
        if (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal))
            return false;
        return t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
    }

    /// <summary>The element type of a one-dimensional array or a List&lt;T&gt;, else null.</summary>
    public static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetArrayRank() == 1 ? t.GetElementType() : null;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    private static bool Decide(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        if (s_engineValues.Contains(t)) return true;
        if (typeof(Object).IsAssignableFrom(t)) return true;
        if (typeof(Delegate).IsAssignableFrom(t)) return false;
        Type? element = ElementType(t);
        if (element != null) return ElementType(element) == null && IsSavable(element);
        return IsSerializableRecord(t);
    }
}
