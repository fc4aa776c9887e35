/*
 * Looks up the mesh through the object's MeshFilter on each call and supplies its world bounds and
 * draw data.
 */
namespace Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    public override Bounds bounds
    {
        get
        {
            Mesh? mesh = GetComponent<MeshFilter>()?.sharedMesh;
            // Without a mesh the bounds shrink to a point at the object's position.
            return mesh == null ? new Bounds(transform.position, Vector3.zero) : TransformBounds(mesh.bounds, transform.localToWorldMatrix);
        }
    }

    internal override bool GetDrawData(Camera camera, out Mesh mesh, out Matrix4x4 objectToWorld)
    {
        mesh = GetComponent<MeshFilter>()?.sharedMesh!;
        objectToWorld = transform.localToWorldMatrix;
        // On false the mesh may be null, so callers must test the result first.
        return mesh != null && mesh.vertexCount > 0;
    }
}
