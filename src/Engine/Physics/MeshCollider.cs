namespace Engine;

/// <summary>
/// The triangles of a mesh (<see cref="sharedMesh"/>, or the object's mesh filter's when none is set), taken
/// into world space through the transform at each cast. Only front faces are hit (clockwise as seen from the
/// ray's side), unless <see cref="Physics.queriesHitBackfaces"/> is set; the normal reported is the face's.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    /// <summary>The mesh the collider uses; null means the mesh filter's mesh of the same object.</summary>
    [SerializeProperty]
    public Mesh? sharedMesh
    {
        get
        {
            if (IsAlive(_mesh)) return _mesh;
            MeshFilter? filter = IsAlive(this) ? GetComponent<MeshFilter>() : null;
            return filter != null ? filter.sharedMesh : null;
        }
        set => _mesh = value;
    }

    [SerializeProperty]
    public bool convex { get; set; }

    public override Bounds bounds
    {
        get
        {
            Mesh? mesh = sharedMesh;
            return mesh == null ? new Bounds(transform.position, Vector3.zero) : WorldBounds(mesh.bounds);
        }
    }

    internal override bool CastShape(Ray ray, out float distance, out Vector3 normal)
    {
        distance = float.PositiveInfinity;
        normal = Vector3.zero;
        Mesh? mesh = sharedMesh;
        if (mesh == null) return false;
        Vector3[] vertices = mesh.vertices;
        int[] triangles = mesh.triangles;
        Matrix4x4 m = transform.localToWorldMatrix;
        // A mirroring scale turns the winding over; keep the front faces where the mesh shows them.
        bool mirrored = m.determinant < 0f;
        bool found = false;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int ia = triangles[i], ib = triangles[i + 1], ic = triangles[i + 2];
            if ((uint)ia >= (uint)vertices.Length || (uint)ib >= (uint)vertices.Length || (uint)ic >= (uint)vertices.Length) continue;
            Vector3 a = m.MultiplyPoint3x4(vertices[ia]), b = m.MultiplyPoint3x4(vertices[ib]), c = m.MultiplyPoint3x4(vertices[ic]);
            if (mirrored) (b, c) = (c, b);
            if (CastTriangle(ray, a, b, c, out float t, out Vector3 n) && t < distance)
            {
                distance = t;
                normal = n;
                found = true;
            }
        }
        return found;
    }

    private static bool CastTriangle(Ray ray, Vector3 a, Vector3 b, Vector3 c, out float t, out Vector3 normal)
    {
        t = 0f;
        Vector3 e1 = b - a, e2 = c - a;
        // Clockwise front faces in a left-handed space: e1 x e2 points out of the front.
        normal = Vector3.Cross(e1, e2);
        float facing = Vector3.Dot(normal, ray.direction);
        if (facing >= 0f && !Physics.queriesHitBackfaces) return false;
        Vector3 p = Vector3.Cross(ray.direction, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        Vector3 s = ray.origin - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(ray.direction, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        if (t < 0f) return false;
        normal = normal.normalized;
        if (facing > 0f) normal = -normal;
        return true;
    }
}
