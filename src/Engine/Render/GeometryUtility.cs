namespace Engine;

/// <summary>Frustum planes and box tests for culling.</summary>
public static class GeometryUtility
{
    /// <summary>The six planes of a camera's view (left, right, bottom, top, near, far), normals pointing inwards.</summary>
    public static Plane[] CalculateFrustumPlanes(Camera camera) =>
        CalculateFrustumPlanes(camera.projectionMatrix * camera.worldToCameraMatrix);

    /// <summary>The six planes of a world-to-clip matrix (clip depth -1..1), normals pointing inwards.</summary>
    public static Plane[] CalculateFrustumPlanes(Matrix4x4 worldToProjectionMatrix)
    {
        var planes = new Plane[6];
        CalculateFrustumPlanes(worldToProjectionMatrix, planes);
        return planes;
    }

    public static void CalculateFrustumPlanes(Matrix4x4 m, Plane[] planes)
    {
        if (planes == null || planes.Length < 6)
        {
            Debug.LogError("CalculateFrustumPlanes needs an array of six planes.");
            return;
        }
        Vector4 r0 = m.GetRow(0), r1 = m.GetRow(1), r2 = m.GetRow(2), r3 = m.GetRow(3);
        planes[0] = Make(r3 + r0);
        planes[1] = Make(r3 - r0);
        planes[2] = Make(r3 + r1);
        planes[3] = Make(r3 - r1);
        planes[4] = Make(r3 + r2);
        planes[5] = Make(r3 - r2);
    }

    /// <summary>True when the box is at least partly on the inner side of every plane.</summary>
    public static bool TestPlanesAABB(Plane[] planes, Bounds bounds)
    {
        Vector3 c = bounds.center, e = bounds.extents;
        foreach (Plane p in planes)
        {
            Vector3 n = p.normal;
            float reach = MathF.Abs(n.x) * e.x + MathF.Abs(n.y) * e.y + MathF.Abs(n.z) * e.z;
            if (Vector3.Dot(n, c) + p.distance + reach < 0f)
                return false;
        }
        return true;
    }

    /// <summary>True when the sphere is at least partly on the inner side of every plane.</summary>
    internal static bool TestPlanesSphere(Plane[] planes, Vector3 center, float radius)
    {
        foreach (Plane p in planes)
            if (p.GetDistanceToPoint(center) < -radius)
                return false;
        return true;
    }

    private static Plane Make(Vector4 v)
    {
        var n = new Vector3(v.x, v.y, v.z);
        float mag = n.magnitude;
        if (mag <= 0f)
            return new Plane(Vector3.up, 0f);
        return new Plane(n / mag, v.w / mag);
    }
}
