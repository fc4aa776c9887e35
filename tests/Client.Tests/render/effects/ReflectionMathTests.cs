/*
 * Checks the matrix helpers behind planar reflection against values worked out by hand: the mirror
 * matrix, the sign function, the oblique near plane and the projection into texture space. The
 * tests are independent of one another, and the last one alone needs a scene object.
 */
using Engine;

namespace Client.Tests.Render.Effects;

public sealed class ReflectionMathTests
{
    /// <summary>
    /// In the first row the plane is y = 2; the point at y = 5 lies 3 above it and lands 3 below,
    /// at y = -1. The last row uses a slanted unit normal, which swaps y and z with a change of
    /// sign.
    /// </summary>
    public static TheoryData<Vector3, float, Vector3, Vector3> Mirrors => new()
    {
        // plane normal, plane w (n·x + w = 0), point, its mirror image
        { Vector3.up, -2f, new Vector3(1f, 5f, 3f), new Vector3(1f, -1f, 3f) },
        { Vector3.up, 0f, new Vector3(-4f, -3f, 2f), new Vector3(-4f, 3f, 2f) },
        { Vector3.right, -1f, new Vector3(3f, 7f, -2f), new Vector3(-1f, 7f, -2f) },
        { new Vector3(0f, 1f, 1f).normalized, 0f, new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, -1f) },
    };

    [Theory]
    [MemberData(nameof(Mirrors))]
    public void The_reflection_maps_points_to_their_mirror_images_and_is_its_own_inverse(Vector3 n, float w, Vector3 p, Vector3 mirrored)
    {
        Matrix4x4 r = ReflectionMath.Reflection(new Vector4(n.x, n.y, n.z, w));
        Assert.True(Vector3.Distance(mirrored, r.MultiplyPoint(p)) < 1e-4f, r.MultiplyPoint(p).ToString());
        Matrix4x4 twice = r * r;
        for (int i = 0; i < 16; i++)
            Assert.Equal(Matrix4x4.identity[i], twice[i], 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-3f, -1f)]
    [InlineData(0.001f, 1f)]
    public void The_sign_of_zero_is_zero(float a, float sign) => Assert.Equal(sign, ReflectionMath.Sign(a));

    [Theory]
    [InlineData(0f, 1f, -4f, false)] // above the plane y = 1 (in view space), in front of the camera: kept
    [InlineData(0.5f, 2f, -6f, false)]
    [InlineData(0f, 0.5f, -4f, true)] // below the plane: clipped
    [InlineData(-0.5f, -1f, -8f, true)]
    public void The_oblique_projection_clips_behind_the_plane_and_keeps_x_and_y_in_front(float x, float y, float z, bool clipped)
    {
        Matrix4x4 p = Matrix4x4.Perspective(60f, 16f / 9f, 0.3f, 100f);
        // The plane value is y - 0.8, so y = 1 gives 0.2 and is kept, while y = 0.5 gives -0.3 and
        // is clipped.
        var plane = new Vector4(0f, 1f, 0f, -0.8f); // y = 0.8 in view space, the kept side up
        Matrix4x4 o = ReflectionMath.Oblique(p, plane);
        var v = new Vector4(x, y, z, 1f);
        Vector4 a = p * v, b = o * v;
        // A point is outside the near plane when its clip z is below -w.
        Assert.Equal(clipped, b.z < -b.w);
        // Compared exactly: the oblique matrix may change the z row and nothing else, or the
        // picture would shift.
        Assert.Equal((a.x, a.y, a.w), (b.x, b.y, b.w));
    }

    [Fact]
    public void The_texture_projection_maps_the_view_centre_to_the_middle_of_the_texture()
    {
        var go = new GameObject("cam");
        go.transform.SetPositionAndRotation(new Vector3(3f, 10f, -20f), Quaternion.Euler(30f, 15f, 0f));
        Camera cam = go.AddComponent<Camera>();
        Matrix4x4 m = ReflectionMath.TextureProjection(cam.projectionMatrix, cam.worldToCameraMatrix);
        // A point on the view axis projects to 0 in x and y, which the texture matrix must move to
        // 0.5.
        Vector3 ahead = go.transform.position + go.transform.forward * 12f;
        Vector4 q = m * new Vector4(ahead.x, ahead.y, ahead.z, 1f);
        Assert.Equal(0.5f, q.x / q.w, 4);
        Assert.Equal(0.5f, q.y / q.w, 4);
        Engine.Object.DestroyImmediate(go);
    }
}
