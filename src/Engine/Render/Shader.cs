namespace Engine;

/// <summary>
/// A shader: our own asset, a text file with a small header and GLSL 3.30 code for each pass (the format is
/// described on <see cref="ShaderParser"/>). It names its properties with their defaults, its tags (among them
/// "Queue", which gives <see cref="renderQueue"/>), its keywords and its passes with their render state. A
/// keyword set picks a compiled variant; the render device compiles each variant on first use and keeps it.
/// <para>
/// Shaders are found by name with <see cref="Find"/>: the engine's built-in shaders and every shader made or
/// loaded from a bundle since (the newest of a name wins). The class also holds the global property values and
/// keywords that every draw sees.
/// </para>
/// </summary>
public sealed class Shader : Object
{
    private static readonly Dictionary<string, int> s_propertyIds = new(StringComparer.Ordinal);
    private static readonly List<string> s_propertyNames = new() { "" };

    private readonly Dictionary<int, ShaderPropertyInfo> _properties = new();
    private readonly List<ShaderPropertyInfo> _propertyList = new();

    internal Shader(string name)
    {
        this.name = name;
    }

    /// <summary>The passes in file order.</summary>
    public IReadOnlyList<ShaderPass> Passes => PassList;

    internal List<ShaderPass> PassList { get; } = new();

    /// <summary>The shader's own tags (a pass's tags come first for that pass).</summary>
    public Dictionary<string, string> Tags { get; } = new(StringComparer.Ordinal);

    /// <summary>The keywords the shader knows; only these reach its code as defines.</summary>
    public IReadOnlyCollection<string> Keywords => KeywordSet;

    internal SortedSet<string> KeywordSet { get; } = new(StringComparer.Ordinal);

    public IReadOnlyList<ShaderPropertyInfo> Properties => _propertyList;

    /// <summary>The queue from the "Queue" tag; <see cref="RenderQueue.Geometry"/> without one.</summary>
    public int renderQueue { get; internal set; } = RenderQueue.Geometry;

    public int passCount => PassList.Count;

    /// <summary>The indices of all the passes, in file order.</summary>
    private int[] _allPasses = Array.Empty<int>();

    /// <summary>0, 1, ... up to the last pass (a shared array: callers only read it).</summary>
    internal int[] AllPasses()
    {
        if (_allPasses.Length != PassList.Count)
            _allPasses = Enumerable.Range(0, PassList.Count).ToArray();
        return _allPasses;
    }

    /// <summary>False once the render device failed to compile one of its variants.</summary>
    public bool isSupported { get; internal set; } = true;

    /// <summary>The compiler's message of the last failed variant, or null.</summary>
    public string? CompileError { get; internal set; }

    public int maximumLOD { get; set; } = -1;

    /// <summary>Compiled variants kept by the render device.</summary>
    internal DeviceResource? DeviceData { get; set; }

    /// <summary>Parses shader source; null with the reason logged when it is not a valid shader.</summary>
    public static Shader? Create(string source)
    {
        Shader? shader = ShaderParser.Parse(source, out string error);
        if (shader == null)
        {
            Debug.LogError("Shader: " + error);
            return null;
        }
        ShaderLibrary.Add(shader);
        return shader;
    }

    /// <summary>The shader of that name (loaded or built in), or null.</summary>
    public static Shader? Find(string name) => ShaderLibrary.Find(name);

    public int FindPass(string passName) => PassList.FindIndex(p => string.Equals(p.Name, passName, StringComparison.OrdinalIgnoreCase));

    public int FindPropertyIndex(string propertyName) => _propertyList.FindIndex(p => p.Name == propertyName);

    public bool HasProperty(string propertyName) => _properties.ContainsKey(PropertyToID(propertyName));

    public bool HasProperty(int id) => _properties.ContainsKey(id);

    internal ShaderPropertyInfo? GetProperty(int id) => _properties.TryGetValue(id, out var p) ? p : null;

