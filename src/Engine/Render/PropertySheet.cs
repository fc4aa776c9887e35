namespace Engine;

/// <summary>
/// A table of shader values by property id: the storage behind <see cref="Material"/>,
/// <see cref="MaterialPropertyBlock"/> and the global values of <see cref="Shader"/>. The getters convert
/// between floats and ints as shaders do, and answer a default when the name is missing or of another kind.
/// </summary>
internal sealed class PropertySheet
{
    private readonly Dictionary<int, PropertyValue> _values = new();

    public int Count => _values.Count;

    public IEnumerable<KeyValuePair<int, PropertyValue>> Entries => _values;

    public void Clear() => _values.Clear();

    public bool TryGet(int id, out PropertyValue value) => _values.TryGetValue(id, out value);

    public bool Contains(int id) => _values.ContainsKey(id);

    public void Remove(int id) => _values.Remove(id);

    public void Set(int id, PropertyValue value) => _values[id] = value;

    public void SetFloat(int id, float f) => _values[id] = PropertyValue.OfFloat(f);
    public void SetInt(int id, int i) => _values[id] = PropertyValue.OfInt(i);
    public void SetVector(int id, Vector4 v) => _values[id] = PropertyValue.OfVector(v);
    public void SetMatrix(int id, Matrix4x4 m) => _values[id] = PropertyValue.OfMatrix(m);
    public void SetTexture(int id, Texture? t) => _values[id] = PropertyValue.OfTexture(t);

    public void SetFloatArray(int id, IEnumerable<float>? values) =>
        SetOrRemove(id, values?.ToArray(), PropertyValue.OfFloats);

    public void SetVectorArray(int id, IEnumerable<Vector4>? values) =>
        SetOrRemove(id, values?.ToArray(), PropertyValue.OfVectors);

    public void SetMatrixArray(int id, IEnumerable<Matrix4x4>? values) =>
        SetOrRemove(id, values?.ToArray(), PropertyValue.OfMatrices);

    public float GetFloat(int id, float fallback = 0f) =>
        _values.TryGetValue(id, out var v) && v.Kind is PropertyKind.Float or PropertyKind.Int ? v.Float : fallback;

    public int GetInt(int id, int fallback = 0) =>
        _values.TryGetValue(id, out var v) && v.Kind is PropertyKind.Float or PropertyKind.Int ? (int)v.Float : fallback;

    public Vector4 GetVector(int id, Vector4 fallback = default) =>
        _values.TryGetValue(id, out var v) && v.Kind == PropertyKind.Vector ? v.Vector : fallback;

    public Matrix4x4 GetMatrix(int id, Matrix4x4 fallback = default) =>
        _values.TryGetValue(id, out var v) && v.Kind == PropertyKind.Matrix ? v.Matrix : fallback;

    public Texture? GetTexture(int id) =>
        _values.TryGetValue(id, out var v) && v.Kind == PropertyKind.Texture ? v.Texture : null;

    public float[]? GetFloatArray(int id) =>
        _values.TryGetValue(id, out var v) && v.Kind == PropertyKind.FloatArray ? (float[])v.Floats!.Clone() : null;

    public Vector4[]? GetVectorArray(int id) =>
        _values.TryGetValue(id, out var v) && v.Kind == PropertyKind.VectorArray ? (Vector4[])v.Vectors!.Clone() : null;

    public Matrix4x4[]? GetMatrixArray(int id) =>
        _values.TryGetValue(id, out var v) && v.Kind == PropertyKind.MatrixArray ? (Matrix4x4[])v.Matrices!.Clone() : null;

    /// <summary>A copy that later changes of this table do not reach (arrays are shared: they are never changed in place).</summary>
    public PropertySheet Clone()
    {
        var copy = new PropertySheet();
        foreach (var (k, v) in _values)
            copy._values[k] = v;
        return copy;
    }

    public void CopyFrom(PropertySheet other)
    {
        _values.Clear();
        foreach (var (k, v) in other._values)
            _values[k] = v;
    }

    private void SetOrRemove<T>(int id, T[]? array, Func<T[], PropertyValue> make)
    {
        if (array == null || array.Length == 0)
        {
            Debug.LogError($"Setting the array property {Shader.IDToName(id)} with no values; ignored.");
            return;
        }
        _values[id] = make(array);
    }
}
