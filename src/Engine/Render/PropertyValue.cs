namespace Engine;

/// <summary>
/// One named shader value. Floats and ints live in <see cref="Vector"/>.x. Arrays are copied when they are set and
/// never changed in place afterwards, so a value can be shared by copies of its table.
/// </summary>
internal readonly struct PropertyValue
{
    public PropertyValue(PropertyKind kind, Vector4 vector = default, Matrix4x4 matrix = default, Texture? texture = null,
        float[]? floats = null, Vector4[]? vectors = null, Matrix4x4[]? matrices = null)
    {
        Kind = kind;
        Vector = vector;
        Matrix = matrix;
        Texture = texture;
        Floats = floats;
        Vectors = vectors;
        Matrices = matrices;
    }

    public PropertyKind Kind { get; }
    public Vector4 Vector { get; }
    public Matrix4x4 Matrix { get; }
    public Texture? Texture { get; }
    public float[]? Floats { get; }
    public Vector4[]? Vectors { get; }
    public Matrix4x4[]? Matrices { get; }

    public float Float => Vector.x;

    /// <summary>The number of array elements (1 for a single value).</summary>
    public int Length => Kind switch
    {
        PropertyKind.FloatArray => Floats!.Length,
        PropertyKind.VectorArray => Vectors!.Length,
        PropertyKind.MatrixArray => Matrices!.Length,
        _ => 1,
    };

    public static PropertyValue OfFloat(float f) => new(PropertyKind.Float, new Vector4(f, 0f, 0f, 0f));
    public static PropertyValue OfInt(int i) => new(PropertyKind.Int, new Vector4(i, 0f, 0f, 0f));
    public static PropertyValue OfVector(Vector4 v) => new(PropertyKind.Vector, v);
    public static PropertyValue OfMatrix(Matrix4x4 m) => new(PropertyKind.Matrix, matrix: m);
    public static PropertyValue OfTexture(Texture? t) => new(PropertyKind.Texture, texture: t);
    public static PropertyValue OfFloats(float[] a) => new(PropertyKind.FloatArray, floats: a);
    public static PropertyValue OfVectors(Vector4[] a) => new(PropertyKind.VectorArray, vectors: a);
    public static PropertyValue OfMatrices(Matrix4x4[] a) => new(PropertyKind.MatrixArray, matrices: a);
}
