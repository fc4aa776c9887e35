namespace Engine;

/// <summary>
/// A shader with values for its properties, keywords and a render queue. Values are stored by property name
/// whether or not the shader declares them (every value whose name the shader's code uses is uploaded on each
/// draw); reading a value the material does not hold gives the shader's default. A copy
/// (<see cref="Material(Material)"/>) takes the shader, every value, the keywords and the queue.
/// </summary>
public class Material : Object
{
    private static readonly int s_colorId = Shader.PropertyToID("_Color");
    private static readonly int s_mainTexId = Shader.PropertyToID("_MainTex");

    private Shader? _shader;
    private int _renderQueue = -1;

    internal PropertySheet Sheet { get; } = new();
    internal SortedSet<string> KeywordSet { get; } = new(StringComparer.Ordinal);

    // The keywords as a sorted array, made again after a change (enumerating the set allocates; a draw reads this).
    private string[]? _keywordArray;

    internal string[] KeywordArray => _keywordArray ??= KeywordSet.ToArray();

    public Material(Shader? shader)
    {
        _shader = shader;
        name = shader != null ? shader.name : "";
        if (shader == null)
            Debug.LogError("A material was made without a shader; it draws with the error shader.");
    }

    public Material(Material source)
    {
        if (source == null)
        {
            Debug.LogError("A material was copied from nothing.");
            return;
        }
        name = source.name;
        CopyFrom(source);
    }

    /// <summary>The shader; setting null keeps the values and draws with the error shader.</summary>
    public Shader? shader
    {
        get => _shader;
        set => _shader = value;
    }

    /// <summary>The shader in use for drawing: the material's, or the error shader when it has none.</summary>
    internal Shader DrawShader => IsAlive(_shader) ? _shader! : BuiltinShaders.Error;

