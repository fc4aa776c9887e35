using Engine;

namespace Client;

/// <summary>The planar-mirror arithmetic of the water: reflection about a plane, camera-space clip planes,
/// oblique near planes and the projective texture matrix. Matrices act on column vectors.</summary>
public static class ReflectionMath
{
    /// <summary>-1, 0 or 1; the sign of 0 is 0.</summary>
    public static float Sign(float a) => a > 0f ? 1f : a < 0f ? -1f : 0f;

    /// <summary>The reflection about the plane (n, w) with n·x + w = 0 and n of unit length.</summary>
    public static Matrix4x4 Reflection(Vector4 plane)
    {
        Matrix4x4 m = Matrix4x4.identity;
        float[] n = { plane.x, plane.y, plane.z };
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
                m[i, j] = (i == j ? 1f : 0f) - 2f * n[i] * n[j];
            m[i, 3] = -2f * plane.w * n[i];
        }
        return m;
    }

    /// <summary>The plane through <paramref name="pos"/> + normal × <paramref name="offset"/> in the space of
    /// <paramref name="worldToCamera"/>, its normal turned by <paramref name="sideSign"/>.</summary>
    public static Vector4 CameraSpacePlane(Matrix4x4 worldToCamera, Vector3 pos, Vector3 normal, float sideSign, float offset)
    {
        Vector3 p = worldToCamera.MultiplyPoint(pos + normal * offset);
        Vector3 n = worldToCamera.MultiplyVector(normal).normalized * sideSign;
        return new Vector4(n.x, n.y, n.z, -Vector3.Dot(p, n));
    }

    /// <summary><paramref name="projection"/> with its near plane moved onto the view-space <paramref name="clipPlane"/>.</summary>
    public static Matrix4x4 Oblique(Matrix4x4 projection, Vector4 clipPlane)
    {
        Vector4 q = projection.inverse * new Vector4(Sign(clipPlane.x), Sign(clipPlane.y), 1f, 1f);
        float dot = Vector4.Dot(clipPlane, q);
        if (dot == 0f || float.IsNaN(dot))
            return projection;
        Vector4 c = clipPlane * (2f / dot);
        Vector4 row3 = projection.GetRow(3);
        projection.SetRow(2, c - row3);
        return projection;
    }

    /// <summary>World position to reflection-texture coordinates (0..1) of a camera with these matrices.</summary>
    public static Matrix4x4 TextureProjection(Matrix4x4 projection, Matrix4x4 worldToCamera) =>
        Matrix4x4.TRS(new Vector3(0.5f, 0.5f, 0.5f), Quaternion.identity, new Vector3(0.5f, 0.5f, 0.5f)) * projection * worldToCamera;
}
