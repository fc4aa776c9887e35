namespace Engine;

/// <summary>
/// A table of shader values by property id: the storage behind <see cref="Material"/>,
/// <see cref="MaterialPropertyBlock"/> and the global values of <see cref="Shader"/>. The getters convert
/// between floats and ints as shaders do, and answer a default when the name is missing or of another kind.
/// <para>
/// Array values are copied in when set. An array the table made and has not shared since (a copy of the table
/// shares its arrays) is refilled in place by the next set of the same length, and the arrays a clear drops are
/// kept for later sets, so a table refilled every frame with arrays of steady lengths allocates nothing.
/// </para>
/// </summary>
internal sealed class PropertySheet
{
    private const int MaxSpareArrays = 32;

    private readonly Dictionary<int, PropertyValue> _values = new();

    // Ids whose array this table made and has not shared; arrays it dropped while they were its own.
    private readonly HashSet<int> _owned = new();
    private readonly List<Array> _spare = new();

    public int Count => _values.Count;

    public IEnumerable<KeyValuePair<int, PropertyValue>> Entries => _values;

    public void Clear()
    {
        foreach (int id in _owned)
            Spare(_values[id]);
        _owned.Clear();
        _values.Clear();
    }

    public bool TryGet(int id, out PropertyValue value) => _values.TryGetValue(id, out value);

    public bool Contains(int id) => _values.ContainsKey(id);

    public void Remove(int id)
    {
        Drop(id);
        _values.Remove(id);
    }

    public void Set(int id, PropertyValue value)
    {
        Drop(id);
        _values[id] = value;
    }

    public void SetFloat(int id, float f) => Set(id, PropertyValue.OfFloat(f));
    public void SetInt(int id, int i) => Set(id, PropertyValue.OfInt(i));
    public void SetVector(int id, Vector4 v) => Set(id, PropertyValue.OfVector(v));
    public void SetMatrix(int id, Matrix4x4 m) => Set(id, PropertyValue.OfMatrix(m));
    public void SetTexture(int id, Texture? t) => Set(id, PropertyValue.OfTexture(t));

    public void SetFloatArray(int id, IEnumerable<float>? values) =>
        SetArray(id, values, PropertyKind.FloatArray, PropertyValue.OfFloats);

    public void SetVectorArray(int id, IEnumerable<Vector4>? values) =>
        SetArray(id, values, PropertyKind.VectorArray, PropertyValue.OfVectors);

    public void SetMatrixArray(int id, IEnumerable<Matrix4x4>? values) =>
        SetArray(id, values, PropertyKind.MatrixArray, PropertyValue.OfMatrices);

    private void SetArray<T>(int id, IEnumerable<T>? values, PropertyKind kind, Func<T[], PropertyValue> make)
    {
        ReadOnlySpan<T> span = values switch
        {
            T[] a => a,
            List<T> l => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(l),
            null => default,
            _ => values.ToArray(),
        };
        if (values == null || span.Length == 0)
        {
            Debug.LogError($"Setting the array property {Shader.IDToName(id)} with no values; ignored.");
            return;
        }
        T[] into = OwnArray<T>(id, kind, span.Length);
        span.CopyTo(into);
        _values[id] = make(into);
        _owned.Add(id);
    }

    // The table's own array of this kind and length for the id: the one it holds, a spare one, or a new one.
    private T[] OwnArray<T>(int id, PropertyKind kind, int length)
    {
        if (_owned.Contains(id) && _values.TryGetValue(id, out PropertyValue held) && held.Kind == kind && ArrayOf(held)!.Length == length)
            return (T[])ArrayOf(held)!;
        Drop(id);
        for (int i = _spare.Count - 1; i >= 0; i--)
        {
            if (_spare[i] is T[] a && a.Length == length)
            {
                _spare.RemoveAt(i);
                return a;
            }
        }
        return new T[length];
    }

    private static Array? ArrayOf(PropertyValue v) => v.Kind switch
    {
        PropertyKind.FloatArray => v.Floats,
        PropertyKind.VectorArray => v.Vectors,
        PropertyKind.MatrixArray => v.Matrices,
        _ => null,
    };

    // The id's value is about to be replaced or removed: its own array becomes a spare.
    private void Drop(int id)
    {
        if (_owned.Remove(id) && _values.TryGetValue(id, out PropertyValue v))
            Spare(v);
    }

    private void Spare(PropertyValue v)
    {
        Array? a = ArrayOf(v);
        if (a != null && _spare.Count < MaxSpareArrays)
            _spare.Add(a);
    }

    /// <summary>
    /// Makes this table a copy of <paramref name="other"/> whose arrays are its own (copied into arrays it keeps), so
    /// neither table shares anything with the other afterwards.
    /// </summary>
    public void CopyDeepFrom(PropertySheet other)
    {
        Clear();
        foreach (var (k, v) in other._values)
        {
            switch (v.Kind)
            {
                case PropertyKind.FloatArray: SetArray(k, v.Floats, v.Kind, PropertyValue.OfFloats); break;
                case PropertyKind.VectorArray: SetArray(k, v.Vectors, v.Kind, PropertyValue.OfVectors); break;
                case PropertyKind.MatrixArray: SetArray(k, v.Matrices, v.Kind, PropertyValue.OfMatrices); break;
                default: _values[k] = v; break;
            }
        }
    }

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
    /// <summary>Sets every value of <paramref name="other"/> here (its arrays are then shared).</summary>
    public void SetAll(PropertySheet other)
    {
        foreach (KeyValuePair<int, PropertyValue> e in other._values)
            Set(e.Key, e.Value);
        other._owned.Clear();
    }

    public PropertySheet Clone()
    {
        var copy = new PropertySheet();
        foreach (var (k, v) in _values)
            copy._values[k] = v;
        _owned.Clear(); // the copy shares the arrays: none is refilled in place any more
        return copy;
    }

    public void CopyFrom(PropertySheet other)
    {
        Clear();
        foreach (var (k, v) in other._values)
            _values[k] = v;
        other._owned.Clear();
    }
}
