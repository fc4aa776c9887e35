namespace Engine;

/// <summary>
/// Finds classes by name over the loaded assemblies, for scene files and component lookups by name. A full name
/// ("Some.Namespace.MyBehaviour") matches exactly; a short name matches the class name, preferring the engine's own
/// class when several assemblies have one of that name. Results are cached until another assembly loads.
/// </summary>
internal static class TypeFinder
{
    private static readonly Dictionary<(string, Type), Type?> s_cache = new();
    private static bool s_hooked;

    public static Type? Find(string name, Type baseType)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (s_cache)
        {
            if (!s_hooked)
            {
                AppDomain.CurrentDomain.AssemblyLoad += (_, _) =>
                {
                    lock (s_cache) s_cache.Clear();
                };
                s_hooked = true;
            }
            if (s_cache.TryGetValue((name, baseType), out Type? cached)) return cached;
        }
        Type? found = Search(name, baseType);
        lock (s_cache) s_cache[(name, baseType)] = found;
        return found;
    }

    /// <summary>The name a scene file uses for a class: the short name for engine classes, else the full name.</summary>
    public static string NameOf(Type t) =>
        t.Assembly == typeof(TypeFinder).Assembly && t.Namespace == "Engine" ? t.Name : t.FullName ?? t.Name;

    /// <summary>The runtime's own assemblies hold no engine classes; skipping them keeps the first search short.</summary>
    private static bool IsPlatformAssembly(System.Reflection.Assembly asm)
    {
        string n = asm.GetName().Name ?? "";
        return n == "mscorlib" || n == "netstandard" || n.StartsWith("System.", StringComparison.Ordinal) || n == "System" ||
               n.StartsWith("Microsoft.", StringComparison.Ordinal) || n.StartsWith("xunit", StringComparison.Ordinal);
    }

    private static Type? Search(string name, Type baseType)
    {
        Type? shortMatch = null;
        foreach (System.Reflection.Assembly asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic || IsPlatformAssembly(asm)) continue;
            Type[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (System.Reflection.ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t != null).ToArray()!;
            }
            foreach (Type t in types)
            {
                if (!baseType.IsAssignableFrom(t) || t.IsGenericTypeDefinition) continue;
                if (t.FullName == name) return t;
                if (t.Name != name) continue;
                if (shortMatch == null || (t.Assembly == typeof(TypeFinder).Assembly && shortMatch.Assembly != t.Assembly)) shortMatch = t;
            }
        }
        return shortMatch;
    }
}
