namespace Engine;

/// <summary>
/// A sphere round <see cref="center"/> (local space) of <see cref="radius"/>; the radius grows with the largest
/// of the object's three scale factors, so the shape stays a sphere under an uneven scale.
/// </summary>
public sealed class SphereCollider : Collider
{
    [SerializeProperty]
    public Vector3 center { get; set; }

    [SerializeProperty]
    public float radius { get; set; } = 0.5f;

    public override Bounds bounds
    {
        get
        {
            float r = WorldRadius;
            return new Bounds(transform.TransformPoint(center), new Vector3(r, r, r) * 2f);
        }
    }

    private float WorldRadius
    {
        get
        {
            Vector3 s = transform.lossyScale;
            return MathF.Abs(radius) * MathF.Max(MathF.Abs(s.x), MathF.Max(MathF.Abs(s.y), MathF.Abs(s.z)));
        }
    }

    internal override bool CastShape(Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.zero;
        Vector3 c = transform.TransformPoint(center);
        float r = WorldRadius;
        Vector3 oc = ray.origin - c;
        float b = Vector3.Dot(oc, ray.direction);
        float q = oc.sqrMagnitude - r * r;
        // The origin is inside (q <= 0): no hit; or the sphere lies behind and the ray points away.
        if (q <= 0f || b > 0f) return false;
        float disc = b * b - q;
        if (disc < 0f) return false;
        distance = -b - MathF.Sqrt(disc);
        if (distance < 0f) distance = 0f;
        normal = (ray.GetPoint(distance) - c).normalized;
        return true;
    }
}
