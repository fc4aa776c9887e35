namespace Engine;

/// <summary>
/// A box in the object's local space, <see cref="center"/> and <see cref="size"/>, turned and scaled with the
/// transform. A size of 0 along an axis makes a flat rectangle that rays still hit from either side (a ground
/// plane: size (1, 0, 1) under a transform scaled to the ground's extent).
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.one;

    [SerializeProperty]
    public Vector3 center { get; set; }

    /// <summary>The box's extent along the local axes (negative values count as their size).</summary>
    [SerializeProperty]
    public Vector3 size
    {
        get => _size;
        set => _size = value;
    }

    public override Bounds bounds => WorldBounds(LocalBox);

    private Bounds LocalBox =>
        new(center, new Vector3(MathF.Abs(_size.x), MathF.Abs(_size.y), MathF.Abs(_size.z)));

    internal override bool CastShape(Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.zero;
        Matrix4x4 toLocal = transform.worldToLocalMatrix;
        // The map is affine, so a distance along the local ray is the same distance along the world ray.
        Vector3 o = toLocal.MultiplyPoint3x4(ray.origin);
        Vector3 d = toLocal.MultiplyVector(ray.direction);
        Bounds box = LocalBox;
        Vector3 min = box.min, max = box.max;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int axis = -1;
        float side = 0f;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(d[i]) < 1e-12f)
            {
                if (o[i] < min[i] || o[i] > max[i]) return false;
                continue;
            }
            float t1 = (min[i] - o[i]) / d[i], t2 = (max[i] - o[i]) / d[i];
            float near = MathF.Min(t1, t2), far = MathF.Max(t1, t2);
            if (near > enter)
            {
                enter = near;
                axis = i;
                side = d[i] > 0f ? -1f : 1f;
            }
            exit = MathF.Min(exit, far);
            if (enter > exit) return false;
        }
        // A ray from inside the box (or one that meets it only behind its origin) does not hit it.
        if (axis < 0 || enter < 0f) return false;
        distance = enter;
        // Normals go with the inverse transpose: row `axis` of the world-to-local matrix.
        normal = new Vector3(toLocal[axis, 0], toLocal[axis, 1], toLocal[axis, 2]) * side;
        normal = normal.normalized;
        return true;
    }
}
