namespace Engine;

/// <summary>
/// A 2-D polygon in the x/y plane of its object: <see cref="points"/> in local space, moved by
/// <see cref="offset"/>. <see cref="OverlapPoint"/> answers whether a world point lies inside it, seen along the
/// object's local z axis; the polygon may be concave (even-odd rule), and a point on an edge counts as inside.
/// </summary>
public sealed class PolygonCollider2D : Component
{
    private Vector2[] _points =
    {
        new(-0.5f, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, -0.5f),
    };

    [SerializeProperty]
    public bool enabled { get; set; } = true;

    [SerializeProperty]
    public Vector2 offset { get; set; }

    /// <summary>The corners in order (a copy; setting takes a copy).</summary>
    [SerializeProperty]
    public Vector2[] points
    {
        get => (Vector2[])_points.Clone();
        set => _points = value == null ? Array.Empty<Vector2>() : (Vector2[])value.Clone();
    }

    public int pathCount => 1;

    public int GetTotalPointCount() => _points.Length;

    /// <summary>Whether the world point lies inside the polygon (false when disabled, inactive or with fewer than 3 points).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!IsAlive(this) || !enabled || !gameObject.activeInHierarchy || _points.Length < 3) return false;
        Matrix4x4 toLocal = transform.worldToLocalMatrix;
        // Seen along the local z axis: take the world point on the object's own plane.
        Vector3 world = new(point.x, point.y, transform.position.z);
        Vector3 local = toLocal.MultiplyPoint3x4(world);
        Vector3 dir = toLocal.MultiplyVector(Vector3.forward);
        if (MathF.Abs(dir.z) > 1e-12f) local -= dir * (local.z / dir.z);
        return Contains(_points, new Vector2(local.x - offset.x, local.y - offset.y));
    }

    internal static bool Contains(Vector2[] polygon, Vector2 p)
    {
        const float edge = 1e-5f;
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            Vector2 a = polygon[i], b = polygon[j];
            if (OnSegment(a, b, p, edge)) return true;
            if ((a.y > p.y) != (b.y > p.y))
            {
                float x = a.x + (p.y - a.y) * (b.x - a.x) / (b.y - a.y);
                if (p.x < x) inside = !inside;
            }
        }
        return inside;
    }

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p, float tolerance)
    {
        Vector2 ab = b - a, ap = p - a;
        float len2 = ab.sqrMagnitude;
        if (len2 <= 0f) return ap.sqrMagnitude <= tolerance * tolerance;
        float t = Mathf.Clamp01(Vector2.Dot(ap, ab) / len2);
        return (a + ab * t - p).sqrMagnitude <= tolerance * tolerance * MathF.Max(1f, len2);
    }
}
