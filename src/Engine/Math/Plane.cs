/*
 * Stores a plane as normal and offset and answers distance, side, projection and ray queries, all
 * of which assume a unit normal, as the constructors aim to provide.
 */
namespace Engine;

/// <summary>A plane: the points p with Dot(normal, p) + distance = 0; the normal side is the positive side.</summary>
public struct Plane
{
    private Vector3 _normal;
    private float _distance;

    public Plane(Vector3 inNormal, Vector3 inPoint)
    {
        _normal = inNormal.normalized;
        _distance = -Vector3.Dot(_normal, inPoint);
    }

    public Plane(Vector3 inNormal, float d)
    {
        // Only the normal is rescaled; d is kept as given, so it must already fit the unit normal.
        _normal = inNormal.normalized;
        _distance = d;
    }

    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        // Point order picks the positive side: (0,0,0), (0,0,1), (1,0,0) gives +y, and swapping
        // two points flips it.
        _normal = Vector3.Cross(b - a, c - a).normalized;
        _distance = -Vector3.Dot(_normal, a);
    }

    /// <summary>
    /// The setter stores the value unnormalised, so callers must pass a unit vector.
    /// </summary>
    public Vector3 normal { readonly get => _normal; set => _normal = value; }
    public float distance { readonly get => _distance; set => _distance = value; }

    public readonly Plane flipped => new(-_normal, -_distance);

    public void SetNormalAndPosition(Vector3 inNormal, Vector3 inPoint)
    {
        _normal = inNormal.normalized;
        _distance = -Vector3.Dot(_normal, inPoint);
    }

    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(_normal, point) + _distance;
    /// <summary>
    /// A point exactly on the plane counts as the negative side.
    /// </summary>
    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;
    public readonly bool SameSide(Vector3 a, Vector3 b) => GetSide(a) == GetSide(b);
    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - _normal * GetDistanceToPoint(point);

    /// <summary>Where a ray crosses the plane; false (enter 0) when parallel, false with a negative enter when behind.</summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float vdot = Vector3.Dot(ray.direction, _normal);
        float ndot = -Vector3.Dot(ray.origin, _normal) - _distance;
        if (MathF.Abs(vdot) < 1e-6f) { enter = 0f; return false; }
        // Measured in lengths of ray.direction: from y = 5 straight down onto y = 0, -5 / -1 = 5.
        enter = ndot / vdot;
        return enter > 0f;
    }

    public override readonly string ToString() => "(normal:" + _normal + ", distance:" + _distance.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + ")";
}