    /// <summary>The value of a tag: the shader's own, or else that of its first pass; null when neither has it.</summary>
    public string? GetTag(string tag)
    {
        if (Tags.TryGetValue(tag, out var v))
            return v;
        return PassList.Count > 0 ? PassList[0].GetTag(tag) : null;
    }

    /// <summary>A pass's value of a tag, falling back to the shader's own.</summary>
    public string? GetPassTag(int pass, string tag)
    {
        if (pass >= 0 && pass < PassList.Count && PassList[pass].Tags.TryGetValue(tag, out var v))
            return v;
        return Tags.TryGetValue(tag, out var s) ? s : null;
    }

    private readonly Dictionary<(string Tag, string Value), int[]> _taggedPasses = new();

    /// <summary>
    /// The passes whose value of <paramref name="tag"/> is <paramref name="value"/>, in file order (a shared array:
    /// callers only read it). The passes are matched on every call; the array is made again only when they differ.
    /// </summary>
    internal int[] PassesTagged(string tag, string value)
    {
        _taggedPasses.TryGetValue((tag, value), out int[]? known);
        int count = 0;
        bool same = known != null;
        for (int p = 0; p < PassList.Count; p++)
        {
            if (GetPassTag(p, tag) != value) continue;
            if (same && (count >= known!.Length || known[count] != p)) same = false;
            count++;
        }
        if (same && count == known!.Length) return known;
        int[] passes = count == 0 ? Array.Empty<int>() : new int[count];
        count = 0;
        for (int p = 0; p < PassList.Count; p++)
            if (GetPassTag(p, tag) == value) passes[count++] = p;
        _taggedPasses[(tag, value)] = passes;
        return passes;
    }

    internal void AddProperty(ShaderPropertyInfo property)
    {
        if (_properties.ContainsKey(property.Id))
            _propertyList.RemoveAll(p => p.Id == property.Id);
        _properties[property.Id] = property;
        _propertyList.Add(property);
    }

    internal bool TryGetDefault(int id, out PropertyValue value)
    {
        if (_properties.TryGetValue(id, out var p))
        {
            value = p.DefaultValue();
            return true;
        }
        value = default;
        return false;
    }

    // The keyword lists handed out so far (few per shader), so that a draw finds its list without making one.
    private readonly List<string[]> _variantKeywords = new();
    private readonly List<string> _keywordScratch = new();

    /// <summary>
    /// The keywords of <paramref name="enabled"/> (plus the global ones, plus "INSTANCING_ON" for an instanced draw)
    /// that this shader knows, sorted. The array is shared by every draw of the same keywords: callers only read it.
    /// </summary>
    internal string[] ActiveKeywords(IEnumerable<string>? enabled) =>
        ActiveKeywords(enabled?.ToArray());

    internal string[] ActiveKeywords(string[]? enabled, bool instanced = false)
    {
        List<string> found = _keywordScratch;
        found.Clear();
        if (KeywordSet.Count > 0)
        {
            if (enabled != null)
                foreach (string k in enabled)
                    if (KeywordSet.Contains(k))
                        AddSorted(found, k);
            foreach (string k in ShaderGlobals.Keywords)
                if (KeywordSet.Contains(k))
                    AddSorted(found, k);
        }
        if (instanced)
            AddSorted(found, "INSTANCING_ON");
        if (found.Count == 0)
            return Array.Empty<string>();
        foreach (string[] known in _variantKeywords)
            if (Same(known, found))
                return known;
        string[] made = found.ToArray();
        _variantKeywords.Add(made);
        return made;
    }

    private static void AddSorted(List<string> list, string keyword)
    {
        int at = list.BinarySearch(keyword, StringComparer.Ordinal);
        if (at < 0) list.Insert(~at, keyword);
    }

    private static bool Same(string[] a, List<string> b)
    {
        if (a.Length != b.Count) return false;
        for (int i = 0; i < a.Length; i++)
            if (!string.Equals(a[i], b[i], StringComparison.Ordinal)) return false;
        return true;
    }

    protected internal override void ReleaseResources()
    {
        DeviceData?.Dispose();
        DeviceData = null;
        ShaderLibrary.Remove(this);
    }

