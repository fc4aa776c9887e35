/*
 * Collects property values in a PropertySheet keyed by integer ids. The overloads taking a name
 * turn it into an id with Shader.PropertyToID and then do the same as those taking an id, so both
 * reach the same entry. Getters read only this block and know nothing of a material or shader.
 * Snapshot clones the sheet for a draw, while CopyFrom fills this block from another one.
 */
namespace Engine;

/// <summary>
/// Values that override a material's for one renderer or one draw, without copying the material. The values are
/// copied in when they are set, and a draw submitted with a block takes a snapshot of it, so a caller may clear
/// and refill the same block for its next draw.
/// </summary>
public sealed class MaterialPropertyBlock
{
    /// <summary>
    /// The same sheet serves the block for its whole life, so code holding this reference sees
    /// later changes; a draw that must not see them uses Snapshot.
    /// </summary>
    internal PropertySheet Sheet { get; } = new();

    public bool isEmpty => Sheet.Count == 0;

    /// <summary>
    /// Empties the existing sheet instead of replacing it, after which isEmpty is true.
    /// </summary>
    public void Clear() => Sheet.Clear();

    /// <summary>
    /// Resolves the name on each call; a caller that sets the same property often can keep the id
    /// and use the overload below.
    /// </summary>
    public void SetFloat(string name, float value) => Sheet.SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => Sheet.SetFloat(id, value);
    public void SetInt(string name, int value) => Sheet.SetInt(Shader.PropertyToID(name), value);
    public void SetInt(int id, int value) => Sheet.SetInt(id, value);
    public void SetVector(string name, Vector4 value) => Sheet.SetVector(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) => Sheet.SetVector(id, value);
    /// <summary>
    /// Colours have no kind of their own: they are converted and stored as vectors, so SetColor and
    /// SetVector under one name write the same entry, and GetVector returns the converted form.
    /// </summary>
    public void SetColor(string name, Color value) => Sheet.SetVector(Shader.PropertyToID(name), Shader.ColorToVector(value));
    public void SetColor(int id, Color value) => Sheet.SetVector(id, Shader.ColorToVector(value));
    public void SetMatrix(string name, Matrix4x4 value) => Sheet.SetMatrix(Shader.PropertyToID(name), value);
    public void SetMatrix(int id, Matrix4x4 value) => Sheet.SetMatrix(id, value);
    public void SetTexture(string name, Texture? value) => Sheet.SetTexture(Shader.PropertyToID(name), value);
    public void SetTexture(int id, Texture? value) => Sheet.SetTexture(id, value);
    /// <summary>
    /// Arrays and lists are both read back through GetFloatArray, as an array.
    /// </summary>
    public void SetFloatArray(string name, float[] values) => Sheet.SetFloatArray(Shader.PropertyToID(name), values);
    public void SetFloatArray(string name, List<float> values) => Sheet.SetFloatArray(Shader.PropertyToID(name), values);
    public void SetFloatArray(int id, float[] values) => Sheet.SetFloatArray(id, values);
    public void SetFloatArray(int id, List<float> values) => Sheet.SetFloatArray(id, values);
    public void SetVectorArray(string name, Vector4[] values) => Sheet.SetVectorArray(Shader.PropertyToID(name), values);
    public void SetVectorArray(string name, List<Vector4> values) => Sheet.SetVectorArray(Shader.PropertyToID(name), values);
    public void SetVectorArray(int id, Vector4[] values) => Sheet.SetVectorArray(id, values);
    public void SetVectorArray(int id, List<Vector4> values) => Sheet.SetVectorArray(id, values);
    public void SetMatrixArray(string name, Matrix4x4[] values) => Sheet.SetMatrixArray(Shader.PropertyToID(name), values);
    public void SetMatrixArray(string name, List<Matrix4x4> values) => Sheet.SetMatrixArray(Shader.PropertyToID(name), values);
    public void SetMatrixArray(int id, Matrix4x4[] values) => Sheet.SetMatrixArray(id, values);
    public void SetMatrixArray(int id, List<Matrix4x4> values) => Sheet.SetMatrixArray(id, values);

    /// <summary>
    /// Unlike Material.GetFloat, this does not fall back to a shader's default; the sheet alone
    /// decides the result for a missing value.
    /// </summary>
    public float GetFloat(string name) => Sheet.GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => Sheet.GetFloat(id);
    public int GetInt(string name) => Sheet.GetInt(Shader.PropertyToID(name));
    public Vector4 GetVector(string name) => Sheet.GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => Sheet.GetVector(id);
    /// <summary>
    /// Reverses the conversion made by SetColor, and so also reads an entry written with SetVector
    /// as a colour.
    /// </summary>
    public Color GetColor(string name) => Shader.VectorToColor(Sheet.GetVector(Shader.PropertyToID(name)));
    public Matrix4x4 GetMatrix(string name) => Sheet.GetMatrix(Shader.PropertyToID(name));
    public Texture? GetTexture(string name) => Sheet.GetTexture(Shader.PropertyToID(name));
    public float[]? GetFloatArray(string name) => Sheet.GetFloatArray(Shader.PropertyToID(name));
    public Vector4[]? GetVectorArray(string name) => Sheet.GetVectorArray(Shader.PropertyToID(name));
    public Matrix4x4[]? GetMatrixArray(string name) => Sheet.GetMatrixArray(Shader.PropertyToID(name));

    /// <summary>
    /// True only for a value held here; Material.HasProperty also accepts a property that the
    /// shader merely declares.
    /// </summary>
    public bool HasProperty(string name) => Sheet.Contains(Shader.PropertyToID(name));

    /// <summary>A copy that later changes of this block do not reach.</summary>
    internal PropertySheet Snapshot() => Sheet.Clone();

    /// <summary>
    /// Copies between the sheets, so this block keeps its own Sheet instance and the two blocks do
    /// not come to share one. The other block must not be null.
    /// </summary>
    internal void CopyFrom(MaterialPropertyBlock other) => Sheet.CopyFrom(other.Sheet);
}
