/*
 * Stores a box as centre and half size and derives size, min and max from those two vectors on
 * each read. The setters and both Encapsulate overloads write back through SetMinMax, the one
 * place that turns two corners into centre and extents. The queries take the corners from min and
 * max and change nothing. SqrDistance builds on ClosestPoint, which clamps the point into the box.
 */
namespace Engine;

/// <summary>An axis-aligned box given by its centre and its extents (half its size).</summary>
public struct Bounds : IEquatable<Bounds>
{
    private Vector3 _center;
    private Vector3 _extents;

    public Bounds(Vector3 center, Vector3 size) { _center = center; _extents = size * 0.5f; }

    public Vector3 center { readonly get => _center; set => _center = value; }
    public Vector3 extents { readonly get => _extents; set => _extents = value; }
    public Vector3 size { readonly get => _extents * 2f; set => _extents = value * 0.5f; }
    /// <summary>
    /// Moves one corner and leaves the opposite one in place, so both the centre and the extents
    /// change.
    /// </summary>
    public Vector3 min { readonly get => _center - _extents; set => SetMinMax(value, max); }
    public Vector3 max { readonly get => _center + _extents; set => SetMinMax(min, value); }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        _extents = (max - min) * 0.5f;
        _center = min + _extents;
    }

    /// <summary>
    /// A default box is a point at the origin, so growing it keeps the origin inside; start from a
    /// box centred on the first point instead.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds bounds)
    {
        // Two opposite corners are enough, because both boxes are aligned to the same axes.
        Encapsulate(bounds.center - bounds.extents);
        Encapsulate(bounds.center + bounds.extents);
    }

    /// <summary>
    /// The amount is added to the full size, half on each side: Expand(2) turns a size of 4 into 6.
    /// </summary>
    public void Expand(float amount) => _extents += new Vector3(amount, amount, amount) * 0.5f;
    public void Expand(Vector3 amount) => _extents += amount * 0.5f;

    public readonly bool Contains(Vector3 point)
    {
        Vector3 lo = min, hi = max;
        return point.x >= lo.x && point.x <= hi.x && point.y >= lo.y && point.y <= hi.y && point.z >= lo.z && point.z <= hi.z;
    }

    /// <summary>
    /// Boxes that only touch count as intersecting.
    /// </summary>
    public readonly bool Intersects(Bounds other)
    {
        Vector3 a0 = min, a1 = max, b0 = other.min, b1 = other.max;
        return a0.x <= b1.x && a1.x >= b0.x && a0.y <= b1.y && a1.y >= b0.y && a0.z <= b1.z && a1.z >= b0.z;
    }

    public readonly Vector3 ClosestPoint(Vector3 point)
    {
        Vector3 lo = min, hi = max;
        return new Vector3(Mathf.Clamp(point.x, lo.x, hi.x), Mathf.Clamp(point.y, lo.y, hi.y), Mathf.Clamp(point.z, lo.z, hi.z));
    }

    public readonly float SqrDistance(Vector3 point) => (ClosestPoint(point) - point).sqrMagnitude;

    /// <summary>Slab test of a ray (origin, direction) against the box; the distance is 0 from inside.</summary>
    public readonly bool IntersectRay(Vector3 origin, Vector3 direction, out float distance)
    {
        // Each axis gives the stretch of the ray between two planes, and the box is hit where all
        // three stretches overlap. From (-5, 0, 0) along (1, 0, 0), a box of size 2 at the origin
        // gives 4 to 6 on x, so the distance is 4. It counts in lengths of direction: (2, 0, 0)
        // would give 2.
        Vector3 lo = min, hi = max;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i], d = direction[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                // A ray parallel to these planes never crosses them, so it misses unless it starts
                // between them; skipping on also avoids a division by almost zero.
                if (o < lo[i] || o > hi[i]) { distance = 0f; return false; }
                continue;
            }
            float t1 = (lo[i] - o) / d, t2 = (hi[i] - o) / d;
            // A negative direction meets the upper plane first, so the two are put in entry, exit
            // order.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) { distance = 0f; return false; }
        }
        // The whole overlap lies behind the origin.
        if (tMax < 0f) { distance = 0f; return false; }
        distance = MathF.Max(tMin, 0f);
        return true;
    }

    public readonly bool Equals(Bounds other) => _center.Equals(other._center) && _extents.Equals(other._extents);
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(_center, _extents);
    public static bool operator ==(Bounds a, Bounds b) => a._center == b._center && a._extents == b._extents;
    public static bool operator !=(Bounds a, Bounds b) => !(a == b);

    public override readonly string ToString() => "Center: " + _center + ", Extents: " + _extents;
}
