namespace Engine;

/// <summary>
/// A draw submitted through <see cref="Graphics.DrawMesh(Mesh, Matrix4x4, Material, int, Camera?, int, MaterialPropertyBlock?)"/>
/// or <see cref="Graphics.DrawMeshInstanced(Mesh, int, Material, Matrix4x4[], int, MaterialPropertyBlock?, ShadowCastingMode, bool, int, Camera?)"/>,
/// with its data copied at submission.
/// </summary>
internal sealed class SubmittedDraw
{
    public Mesh Mesh = null!;
    public int SubMesh;
    public Material Material = null!;
    public Matrix4x4 Matrix = Matrix4x4.identity;
    public Matrix4x4[]? Instances;

    /// <summary>
    /// For an instanced draw, the box in each instance's own space that every vertex of the draw stays inside
    /// (read when the shader's InstanceBounds tag is Draw); null when the draw names none.
    /// </summary>
    public Bounds? InstanceBounds;
    public PropertySheet? Block;
    public int Layer;
    public Camera? Camera;
}
