namespace Engine;

/// <summary>
/// The shaders that <see cref="Shader.Find"/> knows: every live shader made from source (the newest of a name
/// wins) and the built-in shaders, parsed on first request.
/// </summary>
internal static class ShaderLibrary
{
    private static readonly Dictionary<string, List<Shader>> s_byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Shader> s_builtin = new(StringComparer.Ordinal);

    public static void Add(Shader shader)
    {
        if (!s_byName.TryGetValue(shader.name, out var list))
            s_byName[shader.name] = list = new List<Shader>();
        list.Remove(shader);
        list.Add(shader);
    }

    public static void Remove(Shader shader)
    {
        if (s_byName.TryGetValue(shader.name, out var list))
            list.Remove(shader);
        foreach (var (key, value) in s_builtin)
        {
            if (ReferenceEquals(value, shader))
            {
                s_builtin.Remove(key);
                break;
            }
        }
    }

    public static Shader? Find(string name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        if (s_byName.TryGetValue(name, out var list))
        {
            for (int i = list.Count - 1; i >= 0; i--)
                if (Object.IsAlive(list[i]))
                    return list[i];
        }
        return Builtin(name);
    }

    /// <summary>A built-in shader by name, parsed once; null when there is none of that name.</summary>
    public static Shader? Builtin(string name)
    {
        if (s_builtin.TryGetValue(name, out var shader) && Object.IsAlive(shader))
            return shader;
        string? source = BuiltinShaders.Source(name);
        if (source == null)
            return null;
        shader = ShaderParser.Parse(source, out string error);
        if (shader == null)
        {
            Debug.LogError($"The built-in shader {name} does not parse: {error}");
            return null;
        }
        shader.hideFlags = HideFlags.DontUnloadUnusedAsset;
        s_builtin[name] = shader;
        return shader;
    }
}