    // ---- property ids ----

    /// <summary>The id of a property name: the same for the same name in every shader, never 0.</summary>
    public static int PropertyToID(string name)
    {
        name ??= "";
        lock (s_propertyIds)
        {
            if (s_propertyIds.TryGetValue(name, out int id))
                return id;
            id = s_propertyNames.Count;
            s_propertyNames.Add(name);
            s_propertyIds[name] = id;
            return id;
        }
    }

    /// <summary>The name behind a property id ("" for an unknown id).</summary>
    public static string IDToName(int id)
    {
        lock (s_propertyIds)
            return id > 0 && id < s_propertyNames.Count ? s_propertyNames[id] : "";
    }

    // ---- global values and keywords ----

    public static void SetGlobalFloat(string name, float value) => ShaderGlobals.Values.SetFloat(PropertyToID(name), value);
    public static void SetGlobalFloat(int id, float value) => ShaderGlobals.Values.SetFloat(id, value);
    public static void SetGlobalInt(string name, int value) => ShaderGlobals.Values.SetInt(PropertyToID(name), value);
    public static void SetGlobalInt(int id, int value) => ShaderGlobals.Values.SetInt(id, value);
    public static void SetGlobalVector(string name, Vector4 value) => ShaderGlobals.Values.SetVector(PropertyToID(name), value);
    public static void SetGlobalVector(int id, Vector4 value) => ShaderGlobals.Values.SetVector(id, value);
    public static void SetGlobalColor(string name, Color value) => ShaderGlobals.Values.SetVector(PropertyToID(name), ColorToVector(value));
    public static void SetGlobalColor(int id, Color value) => ShaderGlobals.Values.SetVector(id, ColorToVector(value));
    public static void SetGlobalMatrix(string name, Matrix4x4 value) => ShaderGlobals.Values.SetMatrix(PropertyToID(name), value);
    public static void SetGlobalMatrix(int id, Matrix4x4 value) => ShaderGlobals.Values.SetMatrix(id, value);
    public static void SetGlobalTexture(string name, Texture? value) => ShaderGlobals.Values.SetTexture(PropertyToID(name), value);
    public static void SetGlobalTexture(int id, Texture? value) => ShaderGlobals.Values.SetTexture(id, value);
    public static void SetGlobalFloatArray(string name, float[] values) => ShaderGlobals.Values.SetFloatArray(PropertyToID(name), values);
    public static void SetGlobalVectorArray(string name, Vector4[] values) => ShaderGlobals.Values.SetVectorArray(PropertyToID(name), values);
    public static void SetGlobalMatrixArray(string name, Matrix4x4[] values) => ShaderGlobals.Values.SetMatrixArray(PropertyToID(name), values);

    public static float GetGlobalFloat(string name) => ShaderGlobals.Values.GetFloat(PropertyToID(name));
    public static int GetGlobalInt(string name) => ShaderGlobals.Values.GetInt(PropertyToID(name));
    public static Vector4 GetGlobalVector(string name) => ShaderGlobals.Values.GetVector(PropertyToID(name));
    public static Color GetGlobalColor(string name) => VectorToColor(ShaderGlobals.Values.GetVector(PropertyToID(name)));
    public static Matrix4x4 GetGlobalMatrix(string name) => ShaderGlobals.Values.GetMatrix(PropertyToID(name));
    public static Texture? GetGlobalTexture(string name) => ShaderGlobals.Values.GetTexture(PropertyToID(name));

    public static void EnableKeyword(string keyword)
    {
        if (!string.IsNullOrEmpty(keyword))
            ShaderGlobals.Keywords.Add(keyword);
    }

    public static void DisableKeyword(string keyword) => ShaderGlobals.Keywords.Remove(keyword ?? "");

    public static bool IsKeywordEnabled(string keyword) => ShaderGlobals.Keywords.Contains(keyword ?? "");

    internal static Vector4 ColorToVector(Color c) => new(c.r, c.g, c.b, c.a);

    internal static Color VectorToColor(Vector4 v) => new(v.x, v.y, v.z, v.w);
}