    /// <summary>The render queue: the material's own when set, else the shader's.</summary>
    public int renderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : (IsAlive(_shader) ? _shader!.renderQueue : RenderQueue.Geometry);
        set => _renderQueue = value < 0 ? -1 : value;
    }

    /// <summary>Kept for scripts that set it; every material can be drawn instanced.</summary>
    public bool enableInstancing { get; set; } = true;

    public bool doubleSidedGI { get; set; }

    public int passCount => IsAlive(_shader) ? _shader!.passCount : 0;

    public Color color
    {
        get => GetColor(s_colorId);
        set => SetColor(s_colorId, value);
    }

    public Texture? mainTexture
    {
        get => GetTexture(s_mainTexId);
        set => SetTexture(s_mainTexId, value);
    }

    public Vector2 mainTextureScale
    {
        get => GetTextureScale(s_mainTexId);
        set => SetTextureScale(s_mainTexId, value);
    }

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset(s_mainTexId);
        set => SetTextureOffset(s_mainTexId, value);
    }

    public string[] shaderKeywords
    {
        get => KeywordSet.ToArray();
        set
        {
            KeywordSet.Clear();
            _keywordArray = null;
            if (value != null)
                foreach (string k in value)
                    if (!string.IsNullOrEmpty(k)) KeywordSet.Add(k);
        }
    }

    public void EnableKeyword(string keyword)
    {
        if (!string.IsNullOrEmpty(keyword) && KeywordSet.Add(keyword))
            _keywordArray = null;
    }

    public void DisableKeyword(string keyword)
    {
        if (KeywordSet.Remove(keyword ?? ""))
            _keywordArray = null;
    }

    public bool IsKeywordEnabled(string keyword) => KeywordSet.Contains(keyword ?? "");

    public void SetKeyword(string keyword, bool enabled)
    {
        if (enabled) EnableKeyword(keyword);
        else DisableKeyword(keyword);
    }

    /// <summary>True when the shader declares the property or the material holds a value of that name.</summary>
    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    public bool HasProperty(int id) => Sheet.Contains(id) || (IsAlive(_shader) && _shader!.HasProperty(id));

    /// <summary>A tag of the shader (the shader's own, else its first pass's), or <paramref name="defaultValue"/>.</summary>
    public string GetTag(string tag, bool searchFallbacks, string defaultValue = "") =>
        (IsAlive(_shader) ? _shader!.GetTag(tag) : null) ?? defaultValue;

    public string GetTag(string tag, bool searchFallbacks) => GetTag(tag, searchFallbacks, "");

    /// <summary>Chooses this material's pass for <see cref="Graphics.DrawMeshNow(Mesh, Matrix4x4, int)"/>; false when there is no such pass.</summary>
    public bool SetPass(int pass)
    {
        if (pass < 0 || pass >= DrawShader.passCount)
            return false;
        MaterialPass.Material = this;
        MaterialPass.Pass = pass;
        return true;
    }

    public int FindPass(string passName) => IsAlive(_shader) ? _shader!.FindPass(passName) : -1;

    public string GetPassName(int pass) =>
        IsAlive(_shader) && pass >= 0 && pass < _shader!.passCount ? _shader.Passes[pass].Name : "";

    // ---- setters ----

    public void SetFloat(string name, float value) => Sheet.SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => Sheet.SetFloat(id, value);
    public void SetInt(string name, int value) => Sheet.SetInt(Shader.PropertyToID(name), value);
    public void SetInt(int id, int value) => Sheet.SetInt(id, value);
    public void SetInteger(string name, int value) => SetInt(name, value);
    public void SetVector(string name, Vector4 value) => Sheet.SetVector(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) => Sheet.SetVector(id, value);
    public void SetColor(string name, Color value) => Sheet.SetVector(Shader.PropertyToID(name), Shader.ColorToVector(value));
    public void SetColor(int id, Color value) => Sheet.SetVector(id, Shader.ColorToVector(value));
    public void SetMatrix(string name, Matrix4x4 value) => Sheet.SetMatrix(Shader.PropertyToID(name), value);
    public void SetMatrix(int id, Matrix4x4 value) => Sheet.SetMatrix(id, value);
    public void SetTexture(string name, Texture? value) => Sheet.SetTexture(Shader.PropertyToID(name), value);
    public void SetTexture(int id, Texture? value) => Sheet.SetTexture(id, value);
    public void SetFloatArray(string name, float[] values) => Sheet.SetFloatArray(Shader.PropertyToID(name), values);
    public void SetFloatArray(string name, List<float> values) => Sheet.SetFloatArray(Shader.PropertyToID(name), values);
    public void SetVectorArray(string name, Vector4[] values) => Sheet.SetVectorArray(Shader.PropertyToID(name), values);
    public void SetVectorArray(string name, List<Vector4> values) => Sheet.SetVectorArray(Shader.PropertyToID(name), values);
    public void SetMatrixArray(string name, Matrix4x4[] values) => Sheet.SetMatrixArray(Shader.PropertyToID(name), values);
    public void SetMatrixArray(string name, List<Matrix4x4> values) => Sheet.SetMatrixArray(Shader.PropertyToID(name), values);

    public void SetTextureScale(string name, Vector2 scale) => SetTextureScale(Shader.PropertyToID(name), scale);

    public void SetTextureScale(int id, Vector2 scale)
    {
        Vector4 st = GetTextureST(id);
        Sheet.SetVector(StId(id), new Vector4(scale.x, scale.y, st.z, st.w));
    }

    public void SetTextureOffset(string name, Vector2 offset) => SetTextureOffset(Shader.PropertyToID(name), offset);

    public void SetTextureOffset(int id, Vector2 offset)
    {
        Vector4 st = GetTextureST(id);
        Sheet.SetVector(StId(id), new Vector4(st.x, st.y, offset.x, offset.y));
    }

    // ---- getters ----

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => Lookup().TryGetNumber(id, out float f) ? f : 0f;
    public int GetInt(string name) => (int)GetFloat(name);
    public int GetInt(int id) => (int)GetFloat(id);
    public int GetInteger(string name) => GetInt(name);
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => Lookup().TryGet(id, out var v) && v.Kind == PropertyKind.Vector ? v.Vector : Vector4.zero;
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id) => Shader.VectorToColor(GetVector(id));
    public Matrix4x4 GetMatrix(string name) => GetMatrix(Shader.PropertyToID(name));
    public Matrix4x4 GetMatrix(int id) => Lookup().TryGet(id, out var v) && v.Kind == PropertyKind.Matrix ? v.Matrix : Matrix4x4.identity;

    /// <summary>The texture the material holds under the name (null when it holds none; shader defaults are not returned).</summary>
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Texture? GetTexture(int id) => Sheet.GetTexture(id);

    public float[]? GetFloatArray(string name) => Sheet.GetFloatArray(Shader.PropertyToID(name));
    public Vector4[]? GetVectorArray(string name) => Sheet.GetVectorArray(Shader.PropertyToID(name));
    public Matrix4x4[]? GetMatrixArray(string name) => Sheet.GetMatrixArray(Shader.PropertyToID(name));

    public Vector2 GetTextureScale(string name) => GetTextureScale(Shader.PropertyToID(name));
    public Vector2 GetTextureScale(int id)
    {
        Vector4 st = GetTextureST(id);
        return new Vector2(st.x, st.y);
    }

    public Vector2 GetTextureOffset(string name) => GetTextureOffset(Shader.PropertyToID(name));
    public Vector2 GetTextureOffset(int id)
    {
        Vector4 st = GetTextureST(id);
        return new Vector2(st.z, st.w);
    }

    /// <summary>The names of the textures the material holds.</summary>
    public string[] GetTexturePropertyNames() =>
        Sheet.Entries.Where(e => e.Value.Kind == PropertyKind.Texture).Select(e => Shader.IDToName(e.Key)).ToArray();

    // ---- copies ----

    /// <summary>Takes every value, the keywords, the queue and the shader of <paramref name="other"/>.</summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        if (!IsAlive(other))
            return;
        CopyFrom(other);
    }

    protected internal override Object CreateCopy()
    {
        var copy = new Material(this);
        copy.name = name;
        return copy;
    }

    private void CopyFrom(Material source)
    {
        _shader = source._shader;
        _renderQueue = source._renderQueue;
        enableInstancing = source.enableInstancing;
        Sheet.CopyFrom(source.Sheet);
        // Copied every frame by some callers: the keywords are touched only when they differ.
        string[] keywords = source.KeywordArray;
        if (SameKeywords(KeywordArray, keywords)) return;
        KeywordSet.Clear();
        foreach (string k in keywords) KeywordSet.Add(k);
        _keywordArray = null;
    }

    private static bool SameKeywords(string[] a, string[] b)
    {
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
            if (!string.Equals(a[i], b[i], StringComparison.Ordinal)) return false;
        return true;
    }

    internal PropertyLookup Lookup(PropertySheet? block = null) => new(block, Sheet, IsAlive(_shader) ? _shader : null);

    private Vector4 GetTextureST(int textureId) => Sheet.GetVector(StId(textureId), new Vector4(1f, 1f, 0f, 0f));

    internal static int StId(int textureId) => Shader.PropertyToID(Shader.IDToName(textureId) + "_ST");
}
